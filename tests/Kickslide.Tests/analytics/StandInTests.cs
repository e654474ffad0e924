/*
 * Checks the desktop replacements for the analytics SDKs one at a time: the event line format, the
 * advertising id source, the Facebook and attribution writers, and the handling of a file that
 * cannot be written. The timed ones are given a HeadlessDriver's world and answer only as its
 * frames run, so a test makes its request, asserts that nothing has happened yet, and then runs
 * frames. Tests that touch the disk use their own temporary folder and delete it in a finally
 * block, even when an assertion fails.
 */
using System.Text.Json;
using Engine;
using Integration.Analytics;
using Platform.Analytics;

namespace Kickslide.Tests.Analytics;

public sealed class StandInTests
{
    /// <summary>
    /// Compares the exact text, so the spaces after colons and commas are part of the format. Whole
    /// numbers, int or long, are written bare, and strings are quoted.
    /// </summary>
    [Fact]
    public void An_event_line_is_one_json_object_with_the_parameters_in_map_order()
    {
        var map = new ParameterMap { { "stage_number", 1 }, { "app_version", "1.0.0" }, { "open_timestamp", 1_767_225_600_016L } };
        Assert.Equal("""{"event": "stage_start", "params": {"stage_number": 1, "app_version": "1.0.0", "open_timestamp": 1767225600016}}""",
            AnalyticsEventFile.FormatLine("stage_start", map));
    }

    /// <summary>
    /// Each line of the file must be one event, so a line break inside a text has to be escaped.
    /// Parsing the line must then give the text back unchanged.
    /// </summary>
    [Theory]
    [InlineData("520:Rewarded Video Show Fail – No ")]
    [InlineData("quote \" backslash \\ newline \n tab \t")]
    [InlineData("<script>&</script>")]
    [InlineData("\ud83d")] // a message cut inside a surrogate pair
    public void Texts_survive_the_round_trip_and_a_line_stays_one_line(string text)
    {
        var line = AnalyticsEventFile.FormatLine("rewarded_failed", new ParameterMap { { "error", text } });
        Assert.DoesNotContain('\n', line);
        using var doc = JsonDocument.Parse(line);
        var back = doc.RootElement.GetProperty("params").GetProperty("error").GetString();
        // Half of a surrogate pair is not valid Unicode text, so it cannot come back as it was and
        // is read as the replacement character U+FFFD. The condition picks out that
        // single-character case.
        Assert.Equal(text.Length == 1 && char.IsSurrogate(text[0]) ? "\ufffd" : text, back);
    }

    /// <summary>
    /// Needed beside the round trip above, because a parser turns an escaped dash and a literal one
    /// into the same text. Only a look at the raw line tells them apart.
    /// </summary>
    [Fact]
    public void The_en_dash_is_written_as_itself()
    {
        var line = AnalyticsEventFile.FormatLine("rewarded_failed", new ParameterMap { { "error", "a – b" } });
        Assert.Contains("a – b", line);
    }

    /// <summary>
    /// The callback and the probe's OnStart add to one list, which proves the order within a single
    /// frame: code in a start hook can already rely on the answer.
    /// </summary>
    [Fact]
    public void The_advertising_id_answers_at_the_start_of_the_next_frame_before_start_hooks_with_a_stored_per_install_id()
    {
        var driver = new HeadlessDriver();
        var prefs = new MemoryPreferences();
        var order = new List<string>();
        driver.World.CreateObject("probe").AddComponent<StartProbe>().Order = order;
        var source = new DesktopAdvertisingId(driver.World, prefs, AnalyticsSettings.Default);
        string? id = null;
        source.RequestAdvertisingIdentifier((i, tracking, error) =>
        {
            order.Add($"answer {tracking} {error ?? "none"} {driver.World.MainThread.IsMainThread}");
            id = i;
        });
        // The request must not call back before it returns, or callers would be answered in the
        // middle of their own setup.
        Assert.Empty(order);

        driver.RunFrame();
        // Reads as tracking not allowed, no error, on the main thread.
        Assert.Equal(new[] { "answer False none True", "start" }, order);
        Assert.True(Guid.TryParseExact(id, "D", out _));
        Assert.Equal(id, prefs.GetString(DesktopAdvertisingId.PreferencesKey));
        // A new source over the same preferences finds the stored id, while one over an empty
        // store makes its own, so the id belongs to the store and not to the object.
        Assert.Equal(id, new DesktopAdvertisingId(driver.World, prefs, AnalyticsSettings.Default).InstallId);
        Assert.NotEqual(id, new DesktopAdvertisingId(driver.World, new MemoryPreferences(), AnalyticsSettings.Default).InstallId);
    }

    /// <summary>
    /// The delayed source asks first but is answered last, so answers[0] is the error and
    /// answers[1] the success. An error reports tracking as false even though AllowTracking is set.
    /// </summary>
    [Fact]
    public void Settings_delay_the_answer_or_make_it_an_error_and_allow_tracking()
    {
        var driver = new HeadlessDriver();
        var answers = new List<(string? Id, bool Tracking, string? Error, double At)>();
        new DesktopAdvertisingId(driver.World, new MemoryPreferences(), new AnalyticsSettings { AdIdDelaySeconds = 2, AllowTracking = true })
            .RequestAdvertisingIdentifier((i, t, e) => answers.Add((i, t, e, driver.Seconds)));
        new DesktopAdvertisingId(driver.World, new MemoryPreferences(), new AnalyticsSettings { AdIdError = "no id", AllowTracking = true })
            .RequestAdvertisingIdentifier((i, t, e) => answers.Add((i, t, e, driver.Seconds)));

        driver.RunUntil(() => answers.Count == 2, 300);
        Assert.Equal((false, "no id"), (answers[0].Tracking, answers[0].Error));
        Assert.True(answers[1].Tracking);
        Assert.Null(answers[1].Error);
        // Answers come only on frames, 1/60 s apart, so the 2 s delay is checked against a small
        // range.
        Assert.InRange(answers[1].At, 1.99, 2.05);
    }

    /// <summary>
    /// The callback runs on failure as well as on success, so it says only that initialisation is
    /// over; IsInitialized says whether it worked.
    /// </summary>
    [Fact]
    public void The_facebook_stand_in_initialises_at_the_next_frame_or_fails_when_told_to()
    {
        var dir = Directory.CreateTempSubdirectory("kickslide-fb-");
        try
        {
            var driver = new HeadlessDriver();
            var works = new DesktopFacebookSdk(new AnalyticsFolder(dir.FullName), AnalyticsSettings.Default, driver.World);
            var fails = new DesktopFacebookSdk(new AnalyticsFolder(dir.FullName), new AnalyticsSettings { FacebookInitFails = true }, driver.World);
            var done = 0;
            works.Init(() => done++);
            fails.Init(() => done++);
            Assert.False(works.IsInitialized);

            driver.RunFrame();
            Assert.Equal(2, done);
            Assert.True(works.IsInitialized);
            Assert.False(fails.IsInitialized);
            fails.LogAppEvent("dropped", null, new ParameterMap());
            works.LogAppEvent("kept", null, new ParameterMap { { "n", 1 } });
            // Both SDKs are given the same folder, and the file holds just the line from the
            // working one. The event logged on the failed one is dropped without an exception.
            Assert.Equal(new[] { """{"event": "kept", "params": {"n": 1}}""" }, File.ReadAllLines(works.FilePath));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Init already starts the SDK, so the direct Start that follows must add no second line, and
    /// the tracked stage event must add none either. Comparing the whole file covers both.
    /// </summary>
    [Fact]
    public void The_attribution_stand_in_writes_its_start_once_and_never_the_dev_key()
    {
        var dir = Directory.CreateTempSubdirectory("kickslide-af-");
        try
        {
            const string devKey = "aB3dE5fG7hJ9kL1mN3pQ5r";
            var sdk = new DesktopAppsFlyerSdk(new AnalyticsFolder(dir.FullName));
            var provider = new AppsFlyerAnalytics(sdk, new AnalyticsSettings { AppsFlyerDevKey = devKey, AppsFlyerAppId = "com.example.kick" });
            // Opened before Init, so that messages from the first start are searched for the key
            // as well.
            using var log = Log.Capture();
            provider.Init();
            sdk.Start(devKey, true);
            provider.Track("stage_start", new ParameterMap { { "stage_number", 1 } });

            Assert.Equal(new[] { """{"event": "start", "params": {"app_id": "com.example.kick", "is_debug": true, "conversion_data": true}}""" },
                File.ReadAllLines(sdk.FilePath));
            Assert.DoesNotContain(log.Messages, m => m.Contains(devKey, StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Append must not throw, since a failed write may not stop the game. Two failures give one
    /// message, which keeps a lasting fault from filling the log.
    /// </summary>
    [Fact]
    public void An_event_file_that_cannot_be_written_is_reported_once_and_play_goes_on()
    {
        var dir = Directory.CreateTempSubdirectory("kickslide-ro-");
        try
        {
            // A folder where the file should be: every append fails.
            var file = new AnalyticsEventFile(Path.Combine(dir.FullName, "blocked"));
            Directory.CreateDirectory(file.FilePath);
            using var log = Log.Capture();
            file.Append("a", new ParameterMap());
            file.Append("b", new ParameterMap());
            Assert.Single(log.Messages, m => m.Contains("Cannot write analytics events", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private sealed class StartProbe : Component
    {
        /// <summary>
        /// Assigned right after AddComponent. That is early enough because OnStart runs only when
        /// the first frame does.
        /// </summary>
        public List<string> Order = null!;
        protected internal override void OnStart() => Order.Add("start");
    }
}
