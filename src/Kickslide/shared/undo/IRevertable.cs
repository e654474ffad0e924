namespace Game.Undo;

/// <summary>Something that can write its state into an undo frame and take it back.</summary>
public interface IRevertable
{
    /// <summary>Restores from <paramref name="frame"/>; null means nothing was recorded for it.</summary>
    void Revert(IUndoFrame? frame);

    void Record(IUndoFrame frame);
}
