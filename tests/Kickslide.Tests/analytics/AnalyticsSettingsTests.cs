/*
 * Checks how analytics settings are read from configuration: defaults when nothing is set,
 * well-formed values taken over, malformed ones refused with a log line, and environment variables
 * winning over the settings file. Most tests feed key and value pairs through the Read helper; the
 * last one uses a real temporary file and a real environment variable, which it has to clean up.
 */
using Engine;
using Microsoft.Extensions.Configuration;
using Platform.Analytics;

namespace Kickslide.Tests.Analytics;

[Collection(ProcessEnvironmentCollection.NAME)] // sets KICKSLIDE_ variables
public sealed class AnalyticsSettingsTests
{
    /// <summary>
    /// Builds a fresh in-memory configuration on each call, so no values carry over between calls.
    /// Colons in a key separate section and name.
    /// </summary>
    private static AnalyticsSettings Read(params (string Key, string Value)[] values) =>
        AnalyticsSettings.Read(new ConfigurationBuilder()
            .AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value)))
            .Build());

    [Fact]
    public void Nothing_configured_means_no_tracking_no_lookup_and_no_keys()
    {
        var s = Read();
        Assert.False(s.AllowTracking);
        Assert.Equal(0, s.AdIdDelaySeconds);
        Assert.Null(s.AdIdError);
        Assert.False(s.FacebookInitFails);
        Assert.Null(s.GeolocationHost);
        Assert.Null(s.AppMetricaApiKey);
        Assert.Null(s.AppsFlyerDevKey);
        Assert.Null(s.AppsFlyerAppId);
    }

    [Fact]
    public void Well_formed_values_are_taken()
    {
        // Shows the accepted spellings that are easy to miss: a flag may be "1" as well as "true",
        // the delay may have a fraction, and the host may carry a port.
        var s = Read(("Privacy:AllowTracking", "true"), ("Analytics:AdIdDelaySeconds", "2.5"), ("Analytics:AdIdError", "limited"),
            ("Analytics:FacebookInitFails", "1"), ("Geolocation:Host", "geo.example.net:8443"),
            ("AppMetrica:ApiKey", "0f8fad5b-d9cb-469f-a165-70867728950e"), ("AppsFlyer:DevKey", "aB9sJ7fG6dX0qC1fK0sU4p"),
            ("AppsFlyer:AppId", "com.example.kick_slide"));
        Assert.True(s.AllowTracking);
        Assert.Equal(2.5, s.AdIdDelaySeconds);
        Assert.Equal("limited", s.AdIdError);
        Assert.True(s.FacebookInitFails);
        Assert.Equal("geo.example.net:8443", s.GeolocationHost);
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", s.AppMetricaApiKey);
        Assert.Equal("aB9sJ7fG6dX0qC1fK0sU4p", s.AppsFlyerDevKey);
        Assert.Equal("com.example.kick_slide", s.AppsFlyerAppId);
    }

    /// <summary>
    /// Each row breaks one setting. Hosts with a scheme, path, user part or space are refused, and
    /// so are delays that do parse as numbers but are negative, not a number or too large.
    /// </summary>
    [Theory]
    [InlineData("AppMetrica:ApiKey", "0f9ea6a6c3133e594c286efe3b064325")]        // a UUID, but not in its 36-character form
    [InlineData("AppMetrica:ApiKey", "0f8fad5b-d9cb-469f-a165-70867728950e-x")]
    [InlineData("AppsFlyer:DevKey", "aB3dE5fG7hJ9kL1mN3pQ5")]                     // 21
    [InlineData("AppsFlyer:DevKey", "aB9sJ7fG6dX0qC1fK0sU4p!")]
    [InlineData("AppsFlyer:AppId", "kickslide")]
    [InlineData("AppsFlyer:AppId", "com.example/../x")]
    [InlineData("Geolocation:Host", "https://geo.example.net")]
    [InlineData("Geolocation:Host", "geo.example.net/json/?q=1")]
    [InlineData("Geolocation:Host", "user:secret@geo.example.net")]
    [InlineData("Geolocation:Host", "geo example")]
    [InlineData("Privacy:AllowTracking", "sometimes")]
    [InlineData("Analytics:AdIdDelaySeconds", "-1")]
    [InlineData("Analytics:AdIdDelaySeconds", "NaN")]
    [InlineData("Analytics:AdIdDelaySeconds", "1e9")]
    public void A_malformed_value_is_refused_with_one_line_naming_the_setting_and_never_its_value(string key, string value)
    {
        // Capturing has to start before the read, because refusals are logged while reading.
        using var log = Log.Capture();
        var s = Read((key, value));

        // Exactly one message is allowed, so a second warning from any other setting would fail
        // the test too.
        var line = Assert.Single(log.Messages);
        Assert.Contains(key, line);
        Assert.DoesNotContain(value, line);
        Assert.Equal(Read().AllowTracking, s.AllowTracking);
        Assert.Equal(0, s.AdIdDelaySeconds);
        // The chain is null only if all four settings are null, so one check covers whichever text
        // setting the row broke.
        Assert.Null(s.GeolocationHost ?? s.AppMetricaApiKey ?? s.AppsFlyerDevKey ?? s.AppsFlyerAppId);
    }

    [Fact]
    public void Environment_variables_with_the_prefix_override_the_settings_file_and_a_broken_file_is_reported()
    {
        var dir = Directory.CreateTempSubdirectory("kickslide-settings-");
        try
        {
            var file = Path.Combine(dir.FullName, "settings.json");
            File.WriteAllText(file, """{ "Geolocation": { "Host": "file.example" }, "Analytics": { "AdIdError": "from file" } }""");
            // The prefix is dropped and the double underscore stands for the colon, so this sets
            // Geolocation:Host.
            Environment.SetEnvironmentVariable("KICKSLIDE_Geolocation__Host", "env.example");
            var s = AnalyticsSettings.Read(AnalyticsSettings.LoadConfiguration(file));
            Assert.Equal("env.example", s.GeolocationHost);
            // This value exists only in the file, which proves the file was read and that the
            // variable replaced just the one key.
            Assert.Equal("from file", s.AdIdError);

            // Broken JSON must not stop the loading: the environment value still arrives and the
            // problem is only logged.
            File.WriteAllText(file, "{ not json");
            using var log = Log.Capture();
            var fallback = AnalyticsSettings.Read(AnalyticsSettings.LoadConfiguration(file));
            Assert.Equal("env.example", fallback.GeolocationHost);
            Assert.Contains(log.Messages, m => m.Contains("could not be read", StringComparison.Ordinal));
        }
        finally
        {
            // The variable belongs to the whole process, so it is removed even if a check fails;
            // otherwise later configuration reads would pick it up. Setting null deletes it.
            Environment.SetEnvironmentVariable("KICKSLIDE_Geolocation__Host", null);
            dir.Delete(recursive: true);
        }
    }
}
