namespace Engine.AppLifecycle;

/// <summary>
/// The lifecycle notifications as the platform layer drives them (the window on its focus and
/// minimise changes, the script runner on its commands, an ad covering the game). Only changes are
/// passed on. Focus is not reported until the application has had focus once: the first focus of a
/// run is the start of the app, which the session tracking counts on its own, so reporting it as
/// well would count the session twice. Several parties may hold the app paused at once (the window
/// minimised while an ad covers it): the app is paused while any of them holds it, so one party's
/// resume does not end another's pause.
/// </summary>
public sealed class AppLifecycleSource : IAppLifecycle
{
    private readonly HashSet<object> _pausedBy = new(ReferenceEqualityComparer.Instance);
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
    public bool IsPaused => _pausedBy.Count > 0;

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

    /// <summary>The platform's own pause (the script runner's command); raises <see cref="PauseChanged"/> when the app's state changed.</summary>
    public void SetPaused(bool paused) => SetPaused(this, paused);

    /// <summary>
    /// Holds the app paused on behalf of <paramref name="holder"/>, or lets go; <see cref="PauseChanged"/>
    /// is raised only when the app as a whole goes from running to paused or back.
    /// </summary>
    public void SetPaused(object holder, bool paused)
    {
        var was = IsPaused;
        if (paused) _pausedBy.Add(holder);
        else _pausedBy.Remove(holder);
        if (IsPaused != was) PauseChanged?.Invoke(IsPaused);
    }
}
