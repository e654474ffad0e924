namespace Engine.Input;

/// <summary>The platform's pointer (mouse), polled once per frame; positions in pixels, y up.</summary>
public interface IPointerSource
{
    Vec2 PointerPosition { get; }
    bool PrimaryWentDown { get; }
    bool PrimaryWentUp { get; }
    bool PrimaryHeld { get; }
}
