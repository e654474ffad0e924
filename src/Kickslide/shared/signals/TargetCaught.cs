/*
 * Shares its shape with GoalReached but is declared as a separate signal.
 */
namespace Game.Signals;

public sealed record TargetCaught : BaseTargetSignal;
