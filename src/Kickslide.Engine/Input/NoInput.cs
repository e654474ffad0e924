namespace Engine.Input;

/// <summary>A platform without touch screen or pointer (headless runs).</summary>
public sealed class NoInput : ITouchSource, IPointerSource
{
    public int TouchCount => 0;
    public Touch GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index));
    public Vec2 PointerPosition => Vec2.Zero;
    public bool PrimaryWentDown => false;
    public bool PrimaryWentUp => false;
    public bool PrimaryHeld => false;
}
