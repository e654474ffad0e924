using System.CommandLine;
using Kickslide.Verbs;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// The executable's command line: the game's own options on the root, one subcommand per verb.
/// The verbs that need no window come from the tools (<see cref="ToolVerbs"/>); those that open one
/// are the shell's own. Parsing and the one-line errors are <see cref="VerbLine"/>'s.
/// </summary>
public static class CommandLineApp
{
    public const int BadInputExitCode = VerbLine.BadInputExitCode;

    // One line per verb, in the order --help lists them. A verb that needs no window is added to
    // ToolVerbs and named here; one that opens a window lives in Verbs/ beside this.
    internal static readonly (string Name, Func<VerbIo, Command> Make)[] Verbs =
    {
        ToolVerbs.Named("sim"),
        ToolVerbs.Named("solve"),
        ToolVerbs.Named("validate"),
        ("play-stage", PlayStageVerb.Command),
        ToolVerbs.Named("bake"),
        ("edit", EditVerb.Command),
        ToolVerbs.Named("code"),
        ToolVerbs.Named("place"),
        ToolVerbs.Named("unplace"),
        ("shots", ShotsVerb.Command),
        ToolVerbs.Named("generate"),
        ToolVerbs.Named("daily"),
        ("icon", IconVerb.Command),
    };

    public static RootCommand Build(VerbIo io) => Build(io, null);

    /// <param name="only">The verbs to declare; all of them when null.</param>
    private static RootCommand Build(VerbIo io, IReadOnlySet<string>? only)
    {
        var root = new RootCommand("Kickslide: a football sliding puzzle. With no verb, the game in its window (or headless with --headless --script FILE).");
        GameVerb.AddTo(root, io);
        VerbLine.StampVersion(root);
        foreach (var (name, make) in Verbs)
            if (only is null || only.Contains(name))
                root.Subcommands.Add(make(io));
        return root;
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, null);

    /// <param name="extend">Adds commands to the tree before parsing (tests reach the handlers this way).</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<RootCommand, VerbIo>? extend) =>
        VerbLine.Run(args, stdout, stderr, Verbs.Select(v => v.Name).ToList(), Build, extend);
}
