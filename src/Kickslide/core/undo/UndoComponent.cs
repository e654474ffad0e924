/*
 * Bridges an entity controller and an undo frame. Bind has to come before Record or Revert, since
 * both do nothing while no controller is bound. Record writes three values under fixed keys, and
 * Revert reads them back by the same keys.
 */
using Game.Enity;
using Game.Grid;

namespace Game.Undo;

/// <summary>Records and restores one entity's cell, facing and attachment.</summary>
public sealed class UndoComponent : IRevertable
{
    public const string POSITION_PROPERTY = "position";
    public const string DIRECTION_PROPERTY = "direction";
    public const string IS_ATTACHED_PROPERTY = "isAttached";

    private IGameEntityController? _controller;

    public IGameEntityController? Controller => _controller;

    public void Bind(IGameEntityController controller) => _controller = controller;

    public void Unbind() => _controller = null;

    public void Record(IUndoFrame frame)
    {
        if (_controller is null) return;
        frame.Put(POSITION_PROPERTY, _controller.Position);
        frame.Put(DIRECTION_PROPERTY, _controller.Direction);
        frame.Put(IS_ATTACHED_PROPERTY, _controller.IsAttached);
    }

    public void Revert(IUndoFrame? frame)
    {
        if (frame is null || _controller is null) return;
        // Attachment goes first, so the recorded cell and facing are written after whatever Attach
        // or Detach does. It is switched only on a difference: recorded true and now false calls
        // Attach.
        if (frame.Get(IS_ATTACHED_PROPERTY) is bool wasAttached && wasAttached != _controller.IsAttached)
        {
            if (wasAttached) _controller.Attach();
            else _controller.Detach();
        }
        if (frame.Get(POSITION_PROPERTY) is GridPosition p) _controller.Position = p;
        if (frame.Get(DIRECTION_PROPERTY) is GridPosition d) _controller.Direction = d;
    }
}
