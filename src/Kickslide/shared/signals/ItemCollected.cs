/*
 * Names the entity through the inherited Target, which may be null.
 */
namespace Game.Signals;

public sealed record ItemCollected : BaseTargetSignal;
