namespace Engine.AppLifecycle;

/// <summary>
/// What the platform tells the game about the application as a whole: the window gaining or losing
/// focus, and the app being paused (minimised, sent to the background) or resumed. Notifications
/// arrive on the main thread.
/// </summary>
public interface IAppLifecycle
{
    /// <summary>The application gained (true) or lost (false) focus.</summary>
    event Action<bool>? FocusChanged;

    /// <summary>The application was paused (true) or resumed (false).</summary>
    event Action<bool>? PauseChanged;

    bool HasFocus { get; }

    bool IsPaused { get; }

    /// <summary>Holds the app paused on behalf of <paramref name="holder"/> (a window that lost focus, a menu), or lets go.</summary>
    void SetPaused(object holder, bool paused);
}
