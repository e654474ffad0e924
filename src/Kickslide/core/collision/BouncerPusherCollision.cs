using Game.Enity;

namespace Game.Collision;

/// <summary>The pusher sends the bouncer off from the cell in front of it, in its own direction.</summary>
public sealed class BouncerPusherCollision : BaseCollisionHandler<IBouncer, IPusher>
{
    public override int Priority => 500;

    public override bool CanHandle(IGameEntityController sbj, IGameEntityController obj)
    {
        if (!base.CanHandle(sbj, obj)) return false;
        var pusher = (IPusher)obj;
        if (!pusher.IsActive) return false;
        if (obj is IControllable && !((IMovable)sbj).IsMoving) return true;
        if (obj is IBouncer bouncer) return bouncer.IsMoving;
        return true;
    }

    public override void OnCollision(IGameEntityController sbj, IGameEntityController obj)
    {
        var pusher = (IPusher)obj;
        sbj.Position = pusher.PushPosition;
        ((IMovable)sbj).Move(pusher.Direction);
        pusher.OnPush();
    }
}
