using Game.Enity;

namespace Game.Collision;

/// <summary>A patrolling entity meets something solid and turns back, unless it moves away ahead of it.</summary>
public sealed class DynamicSolidCollision : BaseCollisionHandler<IDynamic, ISolid>
{
    public override int Priority => 600;

    public override void OnCollision(IGameEntityController sbj, IGameEntityController obj)
    {
        if (obj is IMovable { IsMoving: true } && obj.Direction == sbj.Direction) return;
        ((IDynamic)sbj).StepBack();
    }
}
