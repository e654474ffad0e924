using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Microsoft.Extensions.Configuration;

namespace Platform.Analytics;

/// <summary>
/// The settings of the analytics back ends, the advertising id and the geolocation lookup, read
/// from configuration (a JSON settings file, then environment variables prefixed KICKSLIDE_, with
/// "__" for ":"). A value that does not have its setting's form is refused with one log line that
/// names the setting and never shows the value, since several of them are secrets; the default
/// is used instead.
/// </summary>
public sealed partial class AnalyticsSettings
{
    public const string EnvironmentPrefix = "KICKSLIDE_";

    public const string AllowTrackingKey = "Privacy:AllowTracking";
    public const string AdIdDelaySecondsKey = "Analytics:AdIdDelaySeconds";
    public const string AdIdErrorKey = "Analytics:AdIdError";
    public const string FacebookInitFailsKey = "Analytics:FacebookInitFails";
    public const string GeolocationHostKey = "Geolocation:Host";
    public const string AppMetricaApiKeyKey = "AppMetrica:ApiKey";
    public const string AppsFlyerDevKeyKey = "AppsFlyer:DevKey";
    public const string AppsFlyerAppIdKey = "AppsFlyer:AppId";

    /// <summary>Longest advertising-id delay accepted; longer ones are typing mistakes, not tests.</summary>
    public const double MaxAdIdDelaySeconds = 86400;

    /// <summary>Nothing configured: tracking not allowed, no lookup, no keys.</summary>
    public static AnalyticsSettings Default { get; } = new();

    /// <summary>Whether the user allows tracking; the advertising id is reported only then.</summary>
    public bool AllowTracking { get; init; }

    /// <summary>Seconds the advertising-id answer waits beyond the next frame.</summary>
    public double AdIdDelaySeconds { get; init; }

    /// <summary>When set, the advertising-id request answers with this error.</summary>
    public string? AdIdError { get; init; }

    /// <summary>Makes the Facebook SDK's initialisation fail.</summary>
    public bool FacebookInitFails { get; init; }

    /// <summary>Host (with an optional port) of the IP lookup service; none: no lookup.</summary>
    public string? GeolocationHost { get; init; }

    /// <summary>AppMetrica API key: a UUID of 36 characters. Secret.</summary>
    public string? AppMetricaApiKey { get; init; }

    /// <summary>AppsFlyer dev key: 22 letters and digits. Secret.</summary>
    public string? AppsFlyerDevKey { get; init; }

    /// <summary>Store package identifier given to the attribution SDK.</summary>
    public string? AppsFlyerAppId { get; init; }

    // Never shows a value: the keys are secrets.
    public override string ToString() => nameof(AnalyticsSettings);

    /// <summary>Configuration from an optional JSON file and the KICKSLIDE_ environment variables (the latter win).</summary>
    public static IConfiguration LoadConfiguration(string? settingsFile)
    {
        var env = new ConfigurationBuilder().AddEnvironmentVariables(EnvironmentPrefix);
        if (Game.Settings.SettingsFile.Read(settingsFile) is not { } file) return env.Build();
        return new ConfigurationBuilder().AddConfiguration(file).AddEnvironmentVariables(EnvironmentPrefix).Build();
    }

    /// <summary>Reads and checks every setting; refused ones log a line and keep their default.</summary>
    public static AnalyticsSettings Read(IConfiguration configuration) => new()
    {
        AllowTracking = ReadBool(configuration, AllowTrackingKey),
        AdIdDelaySeconds = ReadDelay(configuration, AdIdDelaySecondsKey),
        AdIdError = Text(configuration, AdIdErrorKey),
        FacebookInitFails = ReadBool(configuration, FacebookInitFailsKey),
        GeolocationHost = ReadChecked(configuration, GeolocationHostKey, IsHost),
        AppMetricaApiKey = ReadChecked(configuration, AppMetricaApiKeyKey, IsApiKey),
        AppsFlyerDevKey = ReadChecked(configuration, AppsFlyerDevKeyKey, v => DevKeyForm().IsMatch(v)),
        AppsFlyerAppId = ReadChecked(configuration, AppsFlyerAppIdKey, v => PackageIdForm().IsMatch(v)),
    };

    public static bool IsApiKey(string value) => value.Length == 36 && Guid.TryParseExact(value, "D", out _);

    /// <summary>A host name or address with an optional port, and nothing else (no scheme, path, user or query).</summary>
    public static bool IsHost(string value)
    {
        if (value.Length is 0 or > 255 || value.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!Uri.TryCreate("https://" + value + "/json/", UriKind.Absolute, out var uri)) return false;
        if (uri.HostNameType is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6)) return false;
        return string.Equals(uri.Authority, value, StringComparison.OrdinalIgnoreCase) && uri.AbsolutePath == "/json/"
               && uri.UserInfo.Length == 0 && uri.Query.Length == 0 && uri.Fragment.Length == 0;
    }

    [GeneratedRegex(@"\A[A-Za-z0-9]{22}\z")]
    private static partial Regex DevKeyForm();

    [GeneratedRegex(@"\A[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z")]
    private static partial Regex PackageIdForm();

    private static string? Text(IConfiguration c, string key)
    {
        var v = c[key];
        return string.IsNullOrWhiteSpace(v) ? null : v.Trim();
    }

    private static void Refuse(string key, string form) =>
        Log.Warning($"Setting {key} is refused: it is not {form}; the default is used.");

    private static string? ReadChecked(IConfiguration c, string key, Func<string, bool> isValid)
    {
        var v = Text(c, key);
        if (v is null || isValid(v)) return v;
        Refuse(key, "of the expected form");
        return null;
    }

    private static bool ReadBool(IConfiguration c, string key)
    {
        var v = Text(c, key);
        if (v is null) return false;
        if (bool.TryParse(v, out var b)) return b;
        if (v == "1") return true;
        if (v == "0") return false;
        Refuse(key, "true or false");
        return false;
    }

    private static double ReadDelay(IConfiguration c, string key)
    {
        var v = Text(c, key);
        if (v is null) return 0;
        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 0 && d <= MaxAdIdDelaySeconds)
            return d;
        Refuse(key, $"a number of seconds from 0 to {MaxAdIdDelaySeconds}");
        return 0;
    }
}
