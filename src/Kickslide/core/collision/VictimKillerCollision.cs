/*
 * Fires VictimKilled for the victim, then notifies the killer. Priority 200 places it ahead of
 * pickups at 300 and bouncer pushes at 500 when several handlers fit.
 */
using Engine.Signals;
using Game.Enity;
using Game.Signals;

namespace Game.Collision;

public sealed class VictimKillerCollision : BaseCollisionHandler<IVictim, IKiller>
{
    private readonly SignalBus _signalBus;

    public VictimKillerCollision(SignalBus signalBus) => _signalBus = signalBus;

    public override int Priority => 200;

    public override void OnCollision(IGameEntityController sbj, IGameEntityController obj)
    {
        _signalBus.Fire(new VictimKilled { Target = sbj });
        ((IKiller)obj).OnKill();
    }
}
