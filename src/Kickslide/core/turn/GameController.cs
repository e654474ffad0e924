using Ads;
using Engine;
using Engine.Signals;
using Game.Collision;
using Game.Enity;
using Game.Entity;
using Game.Feedback;
using Game.Grid;
using Game.Progress;
using Game.Settings;
using Game.Signals;
using Game.Undo;
using Integration.Analytics;

namespace Game;

/// <summary>
/// The turn loop. Holds the stage's entities in processing order, advances movers in
/// collision-safe sub-steps every frame, decides when a turn starts and ends, and turns entity
/// events into outcomes: stage won, stage lost, level won.
/// </summary>
public sealed class GameController : IInitializable, ITickable, ILateTickable, IDisposable
{
    private readonly ICollisionController _collision;
    private readonly SignalBus _signalBus;
    private readonly IComparer<IGameEntityController> _comparator;
    private readonly IUndoController _undo;
    private readonly VisualSettings _visualSettings;
    private readonly IFeedbackController _feedback;
    private readonly IGameState _gameState;
    private readonly IInterstitialAds _ads;
    private readonly IGameAnalytics _analytics;
    private readonly ISessionInfo _sessionInfo;
    private readonly World _world;
    private readonly IPreferences _preferences;
    private readonly ScoreController? _score;
    private readonly List<IGameEntityController> _controllers = new();
    private readonly List<IRevertable> _revertables = new();
    private IGameGrid? _grid;
    private bool _isInTurn;
    private bool _isPaused = true;
    private StageOutcome _outcome;
    // Counts stage runs (a load, a launch, a forced revert): the deferred half of a won stage only
    // moves on when the run it was won in is still the one on the board.
    private int _stageRun;
    private int _completedRun = -1;

    public GameController(ICollisionController collision, SignalBus signalBus, IComparer<IGameEntityController> comparator,
        IUndoController undo, VisualSettings visualSettings, IFeedbackController feedback, IGameState gameState,
        IInterstitialAds ads, IGameAnalytics analytics, ISessionInfo sessionInfo, World world, IPreferences preferences,
        ScoreController? score = null)
    {
        _collision = collision;
        _signalBus = signalBus;
        _comparator = comparator;
        _undo = undo;
        _visualSettings = visualSettings;
        _feedback = feedback;
        _gameState = gameState;
        _ads = ads;
        _analytics = analytics;
        _sessionInfo = sessionInfo;
        _world = world;
        _preferences = preferences;
        _score = score;
    }

    public IGameGrid? CurrentGrid => _grid;
    public IReadOnlyList<IGameEntityController> Controllers => _controllers;
    public bool IsInTurn => _isInTurn;

    /// <summary>
    /// How the stage on the board ended, decided by the first outcome raised for it. A frame can
    /// hold a catch and the last goal, or a send-off and a goal; the one raised first stands and no
    /// other outcome signal follows it until the stage runs again (loaded, relaunched, or reverted
    /// with force).
    /// </summary>
    public StageOutcome Outcome => _outcome;

    /// <summary>
    /// Raised once per stage run, the moment its outcome is decided (before the signal that
    /// announces it), so whoever shows or counts outcomes reads this one record instead of
    /// keeping its own from the signals.
    /// </summary>
    public event Action<StageOutcome>? OutcomeDecided;

    /// <summary>Attached controllers, in processing order, filtered as they are iterated.</summary>
    public IEnumerable<IGameEntityController> ActiveControllers
    {
        get
        {
            for (var i = 0; i < _controllers.Count; i++)
                if (_controllers[i].IsAttached) yield return _controllers[i];
        }
    }

    public bool IsPaused
    {
        get => _isPaused;
        set
        {
            // Setting the same value again fires nothing. The field is written before the signal,
            // so handlers already read the new state.
            if (_isPaused == value) return;
            _isPaused = value;
            _signalBus.Fire(new GamePaused { IsPaused = value });
        }
    }

    public void Initialize() => _world.Time.TargetFrameRate = 60;

    public void Dispose() { }

    public void Tick()
    {
        if (_isPaused) return;
        _collision.NewCollisionFrame();
        // Index loop and live IsAttached test: an entity detached halfway through is skipped from then on.
        for (var i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            if (!c.IsAttached) continue;
            if (c is BaseKineticController kinetic)
            {
                _collision.PreCollisionTick(c);
                // PreStep gets the count it last returned, 0 at first, and returns how many
                // sub-steps remain. The loop runs at least once, and a blocked sub-step does not
                // end it.
                var iterationsLeft = 0;
                do
                {
                    // Read before PreStep moves the entity, because a blocked sub-step is undone
                    // with these values.
                    var pos = kinetic.StaticPosition;
                    var dir = kinetic.Direction;
                    iterationsLeft = kinetic.PreStep(iterationsLeft);
                    if (_collision.CollisionTick(c))
                    {
                        // Blocked: back to the centre of the cell the sub-step started in, facing as before.
                        kinetic.Position = pos;
                        kinetic.Direction = dir;
                    }
                } while (iterationsLeft > 0);
                _collision.PostCollisionTick(c);
            }
            // Runs after the sub-steps, so a goalkeeper tests its waypoint against the position it
            // ends the frame on.
            c.Step();
        }
    }

    public void LateTick()
    {
        // A turn still open when the pause begins keeps being checked, so the flag can drop once
        // its movers have stopped or been detached.
        if (_isPaused && !_isInTurn) return;
        var inTurn = false;
        for (var i = 0; i < _controllers.Count && !inTurn; i++)
        {
            var c = _controllers[i];
            // IDynamic movers are left out because a patrolling goalkeeper would otherwise keep
            // the turn open for as long as it walks.
            inTurn = c.IsAttached && c is IMovable { IsMoving: true } && c is not IDynamic;
        }
        _isInTurn = inTurn;
    }

    /// <summary>
    /// Does not set the turn flag itself; the next LateTick does, if the swipe set something
    /// moving.
    /// </summary>
    public void OnInputMove(IInputEvent input)
    {
        if (_isPaused || _isInTurn) return;
        _feedback.Move();
        // Recorded before any entity receives the swipe, so the frame holds the board as it was
        // before the move.
        _undo.RecordFrame(Revertables());
        for (var i = 0; i < _controllers.Count; i++)
            if (_controllers[i] is { IsAttached: true } and IControllable controllable)
                controllable.Input(input);
    }

    private List<IRevertable> Revertables()
    {
        _revertables.Clear();
        foreach (var c in _controllers)
            if (c is IRevertable r) _revertables.Add(r);
        if (_score is not null) _revertables.Add(_score);
        return _revertables;
    }

    public void OnStageLoaded(IGameGrid? gameGrid)
    {
        _analytics.StageStart(_gameState.CurrentStage + 1);
        _sessionInfo.LevelSessionAttempts += 1;
        _grid = gameGrid;
        _undo.Reset();
        _score?.Reset();
        if (gameGrid is not null) _collision.Initialize(gameGrid);
        LaunchStage();
    }

    public void OnStartGame() => LaunchStage();

    public void LaunchStage()
    {
        if (_grid is null) return;
        _controllers.Clear();
        foreach (var e in _grid.GameEntities)
        {
            e.Attach();
            _controllers.Add(e);
            if (e is IDynamic d) d.Start();
        }
        _controllers.Sort(_comparator);
        _feedback.ResetSfx();
        NewRun();
        // A stage that ended while something still slid left its turn open; the new board starts at rest.
        _isInTurn = false;
        IsPaused = false;
    }

    private void NewRun()
    {
        _stageRun++;
        _outcome = StageOutcome.Playing;
    }

    private void SetOutcome(StageOutcome outcome)
    {
        if (_outcome == outcome) return;
        _outcome = outcome;
        OutcomeDecided?.Invoke(outcome);
    }

    /// <summary>Raises the stage's outcome unless one was raised for this run already.</summary>
    private bool Decide(StageOutcome outcome, bool skipped = false)
    {
        if (_outcome != StageOutcome.Playing) return false;
        SetOutcome(outcome);
        if (outcome == StageOutcome.Won) _signalBus.Fire(new StageCompleted { Skipped = skipped });
        else _signalBus.Fire(new GameOver());
        return true;
    }

    /// <summary>
    /// The stage won without being played out (the skip a rewarded ad pays for). The ad's answer
    /// comes later; when the stage was lost or won in the meantime, that outcome stands.
    /// </summary>
    public bool SkipStage() => Decide(StageOutcome.Won, skipped: true);

    public void OnVictimKilled(IGameEntityController? target)
    {
        target?.Detach();
        if (!AnyActive<IControllable>()) Decide(StageOutcome.Lost);
    }

    public void OnTargetCaught(IGameEntityController? target)
    {
        target?.Detach();
        // One caught target loses the stage, whatever else remains, even a ball that scores later
        // in the same frame: the frame goes on moving the rest, but the loss stands.
        Decide(StageOutcome.Lost);
    }

    public void OnGoalReached(IGameEntityController? target)
    {
        if (target is null) return;
        var wasAttached = target.IsAttached;
        target.Detach();
        if (!wasAttached) return; // a target counts once
        if (!AnyActive<ITarget>()) Decide(StageOutcome.Won);
    }

    public void OnItemCollected(IGameEntityController? target)
    {
        if (target is ICollectable collectable) _signalBus.Fire(new ScoreCollected { Value = collectable.Value });
        target?.Detach();
    }

    public void OnGameOver()
    {
        // Raised from outside the turn loop (a test, a tool): it still decides the run.
        if (_outcome == StageOutcome.Playing) SetOutcome(StageOutcome.Lost);
        IsPaused = true;
    }

    private bool AnyActive<T>()
    {
        foreach (var c in _controllers)
            if (c.IsAttached && c is T) return true;
        return false;
    }

    public void OnStageCompleted()
    {
        // A win raised from outside after the stage was lost would count a stage complete in the
        // analytics and load the next stage over the fail window; a second one would count it twice.
        if (_outcome == StageOutcome.Lost || _completedRun == _stageRun) return;
        SetOutcome(StageOutcome.Won);
        _completedRun = _stageRun;
        var stage = _gameState.CurrentStage + 1;
        _analytics.StageCompleted(stage, _sessionInfo.StageRevivesCount, _sessionInfo.StageUndoClicks);
        _sessionInfo.StageRevivesCount = 0;
        _sessionInfo.StageUndoClicks = 0;
        IsPaused = true;
        foreach (var c in _controllers)
        {
            if (!c.IsAttached) continue;
            if (c is IAnimated animated) animated.OnStageCompleted();
            c.Disable();
        }
        _ = FinishStageAsync((int)(_visualSettings.StageTransitionDelay * 1000f), _stageRun);
    }

    private async Task FinishStageAsync(int delayMilliseconds, int run)
    {
        try
        {
            await _world.Time.Delay(delayMilliseconds);
            // A stage loaded during the wait (a restart, a jump) replaced the one that was won, and a
            // forced revert took the win back: moving on now would skip past the stage the player
            // is looking at.
            if (run != _stageRun) return;
            // No interstitial after a level's first stage, nor after its last.
            if (_gameState.HasNextStage && _gameState.CurrentStage != 0)
                _ads.ShowInterstitial(_ =>
                {
                    if (run == _stageRun) _signalBus.Fire(new LoadNextStage());
                }, "after_stage_end");
            else
                _signalBus.Fire(new LoadNextStage());
        }
        catch (Exception e)
        {
            Log.Error($"Moving on after a won stage failed: {e}");
        }
    }

    /// <summary>
    /// Reports the level's counters before zeroing them, and animates the entities before the list
    /// is emptied. With the grid dropped, LaunchStage does nothing until another stage is loaded.
    /// </summary>
    public void OnLevelCompleted()
    {
        _analytics.LevelCompleted(_sessionInfo.LevelSessionAttempts, _sessionInfo.LevelRevivesCount, _sessionInfo.LevelUndoClicks);
        _sessionInfo.LevelUndoClicks = 0;
        _sessionInfo.LevelRevivesCount = 0;
        _sessionInfo.LevelSessionAttempts = 0;
        _preferences.Save();
        foreach (var c in _controllers)
            if (c.IsAttached && c is IAnimated animated) animated.OnLevelCompleted();
        _controllers.Clear();
        _grid = null;
        _feedback.LevelCompleted();
    }

    public void RevertTurn(bool force)
    {
        if (!force && (_isPaused || _isInTurn)) return;
        _undo.PopFrame(Revertables());
        if (!force) return;
        // A forced revert (a revive) puts the stage back in play, so it must be able to end again.
        NewRun();
        IsPaused = false;
    }
}
