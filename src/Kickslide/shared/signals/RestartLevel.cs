/*
 * Parameterless request that does not say which level is meant.
 */
namespace Game.Signals;

public sealed record RestartLevel;
