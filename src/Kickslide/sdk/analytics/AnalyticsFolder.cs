namespace Platform.Analytics;

/// <summary>
/// Where the desktop analytics stand-ins write their event files: the "analytics" folder inside the
/// state folder (or inside the folder given with --data-dir).
/// </summary>
public sealed class AnalyticsFolder
{
    public const string FolderName = "analytics";

    public AnalyticsFolder(string stateFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateFolder);
        FolderPath = System.IO.Path.Combine(System.IO.Path.GetFullPath(stateFolder), FolderName);
    }

    public string FolderPath { get; }

    /// <summary>The event file of one SDK; <paramref name="fileName"/> is a fixed name of ours, never outside input.</summary>
    public AnalyticsEventFile File(string fileName) => new(System.IO.Path.Combine(FolderPath, fileName));
}
