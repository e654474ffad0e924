using System.CommandLine;
using System.Text.Json.Nodes;
using Engine;
using Game.Boards;
using Game.Settings;
using Kickslide.App;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// solve BOARD... [--max-depth N] [--max-nodes N] [--moves "R U"]: finds the shortest winning swipe
/// sequence of each board (breadth first, with the real turn loop), or plays a given one; one JSON
/// line per board. Boards are grid template names or stage schema / grid template files.
/// </summary>
public static class SolveVerb
{
    public sealed record Options(IReadOnlyList<string> Boards, int MaxDepth, int MaxNodes, string? Moves, string? Content, string? Code = null);

    public static Command Command(VerbIo io)
    {
        var boards = new Argument<string[]>("BOARD") { Description = "Grid template names (gr0s3) or board files", Arity = ArgumentArity.ZeroOrMore };
        var maxDepth = CommonOptions.PositiveInt("--max-depth", "Longest sequence searched, in swipes (default 12)");
        var maxNodes = CommonOptions.PositiveInt("--max-nodes", "Most sequences tried before giving up (default 20000)");
        var moves = CommonOptions.Moves($"Play this sequence instead of searching: {MoveSequence.Letters}");
        var content = CommonOptions.Content();
        var code = BoardCodeArgument.Option();
        var command = new Command("solve", "Find the shortest winning swipe sequence of boards, or play a given one")
        {
            boards, maxDepth, maxNodes, moves, content, code,
        };
        command.SetAction(r => Run(new Options(r.GetValue(boards)!, r.GetValue(maxDepth) ?? 12, r.GetValue(maxNodes) ?? 20000,
            r.GetValue(moves), r.GetValue(content), r.GetValue(code)), io));
        return command;
    }

    public static int Run(Options o, VerbIo io)
    {
        MoveSequence? given = null;
        if (o.Moves is not null)
            given = MoveSequence.TryParse(o.Moves, out var parsed, out var error) ? parsed : throw new VerbException(error);
        BoardCodeArgument.CheckOne("solve", o.Boards.Count, o.Code);
        var content = new ContentStore(ContentStore.Locate(o.Content));
        // Every board is checked before the first is solved: a typo in the fifth name fails at once.
        var catalogue = GameEntities.Load(content);
        var boards = new List<(string Name, BoardDescription Board)>();
        if (o.Code is { } c) boards.Add(("code", BoardCodeArgument.Read(c, content)));
        foreach (var name in o.Boards)
        {
            var read = BoardReader.Read(name, content, catalogue);
            boards.Add((name, read.Board ?? throw new VerbException(read.Error!)));
        }

        var failed = false;
        foreach (var (name, board) in boards)
        {
            using var solver = new StageSolver(content, board);
            var line = new JsonObject { ["grid"] = name };
            if (given is not null)
            {
                var r = solver.Play(given);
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
                var solution = solver.Solve(o.MaxDepth, o.MaxNodes);
                line["solution"] = solution;
                line["moves"] = solution is null ? null : solution.Split(' ').Length;
                failed |= solution is null;
            }
            io.Out.WriteLine(line.ToJsonString());
        }
        return failed ? 1 : 0;
    }
}
