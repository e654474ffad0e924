using Engine;
using Kickslide.App;

namespace Kickslide.Editor;

/// <summary>
/// The verdict of the stage search: the board is played through the real loader and turn loop in a
/// world of its own, so the answer follows the game's rules exactly.
/// </summary>
public sealed class SearchVerdict(ContentStore content, int maxDepth = 14, int maxNodes = 6000) : IBoardVerdict
{
    public Verdict Judge(EditorBoard board, CancellationToken cancel)
    {
        if (!board.Entities.Any(e => e.Template == "player")) return Verdict.Unplayable("no player");
        if (!board.Entities.Any(e => e.Template == "ball")) return Verdict.Unplayable("no ball");
        using var solver = new StageSolver(content, BoardFormats.ToTemplate(board, "edited"));
        var result = solver.Search(maxDepth, maxNodes, cancel);
        if (result.Solution is { } line) return Verdict.Solved(line);
        return result.Exhausted ? Verdict.NoWin : Verdict.TooBig;
    }
}
