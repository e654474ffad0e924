/*
 * Lets a turn be recorded and later taken back for a list of revertables.
 */
namespace Game.Undo;

public interface IUndoController
{
    void RecordFrame(IReadOnlyList<IRevertable> revertables);
    void PopFrame(IReadOnlyList<IRevertable> revertables);
    void Reset();
}
