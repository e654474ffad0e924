namespace Game.Signals;

/// <summary>A swipe turned into one of (±1, 0, 0), (0, 0, ±1).</summary>
public sealed record InputMove : IInputEvent
{
    public Vec3 Direction { get; set; }
}
