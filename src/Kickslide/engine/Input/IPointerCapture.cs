namespace Engine.Input;

/// <summary>
/// Answers whether a screen point lies on an interactive element (an active button); a press that
/// starts there is a click, so swipe sources ignore it.
/// </summary>
public interface IPointerCapture
{
    bool IsOverInteractive(Vec2 screenPosition);
}
