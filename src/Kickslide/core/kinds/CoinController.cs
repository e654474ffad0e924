using Engine;
using Game.Enity;
using Game.Undo;
using Serialization;

namespace Game.Entity;

[SerializableType(SerializableEntityType.Score)]
public class CoinController : BaseGameEntityController, ICollectable, IRevertable
{
    public float _value = 1f;
    private UndoComponent? _undoComponent;

    public float Value
    {
        get => _value;
        set => _value = value;
    }

    // A coin never moves, but picking it up detaches it: undo must bring it back like a scored ball.
    [Inject]
    public void Constructor(UndoComponent? undoComponent)
    {
        _undoComponent = undoComponent;
        _undoComponent?.Bind(this);
    }

    public void Revert(IUndoFrame? frame) => _undoComponent?.Revert(frame);

    public void Record(IUndoFrame frame) => _undoComponent?.Record(frame);

    protected internal override void OnDestroy()
    {
        _undoComponent?.Unbind();
        base.OnDestroy();
    }
}
