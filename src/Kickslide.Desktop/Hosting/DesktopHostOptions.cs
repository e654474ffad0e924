namespace Kickslide.Desktop.Hosting;

public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "Kickslide";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Whether Esc closes the window (tools do; the game keeps Esc for itself).</summary>
    public bool ExitOnEscape { get; init; }

    /// <summary>Frames the timing figures skip at the start, while caches warm up.</summary>
    public int WarmupFrames { get; init; } = 60;

    /// <summary>Multisampled edges; costly on a software renderer.</summary>
    public bool Antialias { get; init; } = true;

    /// <summary>Run as fast as possible instead of at the game's target rate (measurements).</summary>
    public bool Uncapped { get; init; }

    /// <summary>The data folder given on the command line (its settings.json is read for the sound switch).</summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// Asked when the window's close button is pressed; false keeps the window open (a tool with
    /// unsaved work asks its user first). Null closes at once.
    /// </summary>
    public Func<bool>? CanClose { get; init; }

    /// <summary>
    /// A pause after every frame is shown: the window then draws as a slow or loaded machine would,
    /// which is how the game is checked to play the same there. Zero adds nothing.
    /// </summary>
    public TimeSpan FrameDelay { get; init; }

    /// <summary>
    /// The frame rate while <see cref="DesktopHost.InBackground"/> is set (the window unfocused or
    /// minimised, the game paused): a few pictures a second keep it looking alive at a fraction of
    /// the cost. Zero keeps the full rate.
    /// </summary>
    public int BackgroundFrameRate { get; init; }

    /// <summary>Ask for the display's full pixel density (a sharp picture on a high-DPI screen, the same layout).</summary>
    public bool HighDpi { get; init; } = true;
}
