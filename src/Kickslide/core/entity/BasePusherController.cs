using Game.Enity;
using Game.Grid;

namespace Game.Entity;

public abstract class BasePusherController : BaseKineticController, IPusher
{
    /// <summary>The cell in front of the pusher.</summary>
    public GridPosition PushPosition => StaticPosition + Direction;

    public abstract bool IsActive { get; }

    public abstract void OnPush();
}
