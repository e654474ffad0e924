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
    private char _word;
    private int _waitFrames;
    private int _playedFrames;
    private bool _counting;
    private int _staleAsks;

    /// <summary>
    /// Frames a swipe may come after the line's moment and still win: the fair line is proved
    /// against swipes up to half a second late. Past that the hint no longer holds and is worked
    /// out again from the board as it then stands.
    /// </summary>
    public const int LateFrames = 30;

    /// <summary>Times in a row a hint may come back already past its moment before the service stops asking.</summary>
    public const int MaxStaleAsks = 3;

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

    private string? _text;

    /// <summary>
    /// What the hint says now, or null when none is shown. A hint whose line begins with a wait
    /// counts the wait down ("Swipe UP in 1.2s", the tenths rounded up so
    /// it never reads 0.0 before it is time), then says "Swipe UP now".
    /// </summary>
    public string? Text => WaitLeftFrames is { } left
        ? left > 0 ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Swipe {Word(_word)} in {Math.Ceiling(left / 6f) / 10f:0.0}s") : $"Swipe {Word(_word)} now"
        : _text;

    /// <summary>Frames of the line's opening wait still to run (0 once it is time to swipe), or null for a hint with no wait.</summary>
    public int? WaitLeftFrames => _waitFrames > 0 && Direction is not null ? Math.Max(0, _waitFrames - _playedFrames) : null;

    /// <summary>How much of the opening wait is still to run, from 1 when the board was read down to 0; null for a hint with no wait.</summary>
    public float? WaitLeftShare => WaitLeftFrames is { } left ? left / (float)_waitFrames : null;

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
        ClearWait();
        // The line's waits count from this frame, the board's own moment: frames of play from here
        // on are counted (see FollowTime), the keeper walking on while the search runs.
        _playedFrames = 0;
        _counting = true;
        _text = "Thinking…";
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
        _text = null;
        Direction = null;
        PointsAtUndo = false;
        ClearWait();
    }

    private void ClearWait()
    {
        _waitFrames = 0;
        _counting = false;
    }

    private static string Word(char direction) => direction switch { 'U' => "UP", 'D' => "DOWN", 'L' => "LEFT", _ => "RIGHT" };

    /// <summary>
    /// Called once a frame: counts the frames the board plays on (not while play is paused, when
    /// the keeper stands still too), and once a waiting hint's moment is past by more than
    /// <see cref="LateFrames"/>, works the hint out again from the board as it now stands.
    /// </summary>
    public void FollowTime()
    {
        if (!_counting || _game.IsPaused) return;
        _playedFrames++;
        if (_search is not null || WaitLeftFrames is null || _playedFrames <= _waitFrames + LateFrames) return;
        AskAgain();
    }

    private void AskAgain()
    {
        Clear();
        if (++_staleAsks > MaxStaleAsks)
        {
            // The search cannot keep up with this board's timing: better no hint than a late one.
            _staleAsks = 0;
            _text = "No hint found";
            return;
        }
        _ = Request();
    }

    private void Show(HintResult r)
    {
        switch (r.Kind)
        {
            case HintKind.Swipe:
                Direction = r.Direction;
                PointsAtUndo = false;
                _word = r.Direction ?? 'R';
                _text = $"Swipe {Word(_word)}";
                _waitFrames = r.WaitFrames;
                _counting = r.WaitFrames > 0;
                // The answer may come back past its moment (the keeper walked on during the search):
                // then it is asked again at once rather than shown.
                if (_counting && _playedFrames > _waitFrames + LateFrames) AskAgain();
                else _staleAsks = 0;
                break;
            case HintKind.NoWin:
                Direction = null;
                PointsAtUndo = true;
                _text = "No win from here: undo";
                break;
            default:
                Direction = null;
                PointsAtUndo = false;
                _text = "No hint found";
                break;
        }
    }

    /// <summary>The board changed (a swipe, an undo, a new stage): the hint no longer holds.</summary>
    public void OnBoardChanged()
    {
        _search?.Cancel();
        _search = null;
        _staleAsks = 0;
        Clear();
    }

    public void Dispose() => _search?.Cancel();
}
