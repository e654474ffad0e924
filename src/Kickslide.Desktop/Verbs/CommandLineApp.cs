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

    // One line per verb. To add one: a static class in Verbs/ with a record of its parsed values, a
    // plain Run(Options, VerbIo) that does the work (throw VerbException for bad input), and a
    // Command(VerbIo) that declares its arguments and options and calls Run. Register it here under
    // the name it declares; --help lists it from its declaration.
    internal static readonly (string Name, Func<VerbIo, Command> Make)[] Verbs =
    {
        ("sim", SimVerb.Command),
        ("solve", SolveVerb.Command),
        ("validate", ValidateVerb.Command),
        ("play-stage", PlayStageVerb.Command),
        ("bake", BakeVerb.Command),
        ("edit", EditVerb.Command),
        ("code", CodeVerb.Command),
        ("place", PlaceVerb.Command),
        ("unplace", UnplaceVerb.Command),
        ("shots", ShotsVerb.Command),
        ("generate", GenerateVerb.Command),
        ("icon", IconVerb.Command),
    };

    public static RootCommand Build(VerbIo io) => Build(io, null);

    /// <param name="only">The verbs to declare; all of them when null.</param>
    private static RootCommand Build(VerbIo io, IReadOnlySet<string>? only)
    {
        var root = new RootCommand("Kickslide: a football sliding puzzle. With no verb, the game in its window (or headless with --headless --script FILE).");
        GameVerb.AddTo(root, io);
        foreach (var version in root.Options.OfType<VersionOption>()) version.Action = new PrintVersion();
        foreach (var (name, make) in Verbs)
            if (only is null || only.Contains(name))
                root.Subcommands.Add(make(io));
        return root;
    }

    /// <summary>
    /// The verbs a command line can reach without the rest: those named among its words. Null (every
    /// verb) when words may come from elsewhere: a response file, or a directive.
    /// </summary>
    private static IReadOnlySet<string>? VerbsNamedIn(IReadOnlyList<string> args)
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in args)
        {
            if (a.StartsWith('@') || a.StartsWith('[')) return null;
            foreach (var (name, _) in Verbs)
                if (a == name) named.Add(name);
        }
        return named;
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, null);

    /// <param name="extend">Adds commands to the tree before parsing (tests reach the handlers this way).</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<RootCommand, VerbIo>? extend)
    {
        var io = new VerbIo(stdout, stderr);
        try
        {
            var words = args.ToArray();
            // Declaring every verb costs start-up time that the game's window waits for: the tree holds
            // the verbs the words name, and only a line that this tree refuses or asks help for is
            // parsed again against every verb, so errors, suggestions and help read as they always did.
            var only = VerbsNamedIn(args);
            var parsed = Parse(io, only, extend, words);
            if (only is not null && (parsed.Errors.Count > 0 || parsed.Action is HelpAction))
                parsed = Parse(io, null, extend, words);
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

    private static ParseResult Parse(VerbIo io, IReadOnlySet<string>? only, Action<RootCommand, VerbIo>? extend, string[] words)
    {
        var root = Build(io, only);
        extend?.Invoke(root, io);
        return root.Parse(words);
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
