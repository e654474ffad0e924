/*
 * Fires GoalReached for the target, then notifies the goal. At priority 400 it is tried only after
 * lower-numbered handlers, such as the catcher's 100, decline the pair.
 */
using Engine.Signals;
using Game.Enity;
using Game.Signals;

namespace Game.Collision;

public sealed class TargetGoalCollision : BaseCollisionHandler<ITarget, IGoal>
{
    private readonly SignalBus _signalBus;

    public TargetGoalCollision(SignalBus signalBus) => _signalBus = signalBus;

    public override int Priority => 400;

    public override void OnCollision(IGameEntityController sbj, IGameEntityController obj)
    {
        _signalBus.Fire(new GoalReached { Target = sbj });
        ((IGoal)obj).OnGoal();
    }
}
