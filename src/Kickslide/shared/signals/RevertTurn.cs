/*
 * Request with one flag, Force, which is false unless set.
 */
namespace Game.Signals;

public sealed record RevertTurn
{
    public bool Force { get; set; }
}
