/*
 * Checks how AdsSettings takes its values from configuration: which it accepts, what it logs when
 * it refuses one, and which source wins. The single-value tests go through Read on in-memory
 * pairs, while the layering tests write real files to a temporary folder and pass them to
 * BuildConfiguration. Log.Capture is opened just before the step under test, so the messages
 * counted are that step's own. The last test loads the settings shipped with the game.
 */
using Ads;
using Engine;
using Microsoft.Extensions.Configuration;

namespace Kickslide.Tests.Ads;

[Collection(ProcessEnvironmentCollection.NAME)] // sets KICKSLIDE_ variables
public class AdsSettingsTests
{
    /// <summary>
    /// Keys are written as configuration paths, section and name joined by a colon. No file or
    /// environment variable is added, so a test sees just the pairs it passes.
    /// </summary>
    private static AdsSettings Read(params (string Key, string Value)[] values) =>
        AdsSettings.Read(new ConfigurationBuilder()
            .AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value)))
            .Build());

    [Fact]
    public void A_valid_app_key_is_taken_without_a_word()
    {
        using var log = Log.Capture();
        Assert.Equal("09afbe12", Read(("Ads:AppKey", "09afbe12")).AppKey);
        Assert.Empty(log.Messages);
    }

    /// <summary>
    /// A valid key is eight lowercase hexadecimal digits. The cases break that one way at a time:
    /// capitals, seven digits, nine, a letter past f, a space that makes up the eighth character, a
    /// trailing line break, an empty text and no setting at all.
    /// </summary>
    [Theory]
    [InlineData("09AFBE12")]
    [InlineData("09afbe1")]
    [InlineData("09afbe123")]
    [InlineData("09afbeg2")]
    [InlineData(" 09afbe1")]
    [InlineData("09afbe12\n")]
    [InlineData("")]
    [InlineData(null)]
    public void Any_other_app_key_is_refused_with_one_line_that_names_the_setting_but_not_the_value(string? key)
    {
        using var log = Log.Capture();

        var settings = key is null ? Read() : Read(("Ads:AppKey", key));

        Assert.Equal("", settings.AppKey);
        var line = Assert.Single(log.Messages);
        Assert.Contains("Ads:AppKey", line);
        // Trimmed, so that a key logged without its surrounding space would be caught too. Blank
        // keys are left out because every text contains the empty one.
        if (!string.IsNullOrWhiteSpace(key)) Assert.DoesNotContain(key.Trim(), line);
    }

    [Theory]
    [InlineData("Ads:Fill", "1.5")]
    [InlineData("Ads:LoadFailRate", "-0.1")]
    [InlineData("Ads:RewardedSeconds", "soon")]
    [InlineData("Ads:Offline", "maybe")]
    public void A_value_out_of_its_range_is_refused_by_name_and_the_default_kept(string setting, string value)
    {
        using var log = Log.Capture();

        // The valid app key keeps its own refusal out of the log, so the single line must be about
        // the setting under test.
        var settings = Read(("Ads:AppKey", "09afbe12"), (setting, value));

        var defaults = new AdsSettings();
        // Comparing all four values shows that the refused one fell back and that the others were
        // not disturbed.
        Assert.Equal((defaults.Fill, defaults.LoadFailRate, defaults.RewardedSeconds, defaults.Offline),
            (settings.Fill, settings.LoadFailRate, settings.RewardedSeconds, settings.Offline));
        Assert.Contains(setting, Assert.Single(log.Messages));
    }

    [Fact]
    public void The_environment_overrides_the_settings_file_and_a_broken_file_is_left_out_with_one_line()
    {
        var folder = Directory.CreateTempSubdirectory("kickslide-settings-").FullName;
        var file = Path.Combine(folder, "AppSettings.json");
        File.WriteAllText(file, """{ "Ads": { "AppKey": "09afbe12", "RewardedSeconds": 7, "Fill": 0.5 } }""");
        // The KICKSLIDE_ prefix is dropped and the double underscore stands for the colon, so this
        // sets Ads:RewardedSeconds, which the file gives as 7.
        Environment.SetEnvironmentVariable("KICKSLIDE_Ads__RewardedSeconds", "2");
        try
        {
            var settings = AdsSettings.Read(AdsSettings.BuildConfiguration(file));
            // The 2 comes from the environment; the key and the fill still come from the file.
            Assert.Equal(("09afbe12", 2.0, 0.5), (settings.AppKey, settings.RewardedSeconds, settings.Fill));

            // JSON cut off in the middle, which cannot be parsed.
            File.WriteAllText(file, """{ "Ads": { "AppKey": """);
            using var log = Log.Capture();
            var fallback = AdsSettings.BuildConfiguration(file);
            Assert.Single(log.Messages);
            Assert.Equal("2", fallback["Ads:RewardedSeconds"]);
        }
        finally
        {
            // Null removes the variable. It belongs to the whole process, so it must go even when
            // an assertion fails, or later tests would read it.
            Environment.SetEnvironmentVariable("KICKSLIDE_Ads__RewardedSeconds", null);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_user_settings_file_overrides_the_shipped_one_and_a_broken_one_leaves_the_shipped_values()
    {
        var folder = Directory.CreateTempSubdirectory("kickslide-settings-").FullName;
        var shipped = Path.Combine(folder, "AppSettings.json");
        var user = Path.Combine(folder, "settings.json");
        File.WriteAllText(shipped, """{ "Ads": { "AppKey": "09afbe12", "RewardedSeconds": 5, "Fill": 1 } }""");
        // Names one of the three ad values, so the merge has to work value by value: 7 from here,
        // the key and the fill from the shipped file.
        File.WriteAllText(user, """{ "Ads": { "RewardedSeconds": 7 }, "Privacy": { "AllowTracking": true } }""");
        try
        {
            var settings = AdsSettings.Read(AdsSettings.BuildConfiguration(shipped, user));
            Assert.Equal(("09afbe12", 7.0, 1.0), (settings.AppKey, settings.RewardedSeconds, settings.Fill));

            File.WriteAllText(user, """{ "Ads": { "RewardedSeconds": """);
            using var log = Log.Capture();
            var fallback = AdsSettings.Read(AdsSettings.BuildConfiguration(shipped, user));
            // With the user file unreadable, the time goes back from 7 to the shipped 5.
            Assert.Equal(("09afbe12", 5.0), (fallback.AppKey, fallback.RewardedSeconds));
            Assert.Contains("settings.json could not be read", Assert.Single(log.Messages));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_settings_give_a_valid_key_and_quick_full_fill_ads()
    {
        using var log = Log.Capture();

        var settings = AdsSettings.Load(new ContentStore(ContentStore.Locate()));

        // An empty log means that no shipped value was refused and replaced by its default.
        Assert.Empty(log.Messages);
        Assert.True(AdsSettings.IsValidAppKey(settings.AppKey));
        Assert.Equal((1.0, 0.0, 0.0, false), (settings.Fill, settings.LoadFailRate, settings.ShowFailRate, settings.Offline));
        // Ranges rather than exact numbers, so the shipped times can be tuned within them without
        // touching this test.
        Assert.InRange(settings.InterstitialMinSeconds, 1, 5);
        Assert.InRange(settings.RewardedSeconds, 1, 10);
    }
}
