/*
 * Carries an amount as a float, 0 unless the sender sets it.
 */
namespace Game.Signals;

public sealed record ScoreCollected
{
    public float Value { get; set; }
}
