namespace Engine.AppLifecycle;

/// <summary>
/// The lifecycle notifications as the platform layer drives them (the window each frame, the script
/// runner on its commands). Only changes are passed on. Focus is not reported until the application
/// has had focus once: the first focus of a run is the start of the app, which the session tracking
/// counts on its own, so reporting it as well would count the session twice.
/// </summary>
public sealed class AppLifecycleSource : IAppLifecycle
{
    private bool _hadFocus;
    private bool _hasFocus;

    /// <param name="startsFocused">
    /// True when the application counts as focused from the start (a scripted run); a window
    /// leaves it false and reports its focus as it sees it.
    /// </param>
    public AppLifecycleSource(bool startsFocused = false)
    {
        _hadFocus = startsFocused;
        _hasFocus = startsFocused;
    }

    public event Action<bool>? FocusChanged;
    public event Action<bool>? PauseChanged;

    public bool HasFocus => _hasFocus;
    public bool IsPaused { get; private set; }

    /// <summary>Reports the focus the platform sees now; raises <see cref="FocusChanged"/> when it changed.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (!_hadFocus)
        {
            if (!hasFocus) return;
            _hadFocus = true;
            _hasFocus = true;
            return;
        }
        if (hasFocus == _hasFocus) return;
        _hasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
    }

    /// <summary>Reports whether the app is paused now; raises <see cref="PauseChanged"/> when it changed.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }
}
