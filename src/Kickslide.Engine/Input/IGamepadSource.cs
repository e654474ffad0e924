namespace Engine.Input;

/// <summary>The platform's first gamepad as one poll found it: plugged in or not, buttons held, the left stick.</summary>
public interface IGamepadSource
{
    bool IsConnected { get; }

    bool IsDown(PadButton button);

    /// <summary>The left stick, each axis from −1 to 1, x right and y up.</summary>
    Vec2 LeftStick { get; }
}
