/*
 * Checks session counting, stored times and event order by driving a complete analytics rig
 * through frames, focus changes, pauses and quits. A test typically builds a rig, runs one frame
 * so that the session starts, moves the clock, then reads the session object, the preference store
 * and the event names in the AppMetrica file. Restart tests hand the same MemoryPreferences to two
 * rigs in turn; that store links the runs, and the first rig is disposed before the second is
 * created. The expected numbers rest on a limit of 300 seconds between the last focus loss and the
 * return.
 */
using Ads;
using Autofac;
using Engine;
using Integration.Analytics;
using Platform.Analytics;

namespace Kickslide.Tests.Analytics;

/// <summary>
/// Session tracking through the app's lifecycle, on the real wiring. Times are seconds after the
/// first frame of the first run (2026-01-01 00:00 UTC plus one frame).
/// </summary>
public sealed class SessionInfoTests
{
    /// <summary>
    /// Milliseconds since the Unix epoch. The first frame adds 1/60 s, cut to 16 ms, hence the
    /// recurring endings in 016. Values in seconds drop that fraction: StartMs + 60_016 becomes
    /// 1_767_225_660.
    /// </summary>
    private const long StartMs = 1_767_225_600_000;

    [Fact]
    public void First_launch_stores_the_install_time_and_starts_session_one_without_an_end()
    {
        using var rig = AnalyticsRig.Create();
        rig.Driver.RunFrame();

        var s = rig.Session;
        Assert.Equal(StartMs + 16, s.InstallTime); // one 1/60 s frame in
        // A millisecond time is beyond the range of a 32-bit int; the store holds it as decimal
        // text, so it is read back with GetString.
        Assert.Equal("1767225600016", rig.Preferences.GetString(SessionInfo.INSTALL_TIME));
        Assert.Equal(1, s.SessionCounter);
        Assert.Equal(1_767_225_600, s.StartSessionTime);
        Assert.Equal(new[] { "session_start" }, AnalyticsRig.EventNames(rig.AppMetricaFile));
    }

    [Fact]
    public void Losing_focus_ends_the_session_and_regaining_it_after_more_than_five_minutes_begins_the_next()
    {
        using var rig = AnalyticsRig.Create();
        rig.Driver.RunFrame();
        // Two revives mark the first session: they must survive the 300 s absence, appear in the
        // session_end parameters and be back to 0 in session two.
        rig.Session.SessionRevivesCount = 2;
        rig.Advance(TimeSpan.FromSeconds(60));
        rig.Lifecycle.SetFocus(false);
        var endTime = rig.Session.EndSessionTime;
        Assert.Equal(1_767_225_660, endTime);
        Assert.Equal(StartMs + 60_016, rig.Session.EndSessionMilliseconds);
        Assert.Equal("1767225660016", rig.Preferences.GetString(SessionInfo.END_SESSION_MILLISECONDS));

        rig.Advance(TimeSpan.FromSeconds(300));
        rig.Lifecycle.SetFocus(true);
        Assert.Equal(1, rig.Session.SessionCounter); // exactly 300 s: the same session

        // This loss at 360 s replaces the one at 60 s as the end time, so the next absence is 661
        // - 360 = 301 s, one over the limit.
        rig.Lifecycle.SetFocus(false);
        rig.Advance(TimeSpan.FromSeconds(301));
        rig.Lifecycle.SetFocus(true);

        Assert.Equal(new[] { "session_start", "session_end", "session_start" }, AnalyticsRig.EventNames(rig.AppMetricaFile));
        Assert.Equal(2, rig.Session.SessionCounter);
        Assert.Equal(0, rig.Session.SessionRevivesCount);
        var end = AnalyticsRig.Lines(rig.AppMetricaFile)[1].Params.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(2, end["session_revives_count"].GetInt32());
        Assert.Equal(StartMs + 360_016, end["event_timestamp"].GetInt64()); // the second focus loss
    }

    [Fact]
    public void A_restart_within_five_minutes_goes_on_with_the_session_but_restarts_its_time_in_game()
    {
        var prefs = new MemoryPreferences();
        using (var first = AnalyticsRig.Create(preferences: prefs))
        {
            first.Driver.RunFrame();
            first.Advance(TimeSpan.FromSeconds(100));
            first.Lifecycle.SetFocus(false);
            first.Quit();
        }

        // Focus was lost at 100 s and this run starts at 350 s. The gap of 250 s is within the
        // limit, so the counter stays 1 and no event goes out, yet the start time moves to 350 s.
        using var second = AnalyticsRig.Create(preferences: prefs, now: AnalyticsRig.Start.AddSeconds(350));
        second.Driver.RunFrame();

        Assert.Empty(AnalyticsRig.EventNames(second.AppMetricaFile));
        Assert.Equal(1, second.Session.SessionCounter);
        Assert.Equal(1_767_225_950, second.Session.StartSessionTime);
        Assert.Equal(StartMs + 16, second.Session.InstallTime); // written once per install
    }

    [Fact]
    public void Quitting_stores_only_the_end_milliseconds_so_the_next_start_judges_by_the_last_focus_loss()
    {
        var prefs = new MemoryPreferences();
        using (var first = AnalyticsRig.Create(preferences: prefs))
        {
            first.Driver.RunFrame();
            first.Advance(TimeSpan.FromSeconds(10));
            // The two end times part after this. Losing focus at 10 s sets both, while quitting at
            // 210 s moves the milliseconds alone. The seconds value decides whether the next run
            // opens a session; the milliseconds value becomes the event_timestamp of session_end.
            first.Lifecycle.SetFocus(false);
            first.Advance(TimeSpan.FromSeconds(200));
            var saves = prefs.SaveCount;
            // Held before Quit so that the end times can be read after the run is over.
            var session = first.Session;
            first.Quit();
            Assert.Equal(1_767_225_610, session.EndSessionTime);
            Assert.Equal(StartMs + 210_016, session.EndSessionMilliseconds);
            Assert.True(prefs.SaveCount > saves, "quitting saves the store");
        }

        // 290 s after quitting, but 490 s after the last focus loss: a new session.
        using var second = AnalyticsRig.Create(preferences: prefs, now: AnalyticsRig.Start.AddSeconds(500));
        second.Driver.RunFrame();
        Assert.Equal(new[] { "session_end", "session_start" }, AnalyticsRig.EventNames(second.AppMetricaFile));
        var end = AnalyticsRig.Lines(second.AppMetricaFile)[0].Params.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(StartMs + 210_016, end["event_timestamp"].GetInt64());
    }

    [Fact]
    public void A_session_end_kept_back_for_the_advertising_id_still_describes_the_session_that_ended()
    {
        var prefs = new MemoryPreferences();
        using (var first = AnalyticsRig.Create(preferences: prefs))
        {
            first.Driver.RunFrame();
            first.Advance(TimeSpan.FromSeconds(40));
            first.Lifecycle.SetFocus(false);
            first.Quit();
        }

        // The next run starts ten minutes on and gets its advertising id late: the end of session 1
        // is kept back and goes out only after session 2 has begun and run for a while.
        using var second = AnalyticsRig.Create(new AnalyticsSettings { AdIdDelaySeconds = 5 }, prefs, AnalyticsRig.Start.AddSeconds(600));
        second.Driver.RunFrame();
        Assert.Equal(2, second.Session.SessionCounter);
        // Session 2 began in the first frame, but sending waits until analytics is enabled. The
        // live session has id 2 by then, so the kept event has to carry id 1 and its 40 s with it.
        Assert.True(second.Driver.RunUntil(() => second.Service.IsAnalyticsEnabled, 60 * 10));
        second.Advance(TimeSpan.FromSeconds(100));
        second.Lifecycle.SetPaused(true);
        second.Lifecycle.SetPaused(false);

        var lines = AnalyticsRig.Lines(second.AppMetricaFile);
        Assert.Equal(new[] { "session_end", "session_start" }, lines.Select(l => l.Event));
        var end = lines[0].Params.ToDictionary(p => p.Key, p => p.Value);
        var start = lines[1].Params.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal((1, 40), (end["session_id"].GetInt32(), end["secs_in_game"].GetInt32()));
        Assert.Equal(2, start["session_id"].GetInt32());
        // 5 s of waiting for the id plus the 100 s advance give 105 s. A value fixed when the
        // event was raised would be about 0.
        Assert.InRange(start["secs_in_game"].GetInt32(), 105, 106); // the new session, at the moment of sending
    }

    [Fact]
    public void Focus_changes_before_the_start_hook_are_ignored()
    {
        using var rig = AnalyticsRig.Create();
        rig.Lifecycle.SetFocus(false);
        rig.Lifecycle.SetFocus(true);
        // The end time keeps its initial 0, because a focus change counts only once the first
        // frame has run the start hook.
        Assert.Equal(0, rig.Session.EndSessionTime);
        rig.Driver.RunFrame();
        Assert.Equal(new[] { "session_start" }, AnalyticsRig.EventNames(rig.AppMetricaFile));
    }

    [Fact]
    public void Pause_and_resume_go_to_the_ad_policy_then_to_analytics()
    {
        var calls = new List<string>();
        // Both spies write to one list, which makes the order of calls across ads and analytics
        // visible.
        using var rig = AnalyticsRig.Create(extra: b =>
        {
            b.BindInstance<AdsService>(new SpyAds(calls));
            b.Builder.RegisterInstance(new PauseSpy(calls)).As<IAnalytics>();
        });
        rig.Driver.RunFrame();

        rig.Lifecycle.SetPaused(true);
        rig.Lifecycle.SetPaused(false);

        Assert.Equal(new[] { "ads True", "analytics True", "ads False", "analytics False" }, calls);
    }

    [Fact]
    public void A_damaged_stored_time_reads_as_zero_and_is_reported_once()
    {
        // Capture begins before the rig is created, or a report made during its start-up would be
        // missed.
        using var log = Log.Capture();
        var prefs = new MemoryPreferences();
        prefs.SetString(SessionInfo.INSTALL_TIME, "12abc");
        // A counter of 3 marks an app that has run before, so no fresh install time replaces the
        // damaged one. It stays 0, which open_day shows as the epoch date.
        prefs.SetInt(SessionInfo.SESSION_COUNTER, 3);
        using var rig = AnalyticsRig.Create(preferences: prefs);
        rig.Driver.RunFrame();

        Assert.Equal(0, rig.Session.InstallTime);
        Assert.Equal("1970-01-01", AnalyticsRig.Lines(rig.AppMetricaFile).Last().Params.Single(p => p.Key == "open_day").Value.GetString());
        Assert.Single(log.Messages, m => m.Contains("\"install_time\" is not a whole number", StringComparison.Ordinal));
    }

    /// <summary>
    /// Init and Track do nothing, so the list holds pause calls alone and session_start leaves no
    /// entry in it.
    /// </summary>
    private sealed class PauseSpy(List<string> calls) : IAnalytics
    {
        public void Init() { }
        public void Track(string eventName, ParameterMap? parameters = null) { }
        public void OnApplicationPause(bool pauseStatus) => calls.Add($"analytics {pauseStatus}");
    }

    private sealed class SpyAds(List<string> calls) : AdsService
    {
        public override void OnApplicationPause(bool isPaused) => calls.Add($"ads {isPaused}");
    }
}
