using System.Text.Json.Nodes;
using Engine;
using Game.Boards;
using Kickslide.Solver;
using Serialization;
using Game;

namespace Kickslide.App;

/// <summary>
/// What the solve verb does, given its parsed options: prove a board (one JSON object) or play a
/// given line through the real turn loop. Exit codes: 0 solved (or the line won), 1 proven
/// unsolvable (or the line did not win), 3 a bound was hit without an answer, 4 the solver's line
/// did not play as promised in the turn loop (an internal error: nothing is printed as proven).
/// </summary>
public static class SolveTool
{
    public const int Solved = 0, Unsolvable = 1, Unknown = 3, Disagree = 4;

    /// <summary>The search the tool trusts no further than the turn loop; tests hand in one that lies.</summary>
    public delegate SolveResult Search(BoardModel start, SolveOptions options, CancellationToken cancel);

    /// <summary>The verdict as JSON and its exit code, or the disagreement (and no JSON) when a line did not replay.</summary>
    public sealed record Answer(JsonObject? Json, int Code, LineDisagreement? Disagreement);

    /// <summary>
    /// Solves the board, then plays its solution and fair solution through the real turn loop: each
    /// must win with the swipes the search counted before the verdict is given out.
    /// </summary>
    public static Answer Prove(ContentStore content, BoardDescription source, int maxStates, bool fair, Search? search = null,
        long? maxBytes = null, TimeSpan? timeLimit = null)
    {
        using var board = LoadedBoard.Open(content, source);
        var options = new SolveOptions { MaxStates = maxStates, Fair = fair, MaxBytes = maxBytes ?? SolveOptions.DefaultMaxBytes, TimeLimit = timeLimit };
        var r = search is null ? StageSolver.Solve(board.Model, options) : search(board.Model, options, CancellationToken.None);
        if (r.Outcome == SolveOutcome.Solved)
        {
            foreach (var promise in Promises(r))
                if (LineCheck.Check(board, promise) is { } d) return new Answer(null, Disagree, d);
        }
        return new Answer(ToJson(r), r.Outcome switch
        {
            SolveOutcome.Solved => Solved,
            SolveOutcome.Unsolvable => Unsolvable,
            _ => Unknown,
        }, null);
    }

    /// <summary>The lines a solve result vouches for: its solution, and its fair solution when that is another line.</summary>
    public static IEnumerable<LinePromise> Promises(SolveResult r)
    {
        var solution = r.SolutionSteps ?? (r.Solution is { } s ? LineStep.ParseLine(s) : null);
        if (solution is not null) yield return new LinePromise("solution", solution, r.Par);
        var fair = r.FairSteps ?? (r.FairSolution is { } f ? LineStep.ParseLine(f) : null);
        if (fair is not null && (solution is null || r.FairPar != r.Par || LineStep.Format(fair) != LineStep.Format(solution))) yield return new LinePromise("fair solution", fair, r.FairPar);
    }

    public static JsonObject ToJson(SolveResult r)
    {
        var json = new JsonObject
        {
            ["outcome"] = r.OutcomeText,
            ["par"] = r.Par,
            ["solution"] = r.Solution,
            ["fairPar"] = r.FairPar,
            ["fairSolution"] = r.FairSolution,
            ["states"] = r.States,
            ["seconds"] = Math.Round(r.Seconds, 3),
        };
        // Which bound stopped a search that does not know: states, memory, time, swipes.
        if (r.Outcome == SolveOutcome.Unknown) json["bound"] = r.Bound;
        return json;
    }

    /// <summary>Plays <paramref name="line"/> through the real turn loop and says where every entity ended.</summary>
    public static (JsonObject Json, int Code) PlayLine(ContentStore content, BoardDescription source, IReadOnlyList<LineStep> line)
    {
        using var board = LoadedBoard.Open(content, source);
        var replay = LineCheck.Replay(board, line);
        var json = new JsonObject
        {
            ["grid"] = board.Name,
            ["outcome"] = replay.Outcome.Text(),
            ["frames"] = replay.Frames,
            ["entities"] = new JsonArray(replay.Cells.Select(c => (JsonNode)JsonValue.Create(c)!).ToArray()),
        };
        return (json, replay.Won ? Solved : Unsolvable);
    }
}
