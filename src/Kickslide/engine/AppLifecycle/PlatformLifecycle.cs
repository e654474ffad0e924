namespace Engine.AppLifecycle;

/// <summary>
/// The lifecycle hook the platform pieces drive. Each report is raised only when it changes the
/// state, so two pieces reporting the same pause (a minimised window under an ad) are seen once.
/// </summary>
public sealed class PlatformLifecycle : IAppLifecycle
{
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;

    public event Action<bool>? Paused;
    public event Action<bool>? FocusChanged;

    public void ReportPaused(bool isPaused)
    {
        if (IsPaused == isPaused) return;
        IsPaused = isPaused;
        Paused?.Invoke(isPaused);
    }

    public void ReportFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
    }
}
