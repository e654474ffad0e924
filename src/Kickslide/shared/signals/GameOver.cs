/*
 * Carries no data; the record type itself is the message.
 */
namespace Game.Signals;

public sealed record GameOver;
