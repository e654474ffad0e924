namespace Engine.Input;

/// <summary>
/// Answers whether a screen point lies on an interactive element (an active button); a press that
/// starts there is a click, so swipe sources ignore it.
/// </summary>
public interface IPointerCapture
{
    bool IsOverInteractive(Vec2 screenPosition);

    /// <summary>
    /// True while a layer that hides the whole game is up (the splash, an ad): no press, touch or key
    /// reaches the game beneath it.
    /// </summary>
    bool IsGameCovered { get; }

    /// <summary>
    /// True while a layer takes every swipe meant for the game beneath it (a panel or window that
    /// has the keyboard focus): presses on its buttons still click, nothing moves the board.
    /// </summary>
    bool TakesSwipes => IsGameCovered;
}
