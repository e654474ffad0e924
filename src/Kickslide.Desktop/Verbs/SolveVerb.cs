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
        var opts = VerbArgs.Parse(args, new HashSet<string> { "--max-depth", "--max-nodes", "--moves", "--content", BoardCodeArgument.Option }, new HashSet<string>());
        var code = opts.Get(BoardCodeArgument.Option);
        if (opts.Positional.Count == 0 && code is null) throw new VerbException("solve needs grid template names or --code CODE: solve gr0s0 gr0s1");
        if (opts.Positional.Count > 0 && code is not null) throw new VerbException("solve takes grid template names or --code CODE, not both");
        var content = new ContentStore(ContentStore.Locate(opts.Get("--content")));
        var maxDepth = opts.GetInt("--max-depth", 12);
        var maxNodes = opts.GetInt("--max-nodes", 20000);
        var failed = false;
        var coded = code is null ? null : Kickslide.Editor.BoardFormats.ToTemplate(BoardCodeArgument.Board(code, content), "code");
        foreach (var name in coded is null ? opts.Positional : new List<string> { "code" })
        {
            if (coded is null && (!ContentStore.IsValidName(name) || !content.Exists(Game.Templates.GridTemplate.Folder, name)))
                throw new VerbException($"no grid template \"{name}\"");
            using var solver = coded is null ? new StageSolver(content, name) : new StageSolver(content, coded);
            var line = new JsonObject { ["grid"] = name };
            if (opts.Get("--moves") is { } moves)
            {
                var r = solver.Play(moves);
                line["outcome"] = r.Outcome;
                line["frames"] = r.Frames;
                var entities = new JsonArray();
                foreach (var e in solver.LastGrid!.GameEntities)
                    entities.Add($"{Serialization.SchemaDeclaration.TypeStringOf(e)} {e.Position.X},{e.Position.Y}{(e.IsAttached ? "" : " off")}");
                line["entities"] = entities;
                failed |= r.Outcome != "won";
            }
            else
            {
                var solution = solver.Solve(maxDepth, maxNodes);
                line["solution"] = solution;
                line["moves"] = solution is null ? null : solution.Split(' ').Length;
                failed |= solution is null;
            }
            stdout.WriteLine(line.ToJsonString());
        }
        return failed ? 1 : 0;
    }
}
