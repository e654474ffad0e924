using Engine;
using Game.Boards;
using Kickslide.Editor;
using Kickslide.Solver;

namespace Kickslide.App;

/// <summary>
/// A line the tools are about to store is played through the real turn loop first (as
/// solve --moves plays it, from a freshly built board) and must win with exactly the swipes
/// stored beside it: the solver's model is a promise, the turn loop is the game.
/// </summary>
public static class LineReplay
{
    /// <summary>Throws <see cref="ReplayDisagreementException"/> unless <paramref name="line"/> wins <paramref name="board"/> in <paramref name="swipes"/> swipes.</summary>
    public static void Require(ContentStore content, BoardDescription board, string line, int swipes)
    {
        var steps = LineStep.ParseLine(line);
        string outcome;
        using (var loaded = LoadedBoard.Open(content, board)) outcome = loaded.Play(steps);
        var made = LineStep.Swipes(steps);
        if (outcome == "won" && made == swipes) return;
        var name = board.Template?.Name is { Length: > 0 } n ? n : board.Source;
        var code = board.Template is { } template ? ShareCode.Encode(BoardFormats.FromTemplate(template)) : "(no share code: not a grid template)";
        throw new ReplayDisagreementException(
            $"internal error: the solver's line \"{line}\" for {name} ({swipes} swipes) {(outcome == "won" ? $"wins in the turn loop with {made} swipes" : $"ends \"{outcome}\" in the turn loop")}; board {code}");
    }
}
