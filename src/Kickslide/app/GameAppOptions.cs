namespace Kickslide.App;

/// <summary>How a run is set up: where content is read, where the game writes, the seed, and whether the splash runs.</summary>
public sealed class GameAppOptions
{
    /// <summary>The content folder; null finds it beside the executable or up from the working directory.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Where everything the game writes goes; null is the user's config folder.</summary>
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    /// <summary>Starts with the game scene at once instead of the splash (measurements, tests).</summary>
    public bool SkipSplash { get; init; }

    /// <summary>Sees every signal of the game scene's bus (tools).</summary>
    public Action<object>? SignalTrace { get; init; }

    /// <summary>The folder of the preferences, settings and remote configuration: <see cref="DataDir"/>, or the user's config folder.</summary>
    public string ResolveDataDir() => Engine.Prefs.PreferencesLocation.ConfigDirectory(DataDir);

    /// <summary>Where logs and event files go: <see cref="DataDir"/>, or the user's state folder.</summary>
    public string ResolveStateDir()
    {
        if (!string.IsNullOrEmpty(DataDir)) return System.IO.Path.GetFullPath(DataDir);
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !System.IO.Path.IsPathRooted(state))
        {
            state = OperatingSystem.IsLinux()
                ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        }
        return System.IO.Path.Combine(state, "kickslide");
    }
}
