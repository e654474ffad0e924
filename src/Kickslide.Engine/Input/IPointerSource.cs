namespace Engine.Input;

/// <summary>The platform's pointer (mouse), polled once per frame; positions in pixels, y up.</summary>
public interface IPointerSource
{
    Vec2 PointerPosition { get; }
    bool PrimaryWentDown { get; }
    bool PrimaryWentUp { get; }
    bool PrimaryHeld { get; }

    /// <summary>The secondary (right) button; a pointer without one never presses it.</summary>
    bool SecondaryWentDown => false;

    bool SecondaryWentUp => false;
    bool SecondaryHeld => false;

    /// <summary>How far the wheel turned in this frame, in notches (positive away from the user).</summary>
    float WheelMove => 0f;
}
