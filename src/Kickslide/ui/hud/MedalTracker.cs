using Game.Progress;

namespace Game.UI;

/// <summary>
/// Follows the current stage toward its medal: the medal the line is on its way to (the swipes so
/// far against par, capped at silver once a hint has shown an arrow), and on a played-out win the
/// medal it earned, written into the medal book. A hint marks its stage until another stage is
/// loaded: restarting does not make the line it showed unseen. A skip earns nothing.
/// </summary>
public sealed class MedalTracker
{
    private readonly GameController _game;
    private readonly SwipeCounter _swipes;
    private readonly HintService _hints;
    private readonly IGameState? _gameState;
    private readonly MedalBook? _book;
    private readonly Dictionary<int, StageResult?> _level = new();
    private string? _hintedStage;
    private bool _decided;

    public MedalTracker(GameController game, SwipeCounter swipes, HintService hints, IGameState? gameState = null, MedalBook? book = null)
    {
        _game = game;
        _swipes = swipes;
        _hints = hints;
        _gameState = gameState;
        _book = book;
    }

    /// <summary>True once a hint showed its arrow on the stage in play.</summary>
    public bool Hinted => _swipes.StageKey is { } key && (_hintedStage == key || _hints.Direction is not null);

    /// <summary>
    /// The best medal the line so far can still earn: a stage not yet won needs one swipe more at
    /// least, so a line at par without the win is already on its way to silver. None where the
    /// stage has no par.
    /// </summary>
    public Medal OnItsWay => MedalRules.For(_game.Outcome == StageOutcome.Won ? _swipes.Count : _swipes.Count + 1,
        _swipes.Par, _swipes.FairPar, Hinted);

    /// <summary>
    /// This pass through the level, by stage index: what each won stage earned, null for a skipped
    /// one. A new level (a restart of this one too) starts empty.
    /// </summary>
    public IReadOnlyDictionary<int, StageResult?> LevelResults => _level;

    /// <summary>Before the board changes (a swipe, an undo, a new stage): an arrow on show is a hint seen.</summary>
    public void NoteHint()
    {
        if (_hints.Direction is not null && _swipes.StageKey is { } key) _hintedStage = key;
    }

    public void OnLevelCreated() => _level.Clear();

    /// <summary>After the swipe counter has read the new stage.</summary>
    public void OnStageLoaded()
    {
        _decided = false;
        if (_hintedStage != _swipes.StageKey) _hintedStage = null;
    }

    /// <summary>
    /// After the turn loop has handled the win: one that it refused (the stage was lost first) or a
    /// second one for the same board earns nothing.
    /// </summary>
    public void OnStageCompleted(bool skipped)
    {
        if (_decided || _game.Outcome != StageOutcome.Won) return;
        _decided = true;
        NoteHint();
        var stage = _gameState?.CurrentStage ?? -1;
        if (skipped || _swipes.StageKey is not { } key)
        {
            Remember(stage, null);
            return;
        }
        var medal = MedalRules.For(_swipes.Count, _swipes.Par, _swipes.FairPar, Hinted);
        var record = (_gameState as GameState)?.Outside?.Record;
        Remember(stage, record?.Invoke(medal, _swipes.Count) ?? _book?.Record(key, medal, _swipes.Count)
                        ?? new StageResult(key, medal, _swipes.Count, null, new StageBest(medal, _swipes.Count)));
    }

    /// <summary>What a stage of this pass earned (null: skipped), as the level-complete window will show it.</summary>
    internal void Remember(int stage, StageResult? result) => _level[stage] = result;
}
