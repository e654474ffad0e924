/*
 * Drives the ad adapter through its public requests and events while a scripted network stands
 * behind it. Each test builds its own AdRig, makes a request inside rig.Do, raises the network's
 * notifications by hand and then runs frames, because the adapter handles a notification on the
 * frame loop and not where it is raised. The answers collected in a list, or the awaited task,
 * show both the result and how often it came. The network's listener count serves as a leak check:
 * nine belong to the adapter itself, and a finished request must bring the count back to nine.
 */
using Ads;
using Engine;

namespace Kickslide.Tests.Ads;

public class IronSourceServiceTests
{
    [Fact]
    public void Init_starts_the_network_with_the_key_and_both_units_then_validates_tracks_and_loads()
    {
        using var rig = new AdRig();

        Assert.Equal(AdRig.AppKey, rig.Sdk.AppKey);
        Assert.Equal(new[] { "rewardedvideo", "interstitial" }, rig.Sdk.AdUnits);
        // The whole call log is compared, so an extra, missing or reordered start-up call fails
        // the test.
        Assert.Equal(new[] { "init", "validate", "track True", "load interstitial" }, rig.Sdk.Calls);
        Assert.Equal(9, rig.Sdk.ListenerCount);

        // Disposing must take back all nine subscriptions, or the network would keep calling a
        // disposed adapter.
        rig.Adapter.Dispose();
        Assert.Equal(0, rig.Sdk.ListenerCount);
    }

    [Fact]
    public void An_interstitial_requested_while_none_is_ready_raises_not_available_before_answering_false()
    {
        using var rig = new AdRig();
        rig.Sdk.InterstitialReady = false;
        var seen = new List<string>();
        rig.Adapter.NotAvailableInterstitial += () => seen.Add("not available");

        rig.Do(() => rig.Adapter.ShowInterstitial(r => seen.Add($"answer {r}")));
        // Nothing was shown, so this close belongs to no request; the exact list below proves that
        // it adds no second answer.
        rig.Sdk.RaiseInterstitialClosed();
        rig.Frames(2);

        Assert.Equal(new[] { "not available", "answer False" }, seen);
        Assert.False(rig.Adapter.HasPendingRequest);
        Assert.Equal(0, rig.Sdk.CallCount("show interstitial"));
    }

    [Fact]
    public void A_closed_interstitial_answers_true_and_the_next_one_is_loaded_right_after()
    {
        using var rig = new AdRig();
        var answers = new List<bool>();

        rig.Do(() => rig.Adapter.ShowInterstitial(answers.Add));
        rig.Frames(3);
        // Showing settles nothing by itself: three frames later the request is still open, waiting
        // for the close.
        Assert.Empty(answers);
        Assert.Equal(1, rig.Sdk.CallCount("show interstitial"));

        FakeMediationSdk.OffMainThread(rig.Sdk.RaiseInterstitialClosed);
        rig.Frames(1);

        Assert.Equal(new[] { true }, answers);
        Assert.Equal("load interstitial", rig.Sdk.Calls[^1]);
        // One load comes from start-up and the second from the close.
        Assert.Equal(2, rig.Sdk.CallCount("load interstitial"));
    }

    // Notifications of one rewarded video, in the order the network sends them.
    [Theory]
    [InlineData("rewarded closed", true, 0, 0)]
    [InlineData("closed", false, 1, 0)]
    [InlineData("closed rewarded", false, 1, 0)]
    [InlineData("closed+rewarded", true, 1, 0)]
    [InlineData("failed", false, 0, 1)]
    [InlineData("rewarded failed", true, 0, 1)]
    public async Task The_awaitable_rewarded_video_returns_whether_the_reward_came_before_the_close(
        string notifications, bool expected, int closedEarly, int failed)
    {
        // With "closed rewarded" the close settles the task a frame before the reward, so the late
        // reward changes nothing. With "rewarded failed" the reward has already settled it as
        // true, yet the failure event is still raised.
        using var rig = new AdRig();
        var closedEarlyCount = 0;
        var failedCount = 0;
        // Raised for a close that is handled before the reward, whatever the result:
        // "closed+rewarded" counts one here although the task returns true.
        rig.Adapter.RewardedCloseCustom += () => closedEarlyCount++;
        rig.Adapter.RewardedFailed += _ => failedCount++;
        Task<bool>? show = null;

        rig.Do(() => show = rig.Adapter.ShowRewarded());
        rig.Frames(2);
        Assert.False(show!.IsCompleted);
        // A pending awaitable request adds three listeners of its own to the nine.
        Assert.Equal(12, rig.Sdk.ListenerCount);

        // Notifications apart by a space arrive a frame apart; joined by '+' they arrive within one
        // frame, and a reward that lands in the frame of the close still counts.
        foreach (var batch in notifications.Split(' '))
        {
            FakeMediationSdk.OffMainThread(() =>
            {
                foreach (var n in batch.Split('+'))
                {
                    if (n == "rewarded") rig.Sdk.RaiseRewarded();
                    else if (n == "closed") rig.Sdk.RaiseRewardedClosed();
                    else rig.Sdk.RaiseRewardedShowFailed(new AdError(7, "boom"));
                }
            });
            rig.Frames(1);
        }
        rig.Frames(2);

        Assert.True(show.IsCompleted);
        Assert.Equal(expected, await show);
        Assert.Equal(closedEarly, closedEarlyCount);
        Assert.Equal(failed, failedCount);
        Assert.Equal(9, rig.Sdk.ListenerCount);
    }

    [Fact]
    public void A_rewarded_video_closed_without_reward_answers_its_callback_false_one_second_after_the_close()
    {
        using var rig = new AdRig();
        var answers = new List<bool>();
        rig.Do(() => rig.Adapter.ShowRewarded(answers.Add));
        rig.Sdk.RaiseRewardedClosed();

        // 59 frames leave the answer open and 62 bring it, which brackets one second at sixty
        // frames a second.
        rig.Frames(1 + 58);
        Assert.Empty(answers);
        rig.Frames(3);
        Assert.Equal(new[] { false }, answers);

        // Running well past the wait shows that it fires once and does not repeat.
        rig.Seconds(2);
        Assert.Single(answers);
        Assert.False(rig.Adapter.HasPendingRequest);
    }

    [Fact]
    public void A_reward_within_the_second_after_the_close_cancels_the_wait_and_answers_true()
    {
        using var rig = new AdRig();
        var answers = new List<bool>();
        rig.Do(() => rig.Adapter.ShowRewarded(answers.Add));
        rig.Sdk.RaiseRewardedClosed();
        rig.Seconds(0.5);

        rig.Sdk.RaiseRewarded();
        // The wait would have ended half a second into this run, so a single true answer proves
        // that the reward cancelled it.
        rig.Seconds(2);

        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public async Task No_rewarded_video_available_raises_not_available_answers_false_and_leaves_no_listener()
    {
        using var rig = new AdRig();
        rig.Sdk.RewardedAvailable = false;
        var seen = new List<string>();
        rig.Adapter.NotAvailableVideo += () => seen.Add("not available");
        rig.Adapter.RewardedCloseCustom += () => seen.Add("closed early");
        Task<bool>? show = null;

        rig.Do(() => show = rig.Adapter.ShowRewarded());

        // The test runs no frames of its own before this check: a refusal needs no notification
        // from the network to complete the task.
        Assert.True(show!.IsCompleted);
        Assert.False(await show);
        Assert.Equal(9, rig.Sdk.ListenerCount);

        // A later close of some other ad finds no listener of the finished request.
        rig.Sdk.RaiseRewardedClosed();
        rig.Frames(2);
        Assert.Equal(new[] { "not available" }, seen);
        Assert.Equal(0, rig.Sdk.CallCount("show rewarded"));
    }

    [Fact]
    public void Notifications_raised_off_the_main_thread_are_handled_on_it_in_the_order_received()
    {
        using var rig = new AdRig();
        var seen = new List<(bool Value, int Thread)>();
        rig.Adapter.OnRewardedAvailable += v => seen.Add((v, Environment.CurrentManagedThreadId));

        FakeMediationSdk.OffMainThread(() =>
        {
            // The values repeat as true, false, false, so a lost or swapped notification shifts
            // the pattern and is noticed.
            for (var i = 0; i < 200; i++) rig.Sdk.RaiseAvailability(i % 3 == 0);
        });
        // The raising is over but no frame has run, so a handler called directly from the other
        // thread would show up here.
        Assert.Empty(seen);
        rig.Frames(1);

        Assert.Equal(Enumerable.Range(0, 200).Select(i => i % 3 == 0), seen.Select(s => s.Value));
        Assert.All(seen, s => Assert.Equal(rig.MainThreadId, s.Thread));
    }

    [Fact]
    public void A_request_made_while_another_is_pending_answers_the_pending_one_false_and_is_shown()
    {
        using var rig = new AdRig();
        var first = new List<bool>();
        var second = new List<bool>();

        rig.Do(() => rig.Adapter.ShowInterstitial(first.Add));
        rig.Do(() => rig.Adapter.ShowRewarded(second.Add));

        // The displaced request is answered at once, so each caller hears back even though the
        // network will send nothing more for it.
        Assert.Equal(new[] { false }, first);
        Assert.Equal(1, rig.Sdk.CallCount("show rewarded"));
        Assert.True(rig.Adapter.HasPendingRequest);

        rig.Sdk.RaiseRewarded();
        rig.Frames(1);
        Assert.Equal(new[] { true }, second);
        // The reward belongs to the second request and must not reach the first callback again.
        Assert.Single(first);
    }

    [Fact]
    public void The_grace_second_of_a_closed_rewarded_video_never_answers_a_newer_request()
    {
        using var rig = new AdRig();
        var rewarded = new List<bool>();
        var interstitial = new List<bool>();
        rig.Do(() => rig.Adapter.ShowRewarded(rewarded.Add));
        rig.Sdk.RaiseRewardedClosed();
        rig.Seconds(0.5);

        rig.Do(() => rig.Adapter.ShowInterstitial(interstitial.Add));
        Assert.Equal(new[] { false }, rewarded);

        // This takes the clock to two seconds after the close, well past the end of the grace
        // second, which must find its own request gone and leave the interstitial alone.
        rig.Seconds(1.5);
        Assert.Empty(interstitial);

        rig.Sdk.RaiseInterstitialClosed();
        rig.Frames(1);
        Assert.Equal(new[] { true }, interstitial);
        Assert.Single(rewarded);
    }

    [Theory]
    [InlineData("load")]
    [InlineData("show")]
    public void An_interstitial_failure_is_logged_and_raised_and_the_pending_request_waits_for_the_next_show(string stage)
    {
        using var rig = new AdRig();
        using var log = Log.Capture();
        var raised = new List<AdError>();
        rig.Adapter.InterstitialFailed += raised.Add;
        var answers = new List<bool>();
        rig.Do(() => rig.Adapter.ShowInterstitial(answers.Add));

        var error = new AdError(509, "no luck");
        if (stage == "load") rig.Sdk.RaiseInterstitialLoadFailed(error);
        else rig.Sdk.RaiseInterstitialShowFailed(error);
        rig.Frames(1);

        Assert.Equal(new[] { error }, raised);
        Assert.Contains(log.Messages, m => m.Contains($"failed to {stage}") && m.Contains("509: no luck"));
        // A failure is only reported, not answered, so a caller that needs to go on must listen to
        // the event or make another request.
        Assert.Empty(answers);
        Assert.True(rig.Adapter.HasPendingRequest);

        // The next show of either kind displaces the waiting request, which is then answered
        // false.
        rig.Do(() => rig.Adapter.ShowRewarded(_ => { }));
        Assert.Equal(new[] { false }, answers);
    }
}
