using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Microsoft.Extensions.Configuration;

namespace Ads;

/// <summary>
/// The "Ads" settings: the network's app key and how the desktop ad network behaves (how long ads
/// take, how often they fill or fail). Read from configuration, where environment variables
/// (KICKSLIDE_Ads__RewardedSeconds=2) override the settings file.
/// </summary>
public sealed partial class AdsSettings
{
    public const string SECTION = "Ads";
    public const string ENVIRONMENT_PREFIX = "KICKSLIDE_";

    /// <summary>The settings file shipped in the content's settings folder.</summary>
    public const string SETTINGS_NAME = "AppSettings";

    /// <summary>The network's app key, 8 lowercase hexadecimal characters; empty when none was accepted (no ads).</summary>
    public string AppKey { get; init; } = "";

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public double InterstitialMinSeconds { get; init; } = 3;

    /// <summary>Seconds a rewarded ad must be watched before it grants its reward.</summary>
    public double RewardedSeconds { get; init; } = 5;

    /// <summary>Seconds the network takes to load an ad.</summary>
    public double LoadSeconds { get; init; } = 1;

    /// <summary>Share of loads that find an ad, 0 to 1.</summary>
    public double Fill { get; init; } = 1;

    /// <summary>Share of loads that fail with an error, 0 to 1.</summary>
    public double LoadFailRate { get; init; }

    /// <summary>Share of shows that fail with an error, 0 to 1.</summary>
    public double ShowFailRate { get; init; }

    /// <summary>No network: no ad is ever available.</summary>
    public bool Offline { get; init; }

    [GeneratedRegex(@"\A[0-9a-f]{8}\z")]
    private static partial Regex AppKeyPattern();

    public static bool IsValidAppKey(string? key) => key is not null && AppKeyPattern().IsMatch(key);

    /// <summary>
    /// The settings the game runs with: the shipped settings file, then the user's settings file
    /// (the data folder's settings.json, when given), then the environment; later ones win.
    /// </summary>
    public static AdsSettings Load(ContentStore content, string? userSettingsFile = null) =>
        Read(BuildConfiguration(content.PathOf("settings", SETTINGS_NAME), userSettingsFile));

    /// <summary>
    /// Configuration from optional settings files (later ones win) and the environment, which wins
    /// over them all. A settings file that cannot be read is left out with one log line; the other
    /// files, the environment and the defaults still apply.
    /// </summary>
    public static IConfiguration BuildConfiguration(params string?[] settingsFiles)
    {
        var builder = new ConfigurationBuilder();
        foreach (var file in settingsFiles)
        {
            var read = ReadFile(file);
            if (read is not null) builder.AddConfiguration(read);
        }
        return builder.AddEnvironmentVariables(ENVIRONMENT_PREFIX).Build();
    }

    private static IConfiguration? ReadFile(string? settingsFile) => Game.Settings.SettingsFile.Read(settingsFile);

    /// <summary>
    /// Reads the "Ads" section. A value that is not acceptable is refused with one log line naming
    /// the setting, and its default is used; a refused app key is never echoed and means no ads.
    /// </summary>
    public static AdsSettings Read(IConfiguration configuration)
    {
        var section = configuration.GetSection(SECTION);
        var defaults = new AdsSettings();
        var key = section[nameof(AppKey)];
        if (!IsValidAppKey(key))
        {
            Log.Error($"{SECTION}:{nameof(AppKey)} is missing or is not 8 lowercase hexadecimal characters: playing without ads.");
            key = "";
        }
        return new AdsSettings
        {
            AppKey = key!,
            InterstitialMinSeconds = Seconds(section, nameof(InterstitialMinSeconds), defaults.InterstitialMinSeconds),
            RewardedSeconds = Seconds(section, nameof(RewardedSeconds), defaults.RewardedSeconds),
            LoadSeconds = Seconds(section, nameof(LoadSeconds), defaults.LoadSeconds),
            Fill = Share(section, nameof(Fill), defaults.Fill),
            LoadFailRate = Share(section, nameof(LoadFailRate), defaults.LoadFailRate),
            ShowFailRate = Share(section, nameof(ShowFailRate), defaults.ShowFailRate),
            Offline = Flag(section, nameof(Offline), defaults.Offline),
        };
    }

    private const double MaxSeconds = 3600;

    private static double Seconds(IConfigurationSection section, string name, double fallback) =>
        Number(section, name, fallback, 0, MaxSeconds, $"a number of seconds from 0 to {MaxSeconds}");

    private static double Share(IConfigurationSection section, string name, double fallback) =>
        Number(section, name, fallback, 0, 1, "a number from 0 to 1");

    private static double Number(IConfigurationSection section, string name, double fallback, double min, double max, string expected)
    {
        var text = section[name];
        if (text is null) return fallback;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        Log.Error($"{SECTION}:{name} must be {expected}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    private static bool Flag(IConfigurationSection section, string name, bool fallback)
    {
        var text = section[name];
        if (text is null) return fallback;
        if (bool.TryParse(text, out var b)) return b;
        if (text == "1") return true;
        if (text == "0") return false;
        Log.Error($"{SECTION}:{name} must be true or false; using {(fallback ? "true" : "false")}.");
        return fallback;
    }
}
