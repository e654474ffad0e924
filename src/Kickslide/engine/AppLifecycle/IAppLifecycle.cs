namespace Engine.AppLifecycle;

/// <summary>
/// The application's lifecycle as the platform reports it: paused and resumed (an overlay such as
/// an ad covering the game, the window minimised) and focus gained or lost.
/// </summary>
public interface IAppLifecycle
{
    bool IsPaused { get; }
    bool HasFocus { get; }

    /// <summary>True when the app is paused, false when it resumes; raised on the main thread.</summary>
    event Action<bool>? Paused;

    /// <summary>True when the app gains focus, false when it loses it; raised on the main thread.</summary>
    event Action<bool>? FocusChanged;
}
