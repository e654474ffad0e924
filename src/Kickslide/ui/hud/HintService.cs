using Engine;
using Kickslide.App;
using Kickslide.Solver;

namespace Game.UI;

/// <summary>
/// The hint: the next swipe of a fair optimal line from the board as it stands. The board is read
/// on the main thread, searched on a worker, and the answer comes back on the main thread; a swipe,
/// an undo or a new stage cancels a search still running and clears the hint shown. It reads the
/// board and never changes it, and it reports nothing.
/// <para>
/// An arrow is shown only once the line behind it has won, with the swipes it promised, in a real
/// turn loop of its own set up exactly as the board stands (on the worker, after the search). A
/// line the turn loop plays otherwise is an internal error, logged with the board's share code;
/// the hint then shows nothing rather than an arrow it cannot vouch for.
/// </para>
/// </summary>
public sealed class HintService : IDisposable
{
    private readonly GameController _game;
    private readonly ILiveBoards _boards;
    private CancellationTokenSource? _search;

    public HintService(GameController game, ILiveBoards boards)
    {
        _game = game;
        _boards = boards;
    }

    /// <summary>The search behind the hint; tests hand in one whose line the game refutes.</summary>
    internal Func<BoardModel, SolveOptions, CancellationToken, HintResult> Search { get; set; } = StageSolver.Hint;

    /// <summary>How long the last answer took from the request, the replay of its line included (measured, for the record).</summary>
    public TimeSpan LastDuration { get; private set; }

    /// <summary>How much of <see cref="LastDuration"/> the replay of the line took.</summary>
    public TimeSpan LastReplayDuration { get; private set; }

    /// <summary>What the hint says now, or null when none is shown.</summary>
    public string? Text { get; private set; }

    /// <summary>The swipe the hint points along (U D L R), or null.</summary>
    public char? Direction { get; private set; }

    /// <summary>True when no win exists from here: the hint points at undo.</summary>
    public bool PointsAtUndo { get; private set; }

    public bool IsSearching => _search is not null;

    public SolveOptions Options { get; set; } = StageSolver.HintOptions;

    /// <summary>
    /// When the quick search runs out of time with no line at all, the hint keeps "Thinking…" and
    /// searches once more with this much time rather than give up on a board it could answer.
    /// </summary>
    public TimeSpan PatientLimit { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Starts a search from the board as it stands, when play is idle; the task ends once the answer is shown.</summary>
    public Task Request()
    {
        if (_game.CurrentGrid is null || _game.IsPaused || _game.IsInTurn || _search is not null) return Task.CompletedTask;
        BoardModel model;
        ILiveBoard? live;
        string error;
        try
        {
            model = BoardModel.Capture(_game);
            live = _boards.Capture(_game, out error);
        }
        catch (NotSupportedException e)
        {
            Log.Error($"No hint for this board: {e.Message}");
            return Task.CompletedTask;
        }
        if (live is null)
        {
            Log.Error($"No hint for this board: {error}");
            return Task.CompletedTask;
        }
        var cancel = new CancellationTokenSource();
        _search = cancel;
        Text = "Thinking…";
        return Run(model, live, cancel);
    }

    private async Task Run(BoardModel model, ILiveBoard live, CancellationTokenSource cancel)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        HintResult? result;
        try
        {
            var options = Options;
            var search = Search;
            result = await Task.Run(() => search(model, options, cancel.Token), cancel.Token);
            if (result.Kind == HintKind.Unknown && result.Search.Bound == "time" && options.TimeLimit < PatientLimit && !cancel.IsCancellationRequested)
            {
                var patient = options with { TimeLimit = PatientLimit };
                result = await Task.Run(() => search(model, patient, cancel.Token), cancel.Token);
            }
            if (result.Kind == HintKind.Swipe && !cancel.IsCancellationRequested)
            {
                var found = result;
                var replayClock = System.Diagnostics.Stopwatch.StartNew();
                result = await Task.Run(() => Replayed(found, live), cancel.Token);
                LastReplayDuration = replayClock.Elapsed;
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        finally
        {
            if (_search == cancel) _search = null;
            cancel.Dispose();
        }
        if (cancel.IsCancellationRequested) return;
        LastDuration = clock.Elapsed;
        if (result is null) Clear();
        else Show(result);
    }

    /// <summary>The hint when its line wins as promised from the board as it stood; null (show nothing) when it does not.</summary>
    private static HintResult? Replayed(HintResult hint, ILiveBoard live)
    {
        if (hint.Line is not { } line)
        {
            Log.Error($"{LineDisagreement.Headline}: the hint {hint.Direction} came without the line behind it; board code {live.Code}");
            return null;
        }
        try
        {
            return live.Check(new LinePromise("hint", line)) is null ? hint : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Unchecked is unshown: the hint says nothing rather than vouch for a line it could not play.
            Log.Error($"The hint's line could not be replayed: {e.Message}; board code {live.Code}");
            return null;
        }
    }

    private void Clear()
    {
        Text = null;
        Direction = null;
        PointsAtUndo = false;
    }

    private void Show(HintResult r)
    {
        switch (r.Kind)
        {
            case HintKind.Swipe:
                Direction = r.Direction;
                PointsAtUndo = false;
                var word = r.Direction switch { 'U' => "UP", 'D' => "DOWN", 'L' => "LEFT", _ => "RIGHT" };
                Text = r.WaitFrames > 0 ? $"Wait, then swipe {word}" : $"Swipe {word}";
                break;
            case HintKind.NoWin:
                Direction = null;
                PointsAtUndo = true;
                Text = "No win from here: undo";
                break;
            default:
                Direction = null;
                PointsAtUndo = false;
                Text = "No hint found";
                break;
        }
    }

    /// <summary>The board changed (a swipe, an undo, a new stage): the hint no longer holds.</summary>
    public void OnBoardChanged()
    {
        _search?.Cancel();
        _search = null;
        Clear();
    }

    public void Dispose() => _search?.Cancel();
}
