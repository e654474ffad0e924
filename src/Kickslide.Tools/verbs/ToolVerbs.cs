using System.CommandLine;

namespace Kickslide.Verbs;

/// <summary>
/// The verbs that need no window: their logic lives here and the executable only lists them among
/// its own. Run alone, they make a command line of their own with the same parsing, messages and
/// exit codes as the executable's, so they are exercised without the desktop shell.
/// </summary>
public static class ToolVerbs
{
    // To add one: a static class in verbs/ with a record of its parsed values, a plain
    // Run(Options, VerbIo) that does the work (throw VerbException for bad input), and a
    // Command(VerbIo) that declares its arguments and options and calls Run. List it here under the
    // name it declares, and in the executable's table where --help should show it.
    public static readonly (string Name, Func<VerbIo, Command> Make)[] Verbs =
    {
        ("sim", SimVerb.Command),
        ("solve", SolveVerb.Command),
        ("validate", ValidateVerb.Command),
        ("bake", BakeVerb.Command),
        ("code", CodeVerb.Command),
        ("place", PlaceVerb.Command),
        ("unplace", UnplaceVerb.Command),
        ("generate", GenerateVerb.Command),
        ("daily", DailyVerb.Command),
    };

    public static (string Name, Func<VerbIo, Command> Make) Named(string name) => Verbs.Single(v => v.Name == name);

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<RootCommand, VerbIo>? extend = null) =>
        VerbLine.Run(args, stdout, stderr, Verbs.Select(v => v.Name).ToList(), Build, extend);

    private static RootCommand Build(VerbIo io, IReadOnlySet<string>? only)
    {
        var root = new RootCommand("Kickslide's authoring tools: the verbs that need no window.");
        VerbLine.StampVersion(root);
        foreach (var (name, make) in Verbs)
            if (only is null || only.Contains(name))
                root.Subcommands.Add(make(io));
        return root;
    }
}
