using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Reflection;
using Game.Boards;

namespace Kickslide.Verbs;

/// <summary>
/// Runs a command line over a tree of verbs. Parse errors, bad input and anything unforeseen all
/// end the same way: one line on stderr, exit 2 (or the verb's own code), nothing half-written on
/// stdout by us. The executable runs its whole tree through here; the tools' own tree
/// (<see cref="ToolVerbs"/>) runs the same way without a window.
/// </summary>
public static partial class VerbLine
{
    public const int BadInputExitCode = 2;

    /// <param name="verbs">Every verb the tree can declare, by the name it declares.</param>
    /// <param name="build">Makes the tree with the verbs named (all of them when null).</param>
    /// <param name="extend">Adds commands to the tree before parsing (tests reach the handlers this way).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, IReadOnlyList<string> verbs,
        Func<VerbIo, IReadOnlySet<string>?, RootCommand> build, Action<RootCommand, VerbIo>? extend = null)
    {
        var io = new VerbIo(stdout, stderr);
        try
        {
            var words = args.ToArray();
            // Declaring every verb costs start-up time that the game's window waits for: the tree holds
            // the verbs the words name, and only a line that this tree refuses or asks help for is
            // parsed again against every verb, so errors, suggestions and help read as they always did.
            var only = VerbsNamedIn(args, verbs);
            var parsed = Parse(io, only, build, extend, words);
            if (only is not null && (parsed.Errors.Count > 0 || parsed.Action is HelpAction))
                parsed = Parse(io, null, build, extend, words);
            if (parsed.Errors.Count > 0 && parsed.Action is not HelpAction)
            {
                stderr.WriteLine($"kickslide: {Excerpt.Message(Readable(parsed.Errors[0].Message))} (see --help)");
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

    /// <summary>Makes the root's --version print the stamped version and commit, so a bug report names the exact build.</summary>
    public static void StampVersion(RootCommand root)
    {
        foreach (var version in root.Options.OfType<VersionOption>()) version.Action = new PrintVersion();
    }

    /// <summary>
    /// The verbs a command line can reach without the rest: those named among its words. Null (every
    /// verb) when words may come from elsewhere: a response file, or a directive.
    /// </summary>
    private static HashSet<string>? VerbsNamedIn(IReadOnlyList<string> args, IReadOnlyList<string> verbs)
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in args)
        {
            if (a.StartsWith('@') || a.StartsWith('[')) return null;
            foreach (var name in verbs)
                if (a == name) named.Add(name);
        }
        return named;
    }

    private static ParseResult Parse(VerbIo io, IReadOnlySet<string>? only, Func<VerbIo, IReadOnlySet<string>?, RootCommand> build,
        Action<RootCommand, VerbIo>? extend, string[] words)
    {
        var root = build(io, only);
        extend?.Invoke(root, io);
        return root.Parse(words);
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"Kickslide {Platform.BuildInfo.Current}");
            return 0;
        }
    }

    /// <summary>
    /// The command line's own message for a value that does not convert names a .NET type
    /// ("as expected type 'System.Nullable`1[System.Int32]'"); an author is told what to write.
    /// </summary>
    internal static string Readable(string message)
    {
        var m = CannotParse().Match(message);
        if (!m.Success) return message;
        var type = m.Groups["type"].Value;
        var wanted = type.Contains("Int32", StringComparison.Ordinal) || type.Contains("Int64", StringComparison.Ordinal) ? "a whole number"
            : type.Contains("Double", StringComparison.Ordinal) || type.Contains("Single", StringComparison.Ordinal) ? "a number"
            : type.Contains("Boolean", StringComparison.Ordinal) ? "true or false"
            : "another kind of value";
        return $"option {m.Groups["option"].Value} needs {wanted}, not \"{Excerpt.Of(m.Groups["value"].Value, 40)}\"";
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"Cannot parse argument '(?<value>.*)' for option '(?<option>[^']*)' as expected type '(?<type>[^']*)'", System.Text.RegularExpressions.RegexOptions.Singleline)]
    private static partial System.Text.RegularExpressions.Regex CannotParse();

    private static Exception Innermost(Exception e)
    {
        while (e is TargetInvocationException or AggregateException && e.InnerException is not null) e = e.InnerException!;
        return e;
    }
}
