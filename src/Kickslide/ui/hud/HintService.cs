using Engine;
using Kickslide.Solver;

namespace Game.UI;

/// <summary>
/// The hint: the next swipe of a fair optimal line from the board as it stands. The board is read
/// on the main thread, searched on a worker, and the answer comes back on the main thread; a swipe,
/// an undo or a new stage cancels a search still running and clears the hint shown. It reads the
/// board and never changes it, and it reports nothing.
/// </summary>
public sealed class HintService : IDisposable
{
    private readonly GameController _game;
    private CancellationTokenSource? _search;

    public HintService(GameController game) => _game = game;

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
        try
        {
            model = BoardModel.Capture(_game);
        }
        catch (NotSupportedException e)
        {
            Log.Error($"No hint for this board: {e.Message}");
            return Task.CompletedTask;
        }
        var cancel = new CancellationTokenSource();
        _search = cancel;
        Text = "Thinking…";
        return Run(model, cancel);
    }

    private async Task Run(BoardModel model, CancellationTokenSource cancel)
    {
        HintResult result;
        try
        {
            var options = Options;
            result = await Task.Run(() => StageSolver.Hint(model, options, cancel.Token), cancel.Token);
            if (result.Kind == HintKind.Unknown && result.Search.Bound == "time" && options.TimeLimit < PatientLimit && !cancel.IsCancellationRequested)
            {
                var patient = options with { TimeLimit = PatientLimit };
                result = await Task.Run(() => StageSolver.Hint(model, patient, cancel.Token), cancel.Token);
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
        Show(result);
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
        Text = null;
        Direction = null;
        PointsAtUndo = false;
    }

    public void Dispose() => _search?.Cancel();
}
