/*
 * Names no level, so the receiver must work out which.
 */
namespace Game.Signals;

public sealed record LoadNextLevel;
