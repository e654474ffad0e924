using Ads;
using Engine;
using Microsoft.Extensions.Configuration;

namespace Kickslide.Desktop.Audio;

/// <summary>
/// "Audio:Enabled" (KICKSLIDE_Audio__Enabled in the environment): whether the game opens a sound
/// device at all. Off, it plays nothing and costs nothing; meant for machines without sound.
/// Read like the other settings: the shipped settings file, then the user's, then the environment.
/// </summary>
public static class AudioSettings
{
    public const string EnabledKey = "Audio:Enabled";

    public static bool Enabled(IConfiguration configuration)
    {
        var text = configuration[EnabledKey]?.Trim();
        if (string.IsNullOrEmpty(text)) return true;
        if (bool.TryParse(text, out var b)) return b;
        if (text == "1") return true;
        if (text == "0") return false;
        Log.Error($"{EnabledKey} must be true or false; sound stays on.");
        return true;
    }

    /// <summary>The setting from the shipped settings, the user's settings file (when given) and the environment.</summary>
    public static bool Load(ContentStore content, string? userSettingsFile) =>
        Enabled(AdsSettings.BuildConfiguration(content.PathOf("settings", AdsSettings.SETTINGS_NAME), userSettingsFile));
}
