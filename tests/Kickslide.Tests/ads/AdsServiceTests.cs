/*
 * Checks what AdsService decides for each request (show, refuse, answer, report, start a
 * cool-down) against a fake network whose outcomes the test raises by hand. Rig wires the service
 * to the adapter of an AdRig, and its request helpers return a list that the callback fills later.
 * A raised notification reaches that callback only through the dispatcher, so a test runs at least
 * one frame between raising and asserting. An empty list therefore means that the request is still
 * pending, while a refusal puts false in it. Cool-downs are crossed by running frames, 60 to a
 * second, not by real waiting.
 */
using Ads;
using Engine;
using Game.Progress;
using Integration.Analytics;

namespace Kickslide.Tests.Ads;

public class AdsServiceTests
{
    /// <summary>
    /// Builds a new service for each test, with no cool-down running and a level that allows
    /// interstitials, so a test changes only what it is about.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly AdRig Ads = new();
        public readonly FixedGameState State = new() { CurrentLevel = 5 };
        public readonly MemoryRemoteConfig Remote = new();
        public readonly RecordingAnalytics Analytics = new();
        public readonly AdsService Service;

        public Rig(int intersTimeout = 40, int rewardedToInterTimeout = 30)
        {
            // Both values are stored before the handler is constructed, because the rig never
            // raises Updated to announce a later change. The start level is left out, so the
            // handler's own default applies.
            Remote.Values[RemoteSettingsHandler.INTERS_TIMEOUT] = intersTimeout;
            Remote.Values[RemoteSettingsHandler.REWARDED_TO_INTER_TIMEOUT] = rewardedToInterTimeout;
            var limits = new RemoteSettingsHandler(Remote, new MemoryPreferences());
            Service = new AdsService(Ads.Adapter, Analytics, State, limits, Ads.World);
        }

        public FakeMediationSdk Sdk => Ads.Sdk;

        /// <summary>
        /// The returned list stays connected to the callback: it is still empty after a successful
        /// show and gets its entry when the ad closes or fails.
        /// </summary>
        public List<bool> Interstitial()
        {
            var answers = new List<bool>();
            Ads.Do(() => Service.ShowInterstitial(answers.Add, Placement.AFTER_STAGE_END));
            return answers;
        }

        public List<bool> Rewarded(string placement)
        {
            var answers = new List<bool>();
            Ads.Do(() => Service.ShowRewarded(answers.Add, placement));
            return answers;
        }

        /// <summary>Shows an interstitial to its close; the answer must be true.</summary>
        public void WatchInterstitial()
        {
            var answers = Interstitial();
            Sdk.RaiseInterstitialClosed();
            // One frame lets the dispatcher hand the close to the service. The cool-down is
            // running once this returns, which the timing tests use as their zero point.
            Ads.Frames(1);
            Assert.Equal(new[] { true }, answers);
        }

        /// <summary>
        /// Earns a reward and so restarts the cool-down with the rewarded timeout. The reward is
        /// raised before the close, and three frames are then enough for the answer; a close
        /// without a reward is given two seconds in the tests below.
        /// </summary>
        public void EarnReward()
        {
            var answers = Rewarded(Placement.SKIP_STAGE);
            Ads.Frames(1);
            Sdk.RaiseRewarded();
            Sdk.RaiseRewardedClosed();
            Ads.Frames(3);
            Assert.Equal(new[] { true }, answers);
        }

        public void Dispose() => Ads.Dispose();
    }

    /// <summary>
    /// Stands in for the remote settings; AdsStack uses it too. A key that was not stored makes
    /// TryGetInt return false, so the reader falls back to its own value. After changing Values on
    /// a running handler, call RaiseUpdated.
    /// </summary>
    internal sealed class MemoryRemoteConfig : IRemoteConfig
    {
        public readonly Dictionary<string, int> Values = new();
        public event Action? Updated;
        public bool TryGetInt(string key, out int value) => Values.TryGetValue(key, out value);
        public void RaiseUpdated() => Updated?.Invoke();
    }

    // Every event is overridden, so the analytics service behind them is never reached.
    private sealed class RecordingAnalytics() : AdsAnalytics(null!)
    {
        public readonly List<string> Events = new();
        public override void InterstitialShow() => Events.Add("interstitial_show");
        /// <summary>
        /// The text goes through the base class's ErrorText, so the expected strings below also
        /// check how it joins code and message and cuts the message short.
        /// </summary>
        public override void InterstitialFailed(int code, string? message) => Events.Add($"interstitial_failed {ErrorText(code, message)}");
        public override void RewardedShow(string placement) => Events.Add($"rewarded_show {placement}");
        public override void RewardedClosed(string placement) => Events.Add($"rewarded_closed {placement}");
        public override void RewardedFailed(string placement, int code, string? message) =>
            Events.Add($"rewarded_failed {placement} {ErrorText(code, message)}");
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Interstitials_start_at_the_threshold_level(int level, bool shown)
    {
        using var rig = new Rig();
        rig.State.CurrentLevel = level;

        var answers = rig.Interstitial();

        // The default threshold is 3 and is inclusive: level 2 is refused without a call to the
        // network or an event, level 3 is shown.
        Assert.Equal(shown ? 1 : 0, rig.Sdk.CallCount("show interstitial"));
        if (!shown)
        {
            Assert.Equal(new[] { false }, answers);
            Assert.Empty(rig.Analytics.Events);
            return;
        }
        // A shown interstitial is not answered yet; true comes only with the close.
        Assert.Empty(answers);
        rig.Sdk.RaiseInterstitialClosed();
        rig.Ads.Frames(1);
        Assert.Equal(new[] { true }, answers);
        Assert.Equal(new[] { "interstitial_show" }, rig.Analytics.Events);
    }

    [Theory]
    [InlineData(39, false)]
    [InlineData(41, true)]
    public void After_an_interstitial_the_next_waits_out_the_cool_down(int secondsLater, bool allowed)
    {
        using var rig = new Rig(intersTimeout: 40);
        rig.WatchInterstitial(); // the first request after start is never held back

        rig.Ads.Seconds(secondsLater);
        var answers = rig.Interstitial();

        // The count includes the interstitial from WatchInterstitial, so 1 means that the second
        // was held back. An allowed one is still open here and has no answer to check.
        Assert.Equal(allowed ? 2 : 1, rig.Sdk.CallCount("show interstitial"));
        if (!allowed) Assert.Equal(new[] { false }, answers);
    }

    // The cool-down is overwritten by the latest ad, also when that ends it sooner.
    [Theory]
    [InlineData(10, 39, false)]
    [InlineData(10, 41, true)]
    [InlineData(20, 45, false)]
    [InlineData(5, 37, true)]
    public void A_reward_restarts_the_cool_down_from_its_own_end(int rewardAt, int probeAt, bool allowed)
    {
        // The first interstitial blocks until 40. A reward at 10 moves the end to 10 + 30 = 40,
        // one at 20 moves it out to 50, so 45 is refused, and one at 5 pulls it in to 35, so 37 is
        // allowed. The few frames spent in the helpers are well within the margin of at least one
        // second.
        using var rig = new Rig(intersTimeout: 40, rewardedToInterTimeout: 30);
        rig.WatchInterstitial();

        rig.Ads.Seconds(rewardAt);
        rig.EarnReward();
        rig.Ads.Seconds(probeAt - rewardAt);
        rig.Interstitial();

        Assert.Equal(allowed ? 2 : 1, rig.Sdk.CallCount("show interstitial"));
    }

    [Fact]
    public void A_rewarded_ad_closed_without_reward_answers_false_reports_the_close_and_keeps_the_cool_down()
    {
        using var rig = new Rig();
        var answers = rig.Rewarded(Placement.CONTINUE_FROM_LAST_STAGE);
        rig.Ads.Frames(1);

        rig.Sdk.RaiseRewardedClosed();
        rig.Ads.Seconds(2);

        Assert.Equal(new[] { false }, answers);
        Assert.Equal(new[] { "rewarded_closed revive" }, rig.Analytics.Events);
        // MinValue is the state before any cool-down, so a close without a reward must not have
        // started one.
        Assert.Equal(DateTime.MinValue, rig.Service.TimeoutTimestamp);
        Assert.Equal(0, rig.Ads.Adapter.SubscriberCount);
    }

    [Fact]
    public void A_reward_then_close_answers_true_once_reports_the_show_and_removes_every_handler()
    {
        using var rig = new Rig();
        var answers = rig.Rewarded(Placement.SKIP_STAGE);
        rig.Ads.Frames(1);
        // Two layers are counted: a pending rewarded request adds three handlers to the adapter,
        // and these must be gone after the answer, while the nine listeners on the network outlast
        // it.
        Assert.Equal(3, rig.Ads.Adapter.SubscriberCount);

        rig.Sdk.RaiseRewarded();
        rig.Sdk.RaiseRewardedClosed();
        rig.Ads.Seconds(2);

        Assert.Equal(new[] { true }, answers);
        Assert.Equal(new[] { "rewarded_show skip" }, rig.Analytics.Events);
        Assert.Equal(0, rig.Ads.Adapter.SubscriberCount);
        Assert.Equal(9, rig.Sdk.ListenerCount);
    }

    [Fact]
    public void Without_fill_both_kinds_report_the_fixed_520_failure_and_answer_false()
    {
        using var rig = new Rig();
        rig.Sdk.InterstitialReady = false;
        rig.Sdk.RewardedAvailable = false;

        var interstitial = rig.Interstitial();
        var rewarded = rig.Rewarded(Placement.SKIP_STAGE);
        rig.Ads.Frames(2);

        Assert.Equal(new[] { false }, interstitial);
        Assert.Equal(new[] { false }, rewarded);
        // Messages are cut to 30 characters, which is why the texts stop mid-phrase and the second
        // ends in a space that counts. The dashes differ as well, a hyphen in the first and an en
        // dash in the second.
        Assert.Equal(new[]
        {
            "interstitial_failed 520:Interstitial Show Fail- No int",
            "rewarded_failed skip 520:Rewarded Video Show Fail – No ",
        }, rig.Analytics.Events);
        Assert.Equal(0, rig.Ads.Adapter.SubscriberCount);
    }

    [Theory]
    [InlineData("load")]
    [InlineData("show")]
    public void An_interstitial_failing_during_a_request_answers_false_once_with_the_networks_error(string stage)
    {
        using var rig = new Rig();
        var answers = rig.Interstitial();

        var error = new AdError(509, "Interstitial failed because the network is busy");
        // A load failure ends a pending request just as a show failure does, although the show was
        // already asked for.
        if (stage == "load") rig.Sdk.RaiseInterstitialLoadFailed(error);
        else rig.Sdk.RaiseInterstitialShowFailed(error);
        rig.Ads.Frames(1);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(0, rig.Ads.Adapter.SubscriberCount);

        // The adapter closes the stale request later; the caller has had its answer already.
        rig.Sdk.RaiseInterstitialClosed();
        rig.Ads.Frames(1);
        rig.Rewarded(Placement.SKIP_STAGE);
        Assert.Single(answers);
        Assert.Equal(new[] { "interstitial_failed 509:Interstitial failed because th" }, rig.Analytics.Events);
        // A failed interstitial starts no cool-down, so the next request is not held back by it.
        Assert.Equal(DateTime.MinValue, rig.Service.TimeoutTimestamp);
    }

    [Fact]
    public void A_rewarded_show_failure_reports_the_networks_error_with_the_placement()
    {
        using var rig = new Rig();
        var answers = rig.Rewarded(Placement.CONTINUE_FROM_LAST_STAGE);
        rig.Ads.Frames(1);

        // At four characters the message is below the limit and is reported whole.
        rig.Sdk.RaiseRewardedShowFailed(new AdError(1022, "busy"));
        rig.Ads.Frames(3);

        Assert.Equal(new[] { false }, answers);
        Assert.Equal(new[] { "rewarded_failed revive 1022:busy" }, rig.Analytics.Events);
    }

    [Fact]
    public void Availability_and_pause_pass_through_to_the_adapter()
    {
        using var rig = new Rig();
        var seen = new List<bool>();
        Action<bool> handler = seen.Add;
        rig.Service.OnRewardedAvailable += handler;

        rig.Sdk.RaiseAvailability(false);
        rig.Ads.Frames(1);
        rig.Service.OnRewardedAvailable -= handler;
        rig.Sdk.RaiseAvailability(true);
        rig.Ads.Frames(1);
        rig.Service.OnApplicationPause(true);
        // The last event said true, so a false result below shows that the service does not simply
        // repeat what the event reported.
        rig.Sdk.RewardedAvailable = false;

        Assert.Equal(new[] { false }, seen);
        // Unsubscribing from the service has to reach the adapter's event; a handler left there
        // would show up in this count.
        Assert.Equal(0, rig.Ads.Adapter.SubscriberCount);
        Assert.Equal("pause True", rig.Sdk.Calls[^1]);
        Assert.False(rig.Service.IsRewardedVideoAvailable());
    }

    [Fact]
    public void Without_an_ad_network_every_request_is_answered_false_at_once()
    {
        // The constructor without arguments has no adapter and no world, so both answers must come
        // during the calls, with no frame to wait for.
        var service = new AdsService();
        var answers = new List<bool>();

        service.ShowInterstitial(answers.Add, Placement.AFTER_LEVEL_END);
        service.ShowRewarded(answers.Add, Placement.SKIP_STAGE);

        Assert.Equal(new[] { false, false }, answers);
        Assert.False(service.IsRewardedVideoAvailable());
    }
}
