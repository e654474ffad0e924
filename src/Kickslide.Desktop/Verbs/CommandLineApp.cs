using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Reflection;
using Game.Boards;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// The command line: the game's own options on the root, one subcommand per verb. Parse errors,
/// bad input and anything unforeseen all end the same way: one line on stderr, exit 2 (or the
/// verb's own code), nothing half-written on stdout by us.
/// </summary>
public static class CommandLineApp
{
    public const int BadInputExitCode = 2;

    public static RootCommand Build(VerbIo io)
    {
        var root = new RootCommand("Kickslide: a football sliding puzzle. With no verb, the game in its window (or headless with --headless --script FILE).");
        GameVerb.AddTo(root, io);
        foreach (var version in root.Options.OfType<VersionOption>()) version.Action = new PrintVersion();

        // One line per verb. To add one: a static class in Verbs/ with a record of its parsed
        // values, a plain Run(Options, VerbIo) that does the work (throw VerbException for bad
        // input), and a Command(VerbIo) that declares its arguments and options and calls Run.
        // Register it here; --help lists it from its declaration.
        root.Subcommands.Add(SimVerb.Command(io));
        root.Subcommands.Add(SolveVerb.Command(io));
        root.Subcommands.Add(ValidateVerb.Command(io));
        root.Subcommands.Add(PlayStageVerb.Command(io));
        root.Subcommands.Add(BakeVerb.Command(io));
        root.Subcommands.Add(EditVerb.Command(io));
        root.Subcommands.Add(CodeVerb.Command(io));
        root.Subcommands.Add(PlaceVerb.Command(io));
        root.Subcommands.Add(ShotsVerb.Command(io));
        root.Subcommands.Add(GenerateVerb.Command(io));
        root.Subcommands.Add(IconVerb.Command(io));
        return root;
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, null);

    /// <param name="extend">Adds commands to the tree before parsing (tests reach the handlers this way).</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<RootCommand, VerbIo>? extend)
    {
        var io = new VerbIo(stdout, stderr);
        try
        {
            var root = Build(io);
            extend?.Invoke(root, io);
            var parsed = root.Parse(args.ToArray());
            if (parsed.Errors.Count > 0 && parsed.Action is not HelpAction)
            {
                stderr.WriteLine($"kickslide: {Excerpt.Message(parsed.Errors[0].Message)} (see --help)");
                return BadInputExitCode;
            }
            return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
        }
        catch (VerbException e)
        {
            stderr.WriteLine($"kickslide: {Excerpt.Message(e.Message)}");
            return e.ExitCode;
        }
        catch (Exception e)
        {
            // The last resort: whatever a verb did not foresee is still one line, never a stack trace.
            stderr.WriteLine($"kickslide: failed: {Excerpt.Message(Innermost(e).Message)} ({Innermost(e).GetType().Name})");
            return BadInputExitCode;
        }
    }

    /// <summary>The stamped version and commit, so a bug report names the exact build.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"Kickslide {Platform.BuildInfo.Current}");
            return 0;
        }
    }

    private static Exception Innermost(Exception e)
    {
        while (e is TargetInvocationException or AggregateException && e.InnerException is not null) e = e.InnerException!;
        return e;
    }
}
