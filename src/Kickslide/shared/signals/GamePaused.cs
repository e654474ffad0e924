/*
 * Serves both pausing and resuming: IsPaused holds the state, false by default.
 */
namespace Game.Signals;

public sealed record GamePaused
{
    public bool IsPaused { get; set; }
}
