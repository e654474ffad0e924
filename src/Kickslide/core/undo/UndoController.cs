/*
 * Keeps the state from before each move so that turns can be undone. The turn loop calls
 * RecordFrame before it passes a swipe on, and PopFrame to go back one turn. Both key the frames
 * by OwnerId, which leads each frame back to its owner. Reset drops the history when a stage
 * loads.
 */
using Engine;
using Game.Settings;
using Game.UI;

namespace Game.Undo;

/// <summary>A bounded stack of recorded turns, newest first.</summary>
public sealed class UndoController : IUndoController
{
    private readonly GameplaySettings _gameSettings;
    private readonly IUiController _uiController;
    private readonly List<UndoFrameContainer> _undoStack;

    public UndoController(GameplaySettings gameSettings, IUiController uiController)
    {
        _gameSettings = gameSettings;
        _uiController = uiController;
        _undoStack = new List<UndoFrameContainer>(Math.Clamp(gameSettings.UndoBufferCapacity, 1, GameplaySettings.MaxUndoBufferCapacity));
    }

    public int Count => _undoStack.Count;

    public void RecordFrame(IReadOnlyList<IRevertable> revertables)
    {
        var hud = _uiController.HudController;
        if (hud is not null && !hud.IsBottomBar()) hud.ShowBottomBar(true);
        // The oldest turn leaves first: at capacity 3 with 3 held, index 2 goes and the insert
        // restores 3. Clamping to at least 1 keeps RemoveAt off an empty list.
        if (_undoStack.Count >= Math.Clamp(_gameSettings.UndoBufferCapacity, 1, GameplaySettings.MaxUndoBufferCapacity)) _undoStack.RemoveAt(_undoStack.Count - 1);
        var container = new UndoFrameContainer();
        foreach (var r in revertables)
        {
            var frame = new UndoFrame();
            r.Record(frame);
            container.Put(OwnerId(r), frame);
        }
        _undoStack.Insert(0, container);
    }

    public void PopFrame(IReadOnlyList<IRevertable> revertables)
    {
        // With nothing recorded, the board, bottom bar and tutorial stay untouched.
        if (_undoStack.Count == 0) return;
        var container = _undoStack[0];
        _undoStack.RemoveAt(0);
        foreach (var r in revertables) r.Revert(container.Get(OwnerId(r)));
        if (_undoStack.Count == 0) _uiController.HudController?.ShowBottomBar(false);
        _uiController.TutorialController?.CheckToShowTutorialStep(_undoStack.Count);
    }

    public void Reset() => _undoStack.Clear();

    /// <summary>The identity number of a revertable: the same at record and at revert time.</summary>
    public static int OwnerId(IRevertable r) =>
        r is Component c ? c.InstanceId : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r);
}
