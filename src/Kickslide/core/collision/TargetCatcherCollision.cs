/*
 * Fires TargetCaught for the target, then notifies the catcher. Priority 100 puts it before the
 * goal handler's 400, so an object that is both counts as a catch.
 */
using Engine.Signals;
using Game.Enity;
using Game.Signals;

namespace Game.Collision;

public sealed class TargetCatcherCollision : BaseCollisionHandler<ITarget, ICatcher>
{
    private readonly SignalBus _signalBus;

    public TargetCatcherCollision(SignalBus signalBus) => _signalBus = signalBus;

    public override int Priority => 100;

    public override void OnCollision(IGameEntityController sbj, IGameEntityController obj)
    {
        _signalBus.Fire(new TargetCaught { Target = sbj });
        ((ICatcher)obj).OnCatch();
    }
}
