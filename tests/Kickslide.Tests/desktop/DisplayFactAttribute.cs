namespace Kickslide.Tests.Desktop;

/// <summary>A test that needs a real window; it skips itself, saying why, where none can open.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DesktopProcess.WindowProblem is { } problem) Skip = "needs a display: " + problem;
    }
}
