/*
 * Parameterless request that does not say which stage is meant.
 */
namespace Game.Signals;

public sealed record RestartStage;
