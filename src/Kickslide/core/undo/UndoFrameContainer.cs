namespace Game.Undo;

/// <summary>One recorded turn: an undo frame per owner id.</summary>
public sealed class UndoFrameContainer
{
    private readonly Dictionary<int, IUndoFrame> _frames = new();

    public int Count => _frames.Count;

    public void Put(int ownerId, IUndoFrame frame) => _frames[ownerId] = frame;

    public IUndoFrame? Get(int ownerId) => _frames.TryGetValue(ownerId, out var f) ? f : null;
}
