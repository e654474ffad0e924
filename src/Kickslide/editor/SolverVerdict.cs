using Engine;
using Game.Settings;
using Kickslide.App;
using Kickslide.Solver;
using Search = Kickslide.Solver.StageSolver;

namespace Kickslide.Editor;

/// <summary>
/// The editor's verdict from the stage solver: par first (it comes quickly), then the fair par,
/// whose hunt replays each candidate line with a human's timing and takes longer. The board is
/// built in a headless stage player of its own, so the search never touches the editor's scene.
/// </summary>
public sealed class SolverVerdict : IBoardVerdict
{
    /// <summary>States the editor lets one search store: a few tenths of a second on a 12×12 board.</summary>
    public const int DefaultMaxStates = 400_000;

    private readonly ContentStore _content;
    private readonly GameEntities _catalogue;
    private readonly int _maxStates;

    public SolverVerdict(ContentStore content, int maxStates = DefaultMaxStates)
    {
        _content = content;
        _catalogue = GameEntities.Load(content);
        _maxStates = maxStates;
    }

    public Verdict Judge(EditorBoard board, CancellationToken cancel, Action<Verdict>? progress = null)
    {
        if (!board.Entities.Any(e => e.Template == "player")) return Verdict.Unplayable("no player");
        if (!board.Entities.Any(e => e.Template == "ball")) return Verdict.Unplayable("no ball");
        var description = BoardFormats.ToDescription(board, _catalogue, "edited board", out var error);
        if (description is null) return Verdict.Unplayable(error);
        BoardModel model;
        using (var loaded = LoadedBoard.Open(_content, description)) model = loaded.Model;

        var quick = Search.Solve(model, new SolveOptions { MaxStates = _maxStates, Fair = false }, cancel);
        cancel.ThrowIfCancellationRequested();
        switch (quick.Outcome)
        {
            case SolveOutcome.Unsolvable: return Verdict.NoWin;
            case SolveOutcome.Unknown: return Verdict.TooBig;
        }
        var par = new Verdict(VerdictKind.Solved, quick.Par ?? 0, null, quick.Solution ?? "");
        progress?.Invoke(par with { FairPending = true });

        var full = Search.Solve(model, new SolveOptions { MaxStates = _maxStates, Fair = true }, cancel);
        cancel.ThrowIfCancellationRequested();
        return full.FairPar is { } fair && full.FairSolution is { } line
            ? new Verdict(VerdictKind.Solved, full.Par ?? par.Par, fair, line)
            : par with { NoFairLine = true };
    }
}
