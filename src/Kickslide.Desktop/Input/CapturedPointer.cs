using Engine.Input;

namespace Kickslide.Desktop.Input;

/// <summary>
/// The platform pointer with every press hidden that starts on an interactive element: such a
/// press is a click for the interface, not the start of a swipe. Updated once per frame.
/// </summary>
public sealed class CapturedPointer : IPointerSource
{
    private readonly PlatformInput _input;
    private bool _captured;

    public CapturedPointer(PlatformInput input) => _input = input;

    public Vec2 PointerPosition => _input.Pointer.PointerPosition;
    public bool PrimaryWentDown { get; private set; }
    public bool PrimaryWentUp { get; private set; }
    public bool PrimaryHeld => _input.Pointer.PrimaryHeld && !_captured;

    public void Update()
    {
        var p = _input.Pointer;
        PrimaryWentDown = false;
        PrimaryWentUp = false;
        if (p.PrimaryWentDown)
        {
            _captured = _input.PointerCapture?.IsOverInteractive(p.PointerPosition) == true;
            PrimaryWentDown = !_captured;
        }
        if (p.PrimaryWentUp)
        {
            PrimaryWentUp = !_captured;
            _captured = false;
        }
    }
}
