using System.Numerics;
using Engine;
using Engine.Input;

namespace Kickslide.Desktop.Editor;

/// <summary>
/// The editor window's view of the world's input devices, as one step sees them (the engine's
/// abstraction the game reads too, so every press and key reaches the editor exactly once). The
/// window lays its furniture out with y running down from the top, the devices report y up: the
/// pointer is turned here, in one place.
/// </summary>
public sealed class EditorInputView(World world)
{
    private PlatformInput Input => world.Input;

    /// <summary>The pointer in window pixels, y down.</summary>
    public Vector2 Pointer
    {
        get
        {
            var p = Input.Pointer.PointerPosition;
            return new Vector2(p.X, world.ScreenSize.Y - p.Y);
        }
    }

    public bool Pressed(Key key) => Input.Keyboard.WasPressed(key);

    /// <summary>Sent a repeat in this step while held (text fields delete on it).</summary>
    public bool Repeated(Key key) => Input.Keyboard.WasRepeated(key);

    public bool Held(Key key) => Input.Keyboard.IsDown(key);

    public bool Ctrl => Held(Key.LeftControl) || Held(Key.RightControl);

    public bool Shift => Held(Key.LeftShift) || Held(Key.RightShift);

    public string TypedText => Input.Keyboard.TypedText;

    public float Wheel => Input.Pointer.WheelMove;

    public bool WentDown(PointerButton button) =>
        button == PointerButton.Primary ? Input.Pointer.PrimaryWentDown : Input.Pointer.SecondaryWentDown;

    public bool WentUp(PointerButton button) =>
        button == PointerButton.Primary ? Input.Pointer.PrimaryWentUp : Input.Pointer.SecondaryWentUp;

    public bool Held(PointerButton button) =>
        button == PointerButton.Primary ? Input.Pointer.PrimaryHeld : Input.Pointer.SecondaryHeld;

    public IClipboard Clipboard => Input.Clipboard;
}
