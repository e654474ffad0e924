using Game.Enity;

namespace Game.Collision;

/// <summary>A mover runs into something solid and stops in its cell.</summary>
public sealed class SolidSolidCollision : BaseCollisionHandler<ISolid, ISolid>
{
    public override int Priority => 700;
    public override bool IsReversible => false;

    public override void OnCollision(IGameEntityController sbj, IGameEntityController obj)
    {
        if (sbj is not IMovable { IsMoving: true } mover) return;
        // A moving controllable entity does not stop anyone.
        if (obj is IControllable && obj is not IMovable { IsMoving: false }) return;
        var dir = sbj.Direction;
        mover.Stop();
        if (obj.Position == sbj.Position) sbj.Position = sbj.Position - dir;
    }
}
