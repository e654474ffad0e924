using Game.Enity;

namespace Game.Signals;

/// <summary>An entity event about one entity: the target, the collectable or the victim.</summary>
public abstract record BaseTargetSignal
{
    public IGameEntityController? Target { get; set; }
}
