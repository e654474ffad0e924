/*
 * Has no payload, so any two instances compare equal.
 */
namespace Game.Signals;

public sealed record GameStarted;
