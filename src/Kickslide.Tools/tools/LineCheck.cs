using Engine;
using Game.Boards;
using Game.Settings;
using Kickslide.Editor;
using Kickslide.Solver;

namespace Kickslide.App;

/// <summary>
/// Every line a tool hands out is played through the real turn loop, exactly as solve --moves
/// plays it, before it is believed: the solver searches a model of the rules, and a model that
/// drifts from the game would otherwise promise wins the game does not give. A broken promise is
/// logged at error level with the board's share code and reported to the caller, which must then
/// show or store nothing of the line.
/// </summary>
public static class LineCheck
{
    /// <summary>Plays <paramref name="line"/> from the board as launched on <paramref name="board"/>'s headless player.</summary>
    public static LineReplay Replay(LoadedBoard board, IReadOnlyList<LineStep> line)
    {
        var outcome = board.Play(line);
        return new LineReplay(outcome, board.Player.AcceptedMoves, board.Player.Driver.Frames, LineReplay.CellsOf(board.Grid));
    }

    public static LineReplay Replay(ContentStore content, BoardDescription board, IReadOnlyList<LineStep> line)
    {
        using var loaded = LoadedBoard.Open(content, board);
        return Replay(loaded, line);
    }

    /// <summary>Null when the turn loop keeps the promise; otherwise the disagreement, already logged.</summary>
    public static LineDisagreement? Check(LoadedBoard board, LinePromise promise)
    {
        var replay = Replay(board, promise.Line);
        return promise.IsKeptBy(replay) ? null : LineDisagreement.Report(board.Name, promise, replay, () => CodeOf(board.Board, board.Player.App.Resolve<GameEntities>()));
    }

    public static LineDisagreement? Check(ContentStore content, BoardDescription board, LinePromise promise)
    {
        using var loaded = LoadedBoard.Open(content, board);
        return Check(loaded, promise);
    }

    /// <summary>
    /// For a line about to be stored: throws <see cref="ReplayDisagreementException"/> unless it
    /// wins <paramref name="board"/> in exactly <paramref name="swipes"/> swipes in the turn loop.
    /// </summary>
    public static void Require(ContentStore content, BoardDescription board, string line, int swipes)
    {
        var promise = new LinePromise("stored line", LineStep.ParseLine(line), swipes);
        if (Check(content, board, promise) is { } disagreement) throw new ReplayDisagreementException(disagreement.Message);
    }

    /// <summary>The share code of a board, as the editor and code verb write it.</summary>
    public static string CodeOf(BoardDescription board, GameEntities catalogue) => ShareCode.Encode(BoardFormats.FromDescription(board, catalogue));
}
