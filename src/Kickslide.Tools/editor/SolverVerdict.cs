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
/// A par is shown only once its line has won with that many swipes in that player's real turn
/// loop, the fair par likewise; a line the game plays otherwise turns the verdict into an
/// internal error carrying the board's share code.
/// </summary>
public sealed class SolverVerdict : IBoardVerdict
{
    /// <summary>States the editor lets one search store: a few tenths of a second on a 12×12 board.</summary>
    public const int DefaultMaxStates = 400_000;

    private readonly ContentStore _content;
    private readonly GameEntities _catalogue;
    private readonly int _maxStates;
    private readonly SolveTool.Search _search;

    /// <param name="search">The search to judge with; the stage solver when null (tests hand in one whose line the game refutes).</param>
    public SolverVerdict(ContentStore content, int maxStates = DefaultMaxStates, SolveTool.Search? search = null)
    {
        _content = content;
        _catalogue = Installers.SettingsAsset.Catalogue(content);
        _maxStates = maxStates;
        _search = search ?? ((model, options, cancel) => Search.Solve(model, options, cancel));
    }

    public Verdict Judge(EditorBoard board, CancellationToken cancel, Action<Verdict>? progress = null)
    {
        if (!board.Entities.Any(e => e.Template == "player")) return Verdict.Unplayable("no player");
        if (!board.Entities.Any(e => e.Template == "ball")) return Verdict.Unplayable("no ball");
        var description = BoardFormats.ToDescription(board, _catalogue, "edited board", out var error);
        if (description is null) return Verdict.Unplayable(error);
        using var loaded = LoadedBoard.Open(_content, description);
        var model = loaded.Model;

        var quick = Solve(model, new SolveOptions { MaxStates = _maxStates, Fair = false }, cancel);
        switch (quick.Outcome)
        {
            case SolveOutcome.Unsolvable: return Verdict.NoWin;
            case SolveOutcome.Unknown: return Verdict.TooBig;
        }
        if (Refuted(loaded, new LinePromise("solution", quick.SolutionSteps ?? LineStep.ParseLine(quick.Solution ?? ""), quick.Par)) is { } wrong) return wrong;
        var par = new Verdict(VerdictKind.Solved, quick.Par ?? 0, null, quick.Solution ?? "");
        progress?.Invoke(par with { FairPending = true });

        var full = Solve(model, new SolveOptions { MaxStates = _maxStates, Fair = true }, cancel);
        if (full.FairPar is not { } fair || full.FairSolution is not { } line) return par with { NoFairLine = true };
        if (Refuted(loaded, new LinePromise("fair solution", full.FairSteps ?? LineStep.ParseLine(line), fair)) is { } unfair) return unfair;
        // The par shown with the fair par is the one whose line was replayed above.
        return new Verdict(VerdictKind.Solved, par.Par, fair, line);
    }

    private SolveResult Solve(BoardModel model, SolveOptions options, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        var r = _search(model, options, cancel);
        cancel.ThrowIfCancellationRequested();
        return r;
    }

    private static Verdict? Refuted(LoadedBoard loaded, LinePromise promise) =>
        LineCheck.Check(loaded, promise) is { } d ? Verdict.Disagreement(d.Code) : null;
}
