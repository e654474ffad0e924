using System.Globalization;
using Engine;
using Game.Progress;
using Game.Settings;
using Game.Undo;
using Kickslide.App;

namespace Game.UI;

/// <summary>
/// The swipes made on this stage and its par, for the HUD ("3 / 5"). A swipe counts when the turn
/// loop takes it; an undo takes one back when it pops a turn (the buffer may have dropped the
/// oldest); a stage load (a restart too) starts again at 0. The par is the one stored in the
/// content, never worked out here.
/// </summary>
public sealed class SwipeCounter
{
    private readonly GameController _game;
    private readonly IUndoController _undo;
    private readonly IGameState? _gameState;
    private readonly GameLevels? _levels;
    private readonly StageRecords? _records;
    private int _lastUndoDepth;

    public SwipeCounter(GameController game, IUndoController undo, IGameState? gameState = null, GameLevels? levels = null, ContentStore? content = null)
    {
        _game = game;
        _undo = undo;
        _gameState = gameState;
        _levels = levels;
        _records = content is null ? null : StageRecords.Load(content);
        // The interface comes up after the first stage was loaded: that stage's par is read now.
        ReadCurrentStage();
    }

    public int Count { get; private set; }

    /// <summary>The par shown beside the count; a board from outside the campaign (the editor) may set its own.</summary>
    public int? Par { get; set; }

    /// <summary>The fewest swipes of a line that wins in every timing, as the content stores it; null when unknown.</summary>
    public int? FairPar { get; private set; }

    /// <summary>The name the current campaign stage's records are kept under; null off the campaign.</summary>
    public string? StageKey { get; private set; }

    public string Text => Par is { } p ? $"{Count} / {p}" : Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>After the turn loop has seen the swipe: it took it if play was idle.</summary>
    public void OnInputMove()
    {
        if (_game.IsPaused || _game.IsInTurn) return;
        Count++;
        _lastUndoDepth = UndoDepth;
    }

    /// <summary>After the turn loop has handled an undo request: a popped turn is one swipe less.</summary>
    public void OnRevertTurn()
    {
        var depth = UndoDepth;
        if (depth < _lastUndoDepth && Count > 0) Count--;
        _lastUndoDepth = depth;
    }

    public void OnStageLoaded()
    {
        Count = 0;
        _lastUndoDepth = 0;
        ReadCurrentStage();
    }

    private int UndoDepth => _undo is UndoController u ? u.Count : 0;

    private void ReadCurrentStage()
    {
        Par = null;
        FairPar = null;
        StageKey = null;
        if (_gameState is GameState { Outside: { } outside })
        {
            StageKey = outside.Key;
            Par = outside.Par;
            FairPar = outside.FairPar;
            return;
        }
        if (_gameState is null || _levels is null || _records is null) return;
        StageKey = MedalBook.StageKey(_levels, _gameState.CurrentLeague, _gameState.CurrentLevel, _gameState.CurrentStage);
        if (StageKey is null || !_records.Pars.TryGetValue(StageKey, out var record)) return;
        Par = record.Par;
        FairPar = record.FairPar;
    }
}
