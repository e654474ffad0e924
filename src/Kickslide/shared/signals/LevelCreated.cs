/*
 * Holds no reference to the level; only the type is conveyed.
 */
namespace Game.Signals;

public sealed record LevelCreated;
