/*
 * Adds only a distinct type to the Target it inherits.
 */
namespace Game.Signals;

public sealed record GoalReached : BaseTargetSignal;
