namespace Engine.Input;

/// <summary>The platform's touch screen, polled once per frame.</summary>
public interface ITouchSource
{
    int TouchCount { get; }
    Touch GetTouch(int index);

    /// <summary>
    /// Whole gestures completed in this frame without a finger to draw them (a key press, a swipe
    /// handed in by code), each as its screen delta in pixels; a plain touch screen has none.
    /// </summary>
    int StrokeCount => 0;

    Vec2 GetStroke(int index) => throw new ArgumentOutOfRangeException(nameof(index));
}
