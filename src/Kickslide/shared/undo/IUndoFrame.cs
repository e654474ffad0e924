/*
 * Keyed store that IRevertable objects write in Record and read in Revert.
 */
namespace Game.Undo;

public interface IUndoFrame
{
    void Put(object key, object? value);
    object? Get(object key);
}
