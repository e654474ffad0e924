/*
 * Carries no stage index; the receiver has to know it.
 */
namespace Game.Signals;

public sealed record LoadNextStage;
