/*
 * Searches for a winning move sequence on each named grid template, or tests a given one when
 * --moves is present. Run takes the grids one after another, each with its own StageSolver, and
 * writes a JSON line as soon as a grid is done. Failures add up over the grids into the exit code,
 * so one unsolved grid does not stop the rest.
 */
using System.Text.Json.Nodes;
using Engine;
using Kickslide.App;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// solve GRID... [--max-depth N] [--moves "R U"]: finds the shortest winning swipe sequence of grid
/// templates (breadth first, with the real turn loop), or plays a given one; one JSON line per grid.
/// </summary>
public static class SolveVerb
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var opts = VerbArgs.Parse(args, new HashSet<string> { "--max-depth", "--max-nodes", "--moves", "--content" }, new HashSet<string>());
        if (opts.Positional.Count == 0) throw new VerbException("solve needs grid template names: solve gr0s0 gr0s1");
        var content = new ContentStore(ContentStore.Locate(opts.Get("--content")));
        var maxDepth = opts.GetInt("--max-depth", 12);
        var maxNodes = opts.GetInt("--max-nodes", 20000);
        var failed = false;
        foreach (var name in opts.Positional)
        {
            // Names are checked as their turn comes, so lines for earlier grids are already
            // written when a later name is unknown.
            if (!ContentStore.IsValidName(name) || !content.Exists(Game.Templates.GridTemplate.Folder, name))
                throw new VerbException($"no grid template \"{name}\"");
            using var solver = new StageSolver(content, name);
            var line = new JsonObject { ["grid"] = name };
            if (opts.Get("--moves") is { } moves)
            {
                var r = solver.Play(moves);
                line["outcome"] = r.Outcome;
                line["frames"] = r.Frames;
                var entities = new JsonArray();
                // Filled by the Play call above, so it must be read after it. An entry reads like
                // "TYPE 2,3", with " off" added when the entity is no longer attached.
                foreach (var e in solver.LastGrid!.GameEntities)
                    entities.Add($"{Serialization.SchemaDeclaration.TypeStringOf(e)} {e.Position.X},{e.Position.Y}{(e.IsAttached ? "" : " off")}");
                line["entities"] = entities;
                failed |= r.Outcome != "won";
            }
            else
            {
                // Null means that no solution came back within the depth and node limits, which
                // makes the exit code 1.
                var solution = solver.Solve(maxDepth, maxNodes);
                line["solution"] = solution;
                // The solution is separated by spaces, so "R U L" counts as 3 moves.
                line["moves"] = solution is null ? null : solution.Split(' ').Length;
                failed |= solution is null;
            }
            stdout.WriteLine(line.ToJsonString());
        }
        return failed ? 1 : 0;
    }
}
