using Engine;
using Game.Enity;
using Game.Grid;
using Serialization;

namespace Game.Entity;

/// <summary>The ball: rolls when kicked, must reach a goal, spins while it rolls.</summary>
[SerializableType(SerializableEntityType.Target)]
public class BallController : BasePusherController, IBouncer, ITarget, ICollector
{
    private readonly List<Vec3> _spins = new(4);
    private IRandomSource? _random;

    [Inject]
    public void Constructor(IRandomSource? random) => _random = random;

    /// <summary>A ball pushes another ball only while it rolls.</summary>
    public override bool IsActive => IsMoving;

    /// <summary>Spins being played, in degrees per frame about the model's x, y and z axes.</summary>
    public IReadOnlyList<Vec3> Spins => _spins;

    protected internal override bool WantsUpdate => true;

    public override void OnPush() { }

    public override void Move(GridPosition dir)
    {
        base.Move(dir);
        if (_random is null || View is null) return;
        // Each kick adds its own spin; they all end the first frame the ball is found still.
        var spin = new Vec3(_random.Next(-40, 40), _random.Next(-40, 40), _random.Next(-40, 40));
        _spins.Add(spin);
        Model?.Rotate(spin);
    }

    private SceneObject? Model => GameObject.GetComponentInChildren<ModelRenderer>(includeInactive: true)?.GameObject;

    protected internal override void Update()
    {
        if (_spins.Count == 0) return;
        if (!IsMoving)
        {
            _spins.Clear();
            return;
        }
        var model = Model;
        if (model is null) return;
        for (var i = 0; i < _spins.Count; i++) model.Rotate(_spins[i]);
    }
}
