namespace Kickslide.Tests.Ads;

/// <summary>A fact that needs a display to open a window; without one it is skipped with that reason.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "needs a display (run under xvfb-run, as .ci/run does)";
    }
}
