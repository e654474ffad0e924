namespace Engine.Prefs;

/// <summary>Where the preferences file lives: under --data-dir when given, else the user's config folder.</summary>
public static class PreferencesLocation
{
    public const string AppFolder = "kickslide";

    public static string ConfigDirectory(string? dataDir = null)
    {
        if (!string.IsNullOrEmpty(dataDir)) return Path.GetFullPath(dataDir);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // A relative XDG value is to be ignored, not resolved against the working directory.
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(home, ".config", AppFolder);
        }
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(appData, "Kickslide");
    }

    public static string FilePath(string? dataDir = null) => Path.Combine(ConfigDirectory(dataDir), FilePreferences.DefaultFileName);
}
