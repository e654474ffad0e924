namespace Kickslide.Tests.Desktop;

/// <summary>A table of cases that need a real window; it skips itself, saying why, where none can open.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DesktopProcess.WindowProblem is { } problem) Skip = "needs a display: " + problem;
    }
}
