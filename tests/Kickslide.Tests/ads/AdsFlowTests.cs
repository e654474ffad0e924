/*
 * Plays ad requests from the game's call to its answer, with simulated time moved on by hand. Most
 * tests use an AdsStack: they let an ad load, ask for it inside World.Invoke, run some seconds,
 * press the card's close button and wait for the callback. The answers are collected in a list, so
 * a missing or repeated one shows as well as a wrong one. The last test builds the app through
 * GameBuilder instead, to check that the remote file and the simulated network are wired in.
 */
using Ads;
using Engine;
using Engine.AppLifecycle;
using Engine.Container;
using Game.Progress;
using Game.UI;
using Integration.Analytics;
using Kickslide.App;
using Platform.Ads;

namespace Kickslide.Tests.Ads;

/// <summary>The callers' requests played through the whole stack, the card closed the way a script closes it.</summary>
public class AdsFlowTests
{
    /// <summary>
    /// The waits in the tests are measured against these times: loading ends within the first
    /// second or two, an interstitial can be closed after 2 seconds, and a reward is earned after
    /// 3.
    /// </summary>
    private static readonly AdsSettings Quick = new()
    {
        AppKey = "0a1b2c3d", LoadSeconds = 0.5, InterstitialMinSeconds = 2, RewardedSeconds = 3,
    };

    [Theory]
    [InlineData(Placement.SKIP_STAGE, true)]
    [InlineData(Placement.SKIP_STAGE, false)]
    [InlineData(Placement.CONTINUE_FROM_LAST_STAGE, true)]
    [InlineData(Placement.CONTINUE_FROM_LAST_STAGE, false)]
    public void A_rewarded_request_answers_true_only_when_the_card_was_watched_before_it_closed(string placement, bool watched)
    {
        using var stack = new AdsStack(Quick);
        Assert.True(stack.RunUntil(() => stack.Ads.IsRewardedVideoAvailable(), 2));
        var answers = new List<bool>();
        var thread = 0;

        stack.World.Invoke(() => stack.Ads.ShowRewarded(r =>
        {
            answers.Add(r);
            thread = Environment.CurrentManagedThreadId;
        }, placement));
        // The world stands still while the card is up, yet the stack's seconds still move the card
        // on.
        Assert.True(stack.World.Suspended);
        // 3.1 seconds is just past the 3 that earn the reward; 1 second is well short. The close
        // button works in both cases, so only the answer differs.
        stack.Seconds(watched ? 3.1 : 1);
        Assert.True(stack.ClickAdCloseButton());
        Assert.True(stack.RunUntil(() => answers.Count > 0, 3));
        // Time for a second answer to arrive, which would make the list below too long.
        stack.Seconds(2);

        Assert.Equal(new[] { watched }, answers);
        // The callback must come back on the thread that runs the frames, here the test's own.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(new[] { watched ? $"rewarded_show {placement}" : $"rewarded_closed {placement}" }, stack.Events);
        // One pause and one resume, in that order.
        Assert.Equal(new[] { true, false }, stack.Pauses);
        Assert.False(stack.World.Suspended);
        // The finished request must leave no handler on the adapter, or a later ad would reach
        // this callback too.
        Assert.Equal(0, stack.Adapter.SubscriberCount);
    }

    [Fact]
    public void An_interstitial_at_a_level_end_keeps_its_card_up_for_the_minimum_time_then_answers_true()
    {
        using var stack = new AdsStack(Quick);
        stack.Seconds(1);
        var answers = new List<bool>();

        stack.World.Invoke(() => stack.Ads.ShowInterstitial(answers.Add, Placement.AFTER_LEVEL_END));
        stack.Seconds(1);
        // One second into the minimum of 2, the button refuses. The next 1.1 seconds bring the
        // card to 2.1, and it closes.
        Assert.False(stack.ClickAdCloseButton());
        stack.Seconds(1.1);
        Assert.True(stack.ClickAdCloseButton());
        Assert.True(stack.RunUntil(() => answers.Count > 0, 3));

        Assert.Equal(new[] { true }, answers);
        Assert.Equal(new[] { "interstitial_show" }, stack.Events);
        // The cool-down now holds the next one back; the game gets its answer all the same.
        stack.World.Invoke(() => stack.Ads.ShowInterstitial(answers.Add, Placement.AFTER_STAGE_END));
        // No frame runs after the second request, so its false was given within the Invoke call.
        // The true is still the first request's.
        Assert.Equal(new[] { true, false }, answers);
    }

    [Fact]
    public void The_fail_windows_countdown_stands_still_behind_a_revive_ad_and_runs_on_after_it()
    {
        // The reward takes 30 seconds here, so the card is still unearned after the 10 seconds
        // below and closing it answers false.
        using var stack = new AdsStack(new AdsSettings { AppKey = "0a1b2c3d", LoadSeconds = 0.5, RewardedSeconds = 30 });
        var countdown = new SceneObject(stack.World, "Countdown").AddComponent<CountdownTimer>();
        var ticks = new List<int>();
        countdown.OnCountdownTick += ticks.Add;
        countdown.StartCountdown();
        stack.Seconds(2);
        var answers = new List<bool>();

        stack.World.Invoke(() => stack.Ads.ShowRewarded(answers.Add, Placement.CONTINUE_FROM_LAST_STAGE));
        stack.Seconds(10);
        Assert.False(countdown.IsReached);
        // The countdown had run 2 seconds before the ad and had about 3 left; the 10 seconds
        // behind the card took nothing off.
        Assert.InRange(countdown.TimeLeft, 2.9f, 3.1f);

        Assert.True(stack.ClickAdCloseButton());
        stack.Seconds(2);
        Assert.Equal(new[] { false }, answers);
        Assert.False(countdown.IsReached);
        // Two seconds after the close about 1 is left, so another 1.5 carries the countdown past
        // its end.
        stack.Seconds(1.5);
        Assert.True(countdown.IsReached);
        Assert.Equal(new[] { 4, 3, 2, 1, 0, -1 }, ticks);
    }

    // The game builder's app-wide context with ads on the simulated network; only the progress is a test's.
    private sealed class LevelFour : IInstaller
    {
        /// <summary>
        /// Level 4 goes with the threshold of 4 in the remote file the test writes, so an
        /// interstitial may be shown.
        /// </summary>
        public void InstallBindings(ContextBuilder b) => b.BindInstance<IGameState>(new FixedGameState { CurrentLevel = 4 });
    }

    [Fact]
    public void The_desktop_composition_reads_the_remote_file_and_shows_ads_on_the_simulated_network()
    {
        var folder = Directory.CreateTempSubdirectory("kickslide-ads-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "remote-config.json"), """{ "intersStartingFromLevelNum": 4 }""");
            var driver = new HeadlessDriver();
            using var app = new GameBuilder(new PlatformServices
            {
                Content = new ContentStore(Fixtures.TestContent.Dir),
                Preferences = new MemoryPreferences(),
                Random = new SeededRandom(1),
                Lifecycle = new AppLifecycleSource(startsFocused: true),
                Ads = Quick,
                ConfigFolder = folder,
            }).WithAds().Override(new LevelFour()).BuildApp(driver.World);

            Assert.Equal(4, app.Resolve<RemoteSettingsHandler>().IntersStartingFromLevelNum);
            var ads = app.Resolve<AdsService>();
            // 60 frames are one second, twice the load time in Quick.
            driver.RunFrames(60);
            Assert.True(ads.IsRewardedVideoAvailable());
            driver.World.Invoke(() => ads.ShowInterstitial(_ => { }, Placement.AFTER_STAGE_END));
            Assert.True(driver.World.Suspended);
            // The cast also checks which network was bound: any other IMediationSdk would throw
            // here.
            Assert.NotNull(((SimulatedMediationSdk)app.Resolve<IMediationSdk>()).Card);
        }
        finally
        {
            // The app is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
