/*
 * Reports a pickup by firing ItemCollected with the collectable as target; the handler itself
 * changes neither entity, so removal and scoring are up to the signal's subscribers.
 */
using Engine.Signals;
using Game.Enity;
using Game.Signals;

namespace Game.Collision;

public sealed class CollectableCollectorCollision : BaseCollisionHandler<ICollectable, ICollector>
{
    private readonly SignalBus _signalBus;

    public CollectableCollectorCollision(SignalBus signalBus) => _signalBus = signalBus;

    public override int Priority => 300;

    public override void OnCollision(IGameEntityController sbj, IGameEntityController obj) =>
        _signalBus.Fire(new ItemCollected { Target = sbj });
}
