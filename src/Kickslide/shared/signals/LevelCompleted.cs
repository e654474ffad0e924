/*
 * Empty record: a receiver learns nothing beyond the signal's type.
 */
namespace Game.Signals;

public sealed record LevelCompleted;
