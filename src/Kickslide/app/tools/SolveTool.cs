using System.Text.Json.Nodes;
using Engine;
using Game.Boards;
using Kickslide.Solver;
using Serialization;
using Search = Kickslide.Solver.StageSolver;

namespace Kickslide.App;

/// <summary>
/// What the solve verb does, given its parsed options: prove a board (one JSON object) or play a
/// given line through the real turn loop. Exit codes: 0 solved (or the line won), 1 proven
/// unsolvable (or the line did not win), 3 a bound was hit without an answer.
/// </summary>
public static class SolveTool
{
    public const int Solved = 0, Unsolvable = 1, Unknown = 3;

    public static (JsonObject Json, int Code) Solve(ContentStore content, BoardDescription source, int maxStates, bool fair)
    {
        using var board = LoadedBoard.Open(content, source);
        var r = Search.Solve(board.Model, new SolveOptions { MaxStates = maxStates, Fair = fair });
        return (ToJson(r), r.Outcome switch
        {
            SolveOutcome.Solved => Solved,
            SolveOutcome.Unsolvable => Unsolvable,
            _ => Unknown,
        });
    }

    public static JsonObject ToJson(SolveResult r) => new()
    {
        ["outcome"] = r.OutcomeText,
        ["par"] = r.Par,
        ["solution"] = r.Solution,
        ["fairPar"] = r.FairPar,
        ["fairSolution"] = r.FairSolution,
        ["states"] = r.States,
        ["seconds"] = Math.Round(r.Seconds, 3),
    };

    /// <summary>Plays <paramref name="line"/> through the real turn loop and says where every entity ended.</summary>
    public static (JsonObject Json, int Code) PlayLine(ContentStore content, BoardDescription source, IReadOnlyList<LineStep> line)
    {
        using var board = LoadedBoard.Open(content, source);
        var outcome = board.Play(line);
        var entities = new JsonArray();
        foreach (var e in board.Grid.GameEntities)
            entities.Add($"{SchemaDeclaration.TypeStringOf(e)} {e.Position.X},{e.Position.Y}{(e.IsAttached ? "" : " off")}");
        var json = new JsonObject
        {
            ["grid"] = board.Name,
            ["outcome"] = outcome,
            ["frames"] = board.Player.Driver.Frames,
            ["entities"] = entities,
        };
        return (json, outcome == "won" ? Solved : Unsolvable);
    }
}
