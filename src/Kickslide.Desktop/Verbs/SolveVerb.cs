/*
 * Turns command-line arguments into one of two SolveTool calls, a search or a replay of a given
 * line, and prints the JSON it returns on a single line. The tool's code is returned unchanged.
 * Bad arguments, an unparsable line and a board that fails to load all leave as VerbException.
 */
using Engine;
using Kickslide.App;
using Kickslide.Solver;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// solve STAGE|TEMPLATE [--max-states N] [--fair] [--moves "R W0.5 U"]: proves a board and prints
/// one JSON object, or plays a given line and prints its outcome and where every entity ended.
/// </summary>
public static class SolveVerb
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var opts = VerbArgs.Parse(args, new HashSet<string> { "--max-states", "--moves", "--content" }, new HashSet<string> { "--fair" });
        if (opts.Positional.Count != 1) throw new VerbException("solve needs one stage file or grid template: solve gr0s0 [--max-states N] [--fair]");
        var content = new ContentStore(ContentStore.Locate(opts.Get("--content")));
        var maxStates = opts.GetInt("--max-states", 1_000_000);
        if (maxStates < 1) throw new VerbException("option --max-states needs a positive whole number");
        try
        {
            // A given line takes precedence: --fair and --max-states then have no effect, though a
            // --max-states below 1 has already been refused.
            if (opts.Get("--moves") is { } moves)
            {
                IReadOnlyList<LineStep> line;
                // Only parsing sits in this try, so a FormatException raised while playing is not
                // reported as a bad line.
                try
                {
                    line = LineStep.ParseLine(moves);
                }
                catch (FormatException e)
                {
                    throw new VerbException(e.Message);
                }
                var (played, playedCode) = SolveTool.PlayLine(content, opts.Positional[0], line);
                stdout.WriteLine(played.ToJsonString());
                return playedCode;
            }
            var (json, code) = SolveTool.Solve(content, opts.Positional[0], maxStates, opts.Has("--fair"));
            stdout.WriteLine(json.ToJsonString());
            return code;
        }
        catch (BoardLoadException e)
        {
            throw new VerbException(e.Message);
        }
    }
}
