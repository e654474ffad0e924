namespace Kickslide.Tests.UI;

/// <summary>A test that needs an X display; it skips itself, saying why, when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is not set); run under xvfb-run to include this test.";
    }
}
