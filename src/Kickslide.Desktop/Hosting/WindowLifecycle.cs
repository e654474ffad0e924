using Engine.AppLifecycle;
using Raylib_cs;

namespace Kickslide.Desktop.Hosting;

/// <summary>
/// What the window tells the app about itself: focus as it comes and goes, and a pause while the
/// window is minimised or, once it has had focus, while another window has it. The pause is the
/// window's own hold on the lifecycle and is passed on only when it changes, so it neither ends
/// nor repeats a pause that someone else holds (an ad card over the game).
/// </summary>
public sealed class WindowLifecycle
{
    private readonly AppLifecycleSource _lifecycle;
    private bool _hadFocus;
    private bool _paused;

    public WindowLifecycle(AppLifecycleSource lifecycle) => _lifecycle = lifecycle;

    /// <summary>Whether the window holds the app paused now.</summary>
    public bool Paused => _paused;

    /// <summary>Reads the open window's state; call once per frame.</summary>
    public void Poll() => Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());

    public void Update(bool focused, bool minimised)
    {
        _lifecycle.SetFocus(focused);
        _hadFocus |= focused;
        var paused = minimised || (_hadFocus && !focused);
        if (paused == _paused) return;
        _paused = paused;
        _lifecycle.SetPaused(this, paused);
    }
}
