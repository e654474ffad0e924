using Engine.Input;
using Raylib_cs;

namespace Kickslide.Desktop.Input;

/// <summary>
/// The window library's first gamepad, read as it stands: plugged in or not, the buttons held, the
/// left stick (its y turned to point up). The engine makes presses of it once per step, so a pad
/// plugged in or pulled out while playing is simply there or not from the next step on.
/// </summary>
public sealed class RaylibGamepad : IGamepadSource
{
    private const int Pad = 0;

    public bool IsConnected => Raylib.IsGamepadAvailable(Pad);

    public bool IsDown(PadButton button) => Raylib.IsGamepadButtonDown(Pad, Map(button));

    public Vec2 LeftStick => new(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));

    private static GamepadButton Map(PadButton button) => button switch
    {
        PadButton.Up => GamepadButton.LeftFaceUp,
        PadButton.Down => GamepadButton.LeftFaceDown,
        PadButton.Left => GamepadButton.LeftFaceLeft,
        PadButton.Right => GamepadButton.LeftFaceRight,
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.Start => GamepadButton.MiddleRight,
        _ => GamepadButton.Unknown,
    };
}
