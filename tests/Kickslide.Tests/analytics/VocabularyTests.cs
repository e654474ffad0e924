/*
 * Checks the event names and parameters that GameAnalytics and AdsAnalytics hand to a provider,
 * and the rule by which SessionStart opens a new session. A nested setup wires both to one
 * analytics service with a recorder, a manual clock and a fixed game state. Tests call an
 * operation and read the recorded events in order. No frame is run, so sessions start and end when
 * a test calls for it.
 */
using Engine;
using Game.Progress;
using Integration.Analytics;
using Platform.Analytics;

namespace Kickslide.Tests.Analytics;

public sealed class VocabularyTests
{
    /// <summary>
    /// A row holds a label, the call, the event name and the operation's own parameters as a flat
    /// list of alternating names and values, in the order they must be sent. Six entries therefore
    /// mean three parameters.
    /// </summary>
    public static TheoryData<string, Action<GameAnalytics, AdsAnalytics>, string, object[]> Operations => new()
    {
        { "level start", (g, _) => g.LevelStart(), "level_start", Array.Empty<object>() },
        { "stage start", (g, _) => g.StageStart(3), "stage_start", new object[] { "stage_number", 3 } },
        {
            "level completed", (g, _) => g.LevelCompleted(5, 1, 2), "level_completed",
            new object[] { "attempts_count", 5, "revives_count", 1, "undo_clicks", 2 }
        },
        {
            "stage completed", (g, _) => g.StageCompleted(2, 1, 4), "stage_completed",
            new object[] { "stage_number", 2, "revives_count", 1, "undo_clicks", 4 }
        },
        { "stage failed", (g, _) => g.StageFailed(4, 7), "stage_failed", new object[] { "stage_number", 4, "undo_clicks", 7 } },
        { "stage skip", (g, _) => g.StageSkip(6), "stage_skip", new object[] { "stage_number", 6 } },
        { "session end", (g, _) => g.SessionEnd(2, 3), "session_end", new object[] { "stage_number", 2, "session_revives_count", 3 } },
        { "settings", (g, _) => g.SettingsButton(), "settings_button", Array.Empty<object>() },
        { "sounds", (g, _) => g.SoundsButton(), "sounds_button", Array.Empty<object>() },
        { "vibro", (g, _) => g.VibroButton(), "vibro_button", Array.Empty<object>() },
        { "interstitial shown", (_, a) => a.InterstitialShow(), "interstitial_show", Array.Empty<object>() },
        { "interstitial failed", (_, a) => a.InterstitialFailed(509, "No fill"), "interstitial_failed", new object[] { "error", "509:No fill" } },
        { "rewarded shown", (_, a) => a.RewardedShow(Value.Skip), "rewarded_show", new object[] { "placement", "skip" } },
        { "rewarded closed", (_, a) => a.RewardedClosed(Value.Revive), "rewarded_closed", new object[] { "placement", "revive" } },
        {
            "rewarded failed", (_, a) => a.RewardedFailed(Value.Revive, -1, "Timeout"), "rewarded_failed",
            new object[] { "placement", "revive", "error", "-1:Timeout" }
        },
        { "no placement", (_, a) => a.RewardedClosed(null!), "rewarded_closed", new object[] { "placement", "" } },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_reports_its_event_with_its_own_parameters_first_in_order(string _, Action<GameAnalytics, AdsAnalytics> call,
        string expectedEvent, object[] expectedPairs)
    {
        var s = new Setup();
        call(s.Game, s.Ads);

        var (name, map) = Assert.Single(s.Provider.Events);
        Assert.Equal(expectedEvent, name);
        // Flattens the leading map entries into the row's shape, so that order is checked along
        // with names and values. The six entries of "level completed" take the first three pairs.
        var own = map.Take(expectedPairs.Length / 2).SelectMany(kv => new[] { kv.Key, kv.Value }).ToArray();
        Assert.Equal(expectedPairs, own);
        // Eleven common parameters come on top of the operation's own: "level completed" has 3 +
        // 11 = 14, "level start" 0 + 11. A new common parameter changes this number for all rows.
        Assert.Equal(expectedPairs.Length / 2 + 11, map.Count);
    }

    /// <summary>
    /// The limit of thirty applies to the message, not to the code and colon before it. The
    /// 31-digit text loses its last digit. A cut may fall inside a word or just after a space,
    /// which is kept. Null and empty both leave the bare prefix.
    /// </summary>
    [Theory]
    [InlineData("123456789012345678901234567890", "7:123456789012345678901234567890")]
    [InlineData("1234567890123456789012345678901", "7:123456789012345678901234567890")]
    [InlineData("Interstitial Show Fail- No internet connection and ShouldTrackNetworkState is enabled", "7:Interstitial Show Fail- No int")]
    [InlineData("Rewarded Video Show Fail – No internet connection", "7:Rewarded Video Show Fail – No ")]
    [InlineData("", "7:")]
    [InlineData(null, "7:")]
    public void Error_texts_keep_the_first_thirty_code_units_of_the_message(string? message, string expected) =>
        Assert.Equal(expected, AdsAnalytics.ErrorText(7, message));

    [Fact]
    public void First_launch_reports_only_session_start_after_the_counter_became_one()
    {
        var s = new Setup();
        // Stays -1 if no event arrives. The hook reads the live counter during the report itself;
        // a check after SessionStart could not tell whether the counter rose before or after the
        // event.
        var counterAtReport = -1;
        s.Provider.OnTrack = (_, _) => counterAtReport = s.Session.SessionCounter;
        s.Game.SessionStart();
        Assert.Equal(new[] { "session_start" }, s.Provider.Names);
        Assert.Equal(1, counterAtReport);
        Assert.Equal(1, s.Provider.Events[0].Params[Param.SessionId]);
    }

    [Theory]
    [InlineData(300, new string[0])]
    [InlineData(301, new[] { "session_end", "session_start" })]
    public void A_new_session_begins_only_more_than_five_minutes_after_the_last_end(int secondsAway, string[] expected)
    {
        var s = new Setup();
        s.Game.SessionStart();
        // The state counts stages from zero and the event from one, so 2 is reported as 3. The two
        // 3s asserted below thus have different sources: this stage and the revives.
        s.State.CurrentStage = 2;
        s.Session.SessionRevivesCount = 3;
        s.Clock.Advance(TimeSpan.FromSeconds(40));
        s.Session.EndSession();
        // Drops the first session_start, so that Events[0] is the session_end and Events[1] the
        // start that follows it.
        s.Provider.Events.Clear();

        s.Clock.Advance(TimeSpan.FromSeconds(secondsAway));
        s.Game.SessionStart();

        Assert.Equal(expected, s.Provider.Names);
        if (expected.Length == 0) return;
        var end = s.Provider.Events[0].Params;
        Assert.Equal(new object[] { 3, 3 }, new[] { end[Param.StageNumber], end[Param.SessionRevivesCount] });
        // Measured up to EndSession. Measured up to the moment of reporting it would be 40 + 301 =
        // 341.
        Assert.Equal(40, end[Param.SecInGame]); // the ended session's length
        Assert.Equal(1, end[Param.SessionId]);
        Assert.Equal(2, s.Provider.Events[1].Params[Param.SessionId]);
        Assert.Equal(0, s.Provider.Events[1].Params[Param.SecInGame]);
        Assert.Equal(0, s.Session.SessionRevivesCount);
        Assert.False(s.Session.IsSessionEndEvent);
    }

    private sealed class Setup
    {
        public Setup()
        {
            var driver = new HeadlessDriver();
            Clock = driver.Clock;
            Session = driver.World.CreateObject("session").AddComponent<SessionInfo>();
            var adId = new ManualAdId();
            // Provider and State are set by property initializers, which run before the
            // constructor body, so the service can take them here.
            var service = new AnalyticsService(new IAnalytics[] { Provider }, new GeolocationManager(AnalyticsSettings.Default), Session, State, adId,
                new FakeAppInfo(), driver.World);
            // Answered before a test calls an operation, so that events reach the recorder during
            // the call; with the id outstanding they would be kept back.
            adId.Answer("id", true, null);
            Game = new GameAnalytics(service, Session, State);
            Ads = new AdsAnalytics(service);
        }

        public ManualTimeProvider Clock { get; }
        public Recorder Provider { get; } = new();
        public SessionInfo Session { get; }
        public FixedGameState State { get; } = new();
        public GameAnalytics Game { get; }
        public AdsAnalytics Ads { get; }
    }
}
