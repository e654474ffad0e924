using Engine;
using Game.Enity;
using Game.Grid;

namespace Game.Entity;

/// <summary>Continuous motion of one entity: a velocity in world units per second.</summary>
public sealed class MovementComponent : IMovable, IKinetic
{
    private readonly IGameGridSnapper _gridSnapper;
    private IKinetic? _kinetic;

    public MovementComponent(IGameGridSnapper gridSnapper) => _gridSnapper = gridSnapper;

    public bool IsMoving { get; private set; }
    public Vec3 Velocity { get; private set; }

    /// <summary>Unit vector of the last <see cref="Move"/>; kept after <see cref="Stop"/>.</summary>
    public Vec3 Direction { get; private set; }

    public float Speed
    {
        get => _kinetic?.Speed ?? 0f;
        set { if (_kinetic is not null) _kinetic.Speed = value; }
    }

    public float TurnSpeed
    {
        get => _kinetic?.TurnSpeed ?? 0f;
        set { if (_kinetic is not null) _kinetic.TurnSpeed = value; }
    }

    public AnimationCurve? SpeedCurve => _kinetic?.SpeedCurve;

    public void Move(GridPosition dir)
    {
        Velocity = _gridSnapper.GetWorldDirection(dir) * Speed;
        Direction = Velocity == Vec3.Zero ? Vec3.Zero : Vec3.Normalize(Velocity);
        IsMoving = true;
    }

    public void Stop()
    {
        IsMoving = false;
        Velocity = Vec3.Zero;
    }

    public Vec3 Step(float time) => Velocity * time;

    /// <summary>
    /// Puts the motion back exactly as another copy of the board had it (a replay that has to
    /// stand where a running game stands, keepers mid-stride included).
    /// </summary>
    internal void Restore(bool isMoving, Vec3 velocity, Vec3 direction)
    {
        IsMoving = isMoving;
        Velocity = velocity;
        Direction = direction;
    }

    public void Init(IKinetic kinetic) => _kinetic = kinetic;

    /// <summary>
    /// Unlike Stop, this also forgets the last direction and the speed source; Init is needed
    /// before moving again.
    /// </summary>
    public void Dispose()
    {
        Stop();
        Direction = Vec3.Zero;
        _kinetic = null;
    }
}
