namespace Kickslide.Editor;

/// <summary>
/// Undo and redo over whole boards. Boards are immutable and small, so a step is simply the board
/// before it; the oldest steps fall off once <see cref="Capacity"/> is reached.
/// </summary>
public sealed class EditHistory
{
    public const int DefaultCapacity = 256;

    private readonly LinkedList<EditorBoard> _undo = new();
    private readonly Stack<EditorBoard> _redo = new();

    public EditHistory(int capacity = DefaultCapacity) => Capacity = Math.Max(1, capacity);

    public int Capacity { get; }
    public int UndoCount => _undo.Count;
    public int RedoCount => _redo.Count;

    /// <summary>Remembers <paramref name="before"/> as the state an undo returns to; a new edit ends the redo line.</summary>
    public void Record(EditorBoard before)
    {
        _undo.AddLast(before);
        if (_undo.Count > Capacity) _undo.RemoveFirst();
        _redo.Clear();
    }

    public EditorBoard? Undo(EditorBoard current)
    {
        if (_undo.Last is not { } last) return null;
        _undo.RemoveLast();
        _redo.Push(current);
        return last.Value;
    }

    public EditorBoard? Redo(EditorBoard current)
    {
        if (_redo.Count == 0) return null;
        _undo.AddLast(current);
        return _redo.Pop();
    }

    public void Clear()
    {
        _undo.Clear();
        _redo.Clear();
    }
}
