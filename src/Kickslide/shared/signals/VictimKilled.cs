/*
 * Passes the entity concerned in the inherited Target, null until set.
 */
namespace Game.Signals;

public sealed record VictimKilled : BaseTargetSignal;
