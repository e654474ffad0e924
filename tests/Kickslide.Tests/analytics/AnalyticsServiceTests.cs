/*
 * Runs an AnalyticsService on a headless world and checks which events leave it, when, and with
 * which parameters. Each test builds a Setup, which wires the service to a Recorder or to the back
 * ends it is given, along with a fake session, game state, advertising id source and geolocation
 * manager. Events tracked before the advertising id answer are held; after it new ones go straight
 * out, and the held ones follow at the next OnApplicationPause(false). AdId.Answer works only once
 * Setup exists, because building the service is what registers the callback it calls.
 */
using Engine;
using Game.Progress;
using Game.Util;
using Integration.Analytics;
using Platform.Analytics;

namespace Kickslide.Tests.Analytics;

public sealed class AnalyticsServiceTests
{
    /// <summary>
    /// The order counts: tests compare whole name sequences, with an event's own parameters first
    /// and these eleven after them. The expected values of the fresh install test are listed in
    /// this same order.
    /// </summary>
    private static readonly string[] CommonNames =
    {
        "app_version", "device_model", "device_os", "device_IDFA", "country", "open_day", "open_timestamp",
        "event_timestamp", "level_number", "session_id", "secs_in_game",
    };

    // 2026-01-01 00:00:00 UTC, the headless clock's start.
    private const long StartMs = 1_767_225_600_000;
    /// <summary>
    /// StartMs in whole seconds. The session's start and end times and secs_in_game are in seconds,
    /// while event_timestamp is in milliseconds.
    /// </summary>
    private const int StartS = 1_767_225_600;

    [Fact]
    public void An_event_before_the_answer_is_kept_back_bare_and_goes_out_at_the_next_resume_with_parameters_of_that_moment()
    {
        var s = new Setup();
        // With the session starting at the clock's start, secs_in_game equals the seconds advanced
        // so far. Left at 0 it would be the whole Unix time.
        s.Session.StartSessionTime = StartS;
        var map = new ParameterMap { { Param.StageNumber, 2 } };
        s.Service.Track(Event.StageStart, map);
        Assert.Empty(s.Provider.Events);
        Assert.Equal(1, map.Count); // nothing added while kept back

        // The clock moves 10 s before the answer and 5 s after it, so the three candidate stamps
        // differ: +0 when tracked, +10,000 ms when answered, +15,000 ms when flushed. Only the
        // last one is accepted below.
        s.Clock.Advance(TimeSpan.FromSeconds(10));
        s.AdId.Answer("abc", true, null);
        s.Service.Track(Event.LevelStart);
        // The answer alone does not send what was kept back; new events go straight out.
        Assert.Equal(new[] { Event.LevelStart }, s.Provider.Names);

        s.Clock.Advance(TimeSpan.FromSeconds(5));
        // Going into the pause must send nothing; the flush belongs to the resume that follows.
        s.Service.OnApplicationPause(true);
        Assert.Equal(new[] { Event.LevelStart }, s.Provider.Names);
        s.Service.OnApplicationPause(false);

        Assert.Equal(new[] { Event.LevelStart, Event.StageStart }, s.Provider.Names);
        var flushed = s.Provider.Events[1].Params;
        // The common parameters are added to the caller's own map, not to a copy, so a map handed
        // to Track has grown once its event goes out.
        Assert.Same(map, flushed);
        Assert.Equal(new[] { "stage_number" }.Concat(CommonNames), flushed.Names);
        Assert.Equal(StartMs + 15_000, flushed[Param.EventTimestamp]);
        Assert.Equal("abc", flushed[Param.Device_idfa]);
        Assert.Equal(15, flushed[Param.SecInGame]);
        Assert.Equal(0, s.Service.Buffered);
    }

    /// <summary>
    /// In the window the game's timers stand still under an ad and fall behind on a slow machine;
    /// events are stamped by the calendar clock, which does neither.
    /// </summary>
    [Fact]
    public void Events_are_stamped_by_the_calendar_clock_not_by_the_game_timers()
    {
        // Both clocks start at the same instant and then advance by different amounts, so the
        // result shows which of them was read: 3 s would mean the timers, 40 s the calendar.
        var timers = new ManualTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(StartMs));
        var calendar = new ManualTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(StartMs));
        var s = new Setup(world: new World(timers, calendar));
        s.Session.StartSessionTime = StartS;
        s.AdId.Answer("id", true, null);
        timers.Advance(TimeSpan.FromSeconds(3));
        calendar.Advance(TimeSpan.FromSeconds(40)); // 37 s of an ad covering the game
        s.Service.Track(Event.LevelStart);
        Assert.Equal(StartMs + 40_000, s.Provider.Events[0].Params[Param.EventTimestamp]);
        Assert.Equal(40, s.Provider.Events[0].Params[Param.SecInGame]);
    }

    [Fact]
    public void Kept_back_events_go_out_grouped_by_name_in_order_of_first_appearance()
    {
        var s = new Setup();
        // A stage of 0 stands for an event tracked with null parameters, so the buffer is tested
        // with and without a map.
        foreach (var (name, stage) in new[]
                 {
                     (Event.SessionEnd, 1), (Event.SessionStart, 0), (Event.LevelStart, 0),
                     (Event.StageStart, 1), (Event.StageFailed, 1), (Event.StageStart, 2),
                 })
            s.Service.Track(name, stage > 0 ? new ParameterMap { { Param.StageNumber, stage } } : null);

        s.Service.OnApplicationPause(false); // a resume before the answer sends nothing
        Assert.Empty(s.Provider.Events);

        s.AdId.Answer("id", true, null);
        s.Service.OnApplicationPause(false);
        // StageStart first appears before StageFailed, so its second event, tracked last of all,
        // moves up beside the first one and ahead of StageFailed.
        Assert.Equal(new[] { Event.SessionEnd, Event.SessionStart, Event.LevelStart, Event.StageStart, Event.StageStart, Event.StageFailed },
            s.Provider.Names);
        // Within one name the order of tracking is kept: stage 1, then stage 2.
        Assert.Equal(new object[] { 1, 2 }, s.Provider.Events.Where(e => e.Name == Event.StageStart).Select(e => e.Params[Param.StageNumber]));

        s.Service.OnApplicationPause(false);
        Assert.Equal(6, s.Provider.Events.Count); // flushed once
    }

    [Fact]
    public void An_event_without_parameters_carries_the_eleven_common_ones_in_order_with_fresh_install_values()
    {
        var s = new Setup();
        s.AdId.Answer("id", true, null);
        s.Service.Track(Event.SettingsButton);

        var p = s.Provider.Events.Single().Params;
        Assert.Equal(CommonNames, p.Names);
        // An install time of 0 gives the day 1970-01-01 and the timestamp 0. A session start of 0
        // makes secs_in_game the full StartS, and the level count is reported one higher than it
        // is stored, hence 1.
        Assert.Equal(new object[] { "1.2.3", "Test Model", "Linux", "id", "n/a", "1970-01-01", 0L, StartMs, 1, 0, StartS },
            p.Select(kv => kv.Value));
        // IsType demands the exact boxed type, so swapping int and long in the service fails here
        // even when the number stays the same.
        Assert.IsType<long>(p[Param.OpenTimestamp]);
        Assert.IsType<int>(p[Param.SecInGame]);
    }

    [Fact]
    public void Common_parameters_follow_the_session_data_and_the_level_count()
    {
        var s = new Setup();
        s.AdId.Answer("id", true, null);
        // One millisecond before midnight UTC: rounding up, or a shift to a zone east of UTC,
        // would turn the day into 2025-12-31.
        s.Session.InstallTime = new DateTime(2025, 12, 30, 23, 59, 59, 999, DateTimeKind.Utc).GetCurrentUnixTimestampMillis();
        s.Session.SessionCounter = 4;
        s.Session.StartSessionTime = StartS - 100;
        s.State.CurrentLevelEndless = 6;
        // The map already holds a session_id, so adding the common parameters has to overwrite an
        // existing key rather than fail on the duplicate.
        var map = new ParameterMap { { Param.SessionId, "event's own" }, { Param.StageNumber, 1 } };
        s.Service.Track(Event.StageStart, map);

        Assert.Equal("2025-12-30", map[Param.OpenDay]);
        Assert.Equal(7, map[Param.LevelNumber]);
        Assert.Equal(4, map[Param.SessionId]); // the common parameter wins
        Assert.Equal(100, map[Param.SecInGame]);
    }

    [Theory]
    [InlineData("abc", true, null, "abc", "Fetched ads id: False, tracking allowed: True.")]
    [InlineData("abc", false, null, "user_forbid", "Fetched ads id: False, tracking allowed: False.")]
    [InlineData("", true, "", "", "Fetched ads id: True, tracking allowed: True.")]
    [InlineData(null, true, null, "", "Fetched ads id: True, tracking allowed: True.")]
    [InlineData("abc", true, "no play services", "n/a", "Fetch ads id error: no play services.")]
    public void The_advertising_id_parameter_follows_the_answer(string? id, bool tracking, string? error, string expected, string logLine)
    {
        using var log = Log.Capture();
        var s = new Setup();
        s.AdId.Answer(id, tracking, error);
        s.Service.Track(Event.VibroButton);
        // A refusal outranks a valid id and gives user_forbid, a null or empty id gives an empty
        // string, and an error discards even a usable id and gives n/a.
        Assert.Equal(expected, s.Provider.Events.Single().Params[Param.Device_idfa]);
        Assert.Contains(logLine, log.Messages);
        // A refusal or an error is an answer too and must enable sending; otherwise events would
        // stay held for such players.
        Assert.True(s.Service.IsAnalyticsEnabled);
    }

    [Fact]
    public void The_country_switches_once_from_not_available_to_the_looked_up_one()
    {
        var http = new FakeHttp("""{"country":"Portugal","countryCode":"PT"}""");
        var s = new Setup(new GeolocationManager(new AnalyticsSettings { GeolocationHost = "geo.test" }, http));
        s.Service.Track(Event.LevelStart);                // kept back; its country is that of the flush
        s.AdId.Answer("id", true, null);                   // starts the lookup
        s.Service.Track(Event.StageStart);
        Assert.Equal("n/a", s.Provider.Events.Single().Params[Param.Country]);

        http.Release();
        // Gives a wrong update from another thread time to show. Without the wait the next check
        // could pass merely because nothing had happened yet.
        Thread.Sleep(100);
        Assert.Equal("n/a", s.Geolocation.Country); // the answer waits for the main thread
        s.PumpUntil(() => s.Geolocation.Country != "n/a");
        s.Service.Track(Event.StageCompleted);
        s.Service.OnApplicationPause(false);

        // LevelStart was tracked first but arrives last, since it waited for the resume while the
        // other two went straight out.
        Assert.Equal(new[] { Event.StageStart, Event.StageCompleted, Event.LevelStart }, s.Provider.Names);
        Assert.Equal(new object[] { "n/a", "Portugal", "Portugal" }, s.Provider.Events.Select(e => e.Params[Param.Country]));
        Assert.Equal(1, http.Requests);
    }

    [Fact]
    public void A_resume_before_any_lookup_starts_one_and_a_failed_lookup_is_logged_and_leaves_not_available()
    {
        using var log = Log.Capture();
        var http = new FakeHttp(new HttpRequestException("network is down"));
        var s = new Setup(new GeolocationManager(new AnalyticsSettings { GeolocationHost = "geo.test" }, http));
        // No advertising id answer has come yet, so it is the resume itself that starts this
        // lookup.
        s.Service.OnApplicationPause(false);
        Assert.Equal(1, http.Requests);
        http.Release();
        // Both texts must be in the same message, so that the log names the cause along with the
        // failure.
        s.PumpUntil(() => log.Messages.Any(m => m.Contains("Geolocation lookup failed", StringComparison.Ordinal) && m.Contains("network is down", StringComparison.Ordinal)));

        s.AdId.Answer("id", true, null); // the lookup exists: no second request
        s.Service.OnApplicationPause(false);
        s.Service.Track(Event.LevelStart);
        Assert.Equal(1, http.Requests);
        Assert.Equal("n/a", s.Provider.Events.Single().Params[Param.Country]);
    }

    [Fact]
    public void Session_end_carries_the_stored_end_of_session_also_when_sent_much_later()
    {
        var s = new Setup();
        // The stored end lies far from the clock's time, so a stamp taken from the clock could not
        // be mistaken for it.
        s.Session.EndSessionMilliseconds = 1_700_000_000_123;
        s.Session.EndSessionTime = 1_700_000_000;
        s.Session.StartSessionTime = 1_699_999_000;
        s.Session.IsSessionEndEvent = true;
        s.Service.Track(Event.SessionEnd);
        s.Service.Track(Event.SessionStart);

        s.Clock.Advance(TimeSpan.FromHours(3));
        s.AdId.Answer("id", true, null);
        s.Service.OnApplicationPause(false);

        var end = s.Provider.Events[0].Params;
        Assert.Equal(1_700_000_000_123, end[Param.EventTimestamp]);
        // Stored end minus stored start, 1,700,000,000 - 1,699,999,000 = 1000 s; the three hours
        // of waiting do not count.
        Assert.Equal(1000, end[Param.SecInGame]);
        // Sent in the same flush, the session start still takes its stamp from the clock, three
        // hours on. The stored end applies to the session end alone.
        Assert.Equal(StartMs + 3 * 3600_000, s.Provider.Events[1].Params[Param.EventTimestamp]);
    }

    [Fact]
    public void Every_back_end_gets_the_same_map_and_attribution_gets_none()
    {
        var appMetrica = new FakeAppMetrica();
        // Set up front because CompleteInit is not called in this test.
        var facebook = new FakeFacebook { IsInitialized = true };
        var appsFlyer = new FakeAppsFlyer();
        var s = new Setup(providers: new IAnalytics[]
        {
            new AppMetricaAnalytics(appMetrica, AnalyticsSettings.Default), new AppsFlyerAnalytics(appsFlyer, AnalyticsSettings.Default),
            new FacebookAnalytics(facebook),
        });
        s.AdId.Answer("id", true, null);
        var map = new ParameterMap { { Param.StageNumber, 1 } };
        s.Service.Track(Event.StageStart, map);

        Assert.Same(map, appMetrica.Reported.Single().Params);
        Assert.Same(map, facebook.Logged.Single().Params);
        // Both SDKs are started exactly once although the test itself calls no Init. The fake
        // attribution SDK has no method for events, so its start is all there is to count.
        Assert.Equal(1, appsFlyer.Starts);
        Assert.Equal(1, appMetrica.Activations);
    }

    [Fact]
    public void A_failing_back_end_is_logged_and_the_others_still_get_the_event()
    {
        using var log = Log.Capture();
        // The failing back end comes first, so an exception that escaped would keep the event from
        // the recorder behind it. The expected log text holds the class name Throwing, so renaming
        // that class breaks the test.
        var s = new Setup(providers: new IAnalytics[] { new Throwing(), new Recorder() });
        s.AdId.Answer("id", true, null);
        s.Service.Track(Event.StageSkip);
        Assert.Single(((Recorder)s.Service.Providers[1]).Events);
        Assert.Contains(log.Messages, m => m.Contains("Throwing failed to report \"stage_skip\"", StringComparison.Ordinal));
    }

    private sealed class Setup
    {
        /// <summary>
        /// When providers are given, they replace the default recorder: Provider still exists but
        /// is not connected and records nothing.
        /// </summary>
        public Setup(GeolocationManager? geolocation = null, IAnalytics[]? providers = null, World? world = null)
        {
            var driver = new HeadlessDriver();
            World = world ?? driver.World;
            // Follows the calendar clock of a given world, since that is the one events are
            // stamped by. If that clock is not a manual one, Clock falls back to the driver's,
            // which does not move the given world.
            Clock = world?.Time.Calendar as ManualTimeProvider ?? driver.Clock;
            Provider = new Recorder();
            Geolocation = geolocation ?? new GeolocationManager(AnalyticsSettings.Default);
            // Session, State and AdId are filled by their property initialisers, which run before
            // this constructor body, so they are already set here.
            Service = new AnalyticsService(providers ?? new IAnalytics[] { Provider }, Geolocation, Session, State, AdId, new FakeAppInfo(), World);
        }

        public GeolocationManager Geolocation { get; }

        /// <summary>Runs the main thread's queue until <paramref name="done"/> holds (the HTTP stack answers on another thread).</summary>
        public void PumpUntil(Func<bool> done) => Assert.True(SpinWait.SpinUntil(() =>
        {
            World.MainThread.Pump();
            return done();
        }, TimeSpan.FromSeconds(30)), "the main thread never got there");

        public World World { get; }
        public ManualTimeProvider Clock { get; }
        public Recorder Provider { get; }
        public FakeSession Session { get; } = new();
        public FixedGameState State { get; } = new();
        public ManualAdId AdId { get; } = new();
        public AnalyticsService Service { get; }
    }

    private sealed class Throwing : IAnalytics
    {
        public void Init() { }
        public void Track(string eventName, ParameterMap? parameters = null) => throw new InvalidOperationException("broken");
        public void OnApplicationPause(bool pauseStatus) { }
    }
}
