using Engine;
using Game.Settings;
using Kickslide.App;

namespace Kickslide.Editor;

/// <summary>
/// The verdict of the stage search: the board is played through the real loader and turn loop in a
/// world of its own, so the answer follows the game's rules exactly.
/// </summary>
public sealed class SearchVerdict : IBoardVerdict
{
    private readonly ContentStore _content;
    private readonly GameEntities _catalogue;
    private readonly int _maxDepth;
    private readonly int _maxNodes;

    public SearchVerdict(ContentStore content, int maxDepth = 14, int maxNodes = 6000)
    {
        _content = content;
        _catalogue = GameEntities.Load(content);
        _maxDepth = maxDepth;
        _maxNodes = maxNodes;
    }

    public Verdict Judge(EditorBoard board, CancellationToken cancel, Action<Verdict>? progress = null)
    {
        if (!board.Entities.Any(e => e.Template == "player")) return Verdict.Unplayable("no player");
        if (!board.Entities.Any(e => e.Template == "ball")) return Verdict.Unplayable("no ball");
        var description = BoardFormats.ToDescription(board, _catalogue, "edited board", out var error);
        if (description is null) return Verdict.Unplayable(error);
        using var solver = new StageSolver(_content, description);
        var result = solver.Search(_maxDepth, _maxNodes, cancel);
        if (result.Solution is { } line) return Verdict.Solved(line);
        return result.Exhausted ? Verdict.NoWin : Verdict.TooBig;
    }
}
