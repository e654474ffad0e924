/*
 * Runs the simulated ad network on a headless world and checks loading, the full-screen card, its
 * rewards and its failures. Two clocks are at work: loads and watch times advance only with the
 * frames a test runs, while notifications arrive on the network's own threads in real time. The
 * nested Rig therefore records them in a queue, and Received waits for the expected number before
 * a test compares names and order. Tests load an ad by running frames, show it through
 * World.Invoke, and close the card by click, key or direct call.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Ads;
using Engine;
using Engine.AppLifecycle;
using Engine.Input;
using Engine.UI;
using Platform.Ads;

namespace Kickslide.Tests.Ads;

public class SimulatedMediationSdkTests
{
    /// <summary>The network on a headless world, its notifications written down as they arrive.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessDriver Driver = new();
        public readonly AppLifecycleSource Lifecycle = new();
        public readonly List<bool> Pauses = new();
        /// <summary>
        /// Filled from the network's threads while the test thread reads it, so it has to be a
        /// concurrent collection; it also keeps the order of arrival.
        /// </summary>
        public readonly ConcurrentQueue<(string Name, int Thread)> Notifications = new();
        public readonly SimulatedMediationSdk Sdk;
        public readonly int MainThread = Environment.CurrentManagedThreadId;

        /// <summary>
        /// The key given here always goes to Init, but it enters the settings only when none are
        /// passed; a test with its own settings sets AppKey there as well.
        /// </summary>
        public Rig(AdsSettings? settings = null, string appKey = "0a1b2c3d")
        {
            // The tests' waits are chosen around these times: 0.6 s is enough for a load, 1.9 s is
            // too short to close an interstitial and 3.1 s earns a reward.
            settings ??= new AdsSettings { AppKey = appKey, LoadSeconds = 0.5, InterstitialMinSeconds = 2, RewardedSeconds = 3 };
            Lifecycle.PauseChanged += Pauses.Add;
            Sdk = new SimulatedMediationSdk(World, settings, new SeededRandom(7), Lifecycle);
            void Note(string name) => Notifications.Enqueue((name, Environment.CurrentManagedThreadId));
            Sdk.RewardedVideoAvailabilityChanged += a => Note($"available {a}");
            Sdk.RewardedVideoRewarded += _ => Note("rewarded");
            Sdk.RewardedVideoOpened += () => Note("opened");
            Sdk.RewardedVideoShowFailed += e => Note($"rewarded show failed {e.code}");
            Sdk.RewardedVideoClosed += () => Note("rewarded closed");
            Sdk.InterstitialClosed += () => Note("interstitial closed");
            Sdk.InterstitialShowSucceeded += () => Note("interstitial shown");
            Sdk.InterstitialLoadFailed += e => Note($"interstitial load failed {e.code}");
            Sdk.InterstitialShowFailed += e => Note($"interstitial show failed {e.code}");
            // Comes after the subscriptions so that the first availability change cannot be
            // missed.
            Sdk.Init(appKey, IronSourceService.REWARDED_VIDEO_UNIT, IronSourceService.INTERSTITIAL_UNIT);
        }

        public World World => Driver.World;

        /// <summary>
        /// Sixty frames make a second; rounding keeps a product that falls just under a whole
        /// number from losing a frame.
        /// </summary>
        public void Seconds(double s) => Driver.RunFrames((int)Math.Round(s * 60));

        /// <summary>The notification names once <paramref name="count"/> have arrived (or 5 s have passed).</summary>
        public List<string> Received(int count)
        {
            // Real time, not frames, since the wait is for other threads. On a timeout the names
            // so far are returned, and the caller's comparison then fails and shows what is
            // missing.
            var clock = Stopwatch.StartNew();
            while (Notifications.Count < count && clock.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(1);
            Assert.All(Notifications, n => Assert.NotEqual(MainThread, n.Thread));
            return Notifications.Select(n => n.Name).ToList();
        }

        /// <summary>
        /// Null when no active button of that name exists, which is how a test sees that the card
        /// has gone.
        /// </summary>
        public Button? CloseButton => UiButtons.FindActive(World, AdCardView.CLOSE_BUTTON);

        public void Dispose() => Sdk.Dispose();
    }

    /// <summary>
    /// Nothing resets these flags, so a test must clear the down and up edges itself after the
    /// frame that should see them.
    /// </summary>
    private sealed class Pointer : IPointerSource
    {
        public Vec2 PointerPosition { get; set; }
        public bool PrimaryWentDown { get; set; }
        public bool PrimaryWentUp { get; set; }
        public bool PrimaryHeld { get; set; }
    }

    [Fact]
    public void An_interstitial_loads_on_the_frame_clock_and_its_card_closes_only_after_the_minimum_time()
    {
        using var rig = new Rig();
        rig.Sdk.LoadInterstitial();
        // The load takes 0.5 s: 24 frames are too few, and the 12 that follow carry it past the 30
        // needed.
        rig.Seconds(0.4);
        Assert.False(rig.Sdk.IsInterstitialReady());
        rig.Seconds(0.2);
        Assert.True(rig.Sdk.IsInterstitialReady());

        rig.World.Invoke(rig.Sdk.ShowInterstitial);
        Assert.True(rig.World.Suspended);
        Assert.Equal(new[] { true }, rig.Pauses);
        // The card claims presses through the input capture; once it is closed the same point must
        // be free again.
        Assert.True(rig.World.Input.PointerCapture!.IsOverInteractive(new Vec2(270, 480)));
        rig.Seconds(1.9);
        // At 1.9 s of the 2 s minimum the button is there but refuses the click.
        Assert.False(rig.CloseButton!.Click());
        Assert.NotNull(rig.Sdk.Card);

        rig.Seconds(0.2);
        Assert.True(rig.CloseButton!.Click());

        Assert.Null(rig.Sdk.Card);
        Assert.Null(rig.CloseButton);
        Assert.False(rig.World.Suspended);
        Assert.False(rig.World.Input.PointerCapture!.IsOverInteractive(new Vec2(270, 480)));
        Assert.Equal(new[] { true, false }, rig.Pauses);
        // The rewarded video loads by itself after Init, so its availability comes first although
        // the test never asked for it.
        Assert.Equal(new[] { "available True", "interstitial shown", "interstitial closed" }, rig.Received(3));
        // Showing uses up the loaded interstitial.
        Assert.False(rig.Sdk.IsInterstitialReady());
    }

    [Theory]
    [InlineData(1.0, false)]
    [InlineData(3.1, true)]
    public void A_rewarded_card_grants_its_reward_after_the_watch_time_and_an_earlier_close_forfeits_it(double closeAt, bool rewarded)
    {
        using var rig = new Rig();
        rig.Seconds(0.6);
        Assert.True(rig.Sdk.IsRewardedVideoAvailable());

        rig.World.Invoke(rig.Sdk.ShowRewardedVideo);
        Assert.False(rig.Sdk.IsRewardedVideoAvailable());
        rig.Seconds(closeAt);
        // The click succeeds in both rows: unlike the interstitial, a rewarded card may be closed
        // early, at the price of the reward.
        Assert.True(rig.CloseButton!.Click());
        // Long enough for the next video's 0.5 s load, which supplies the last notification.
        rig.Seconds(0.6);

        var expected = new List<string> { "available True", "available False", "opened" };
        if (rewarded) expected.Add("rewarded");
        expected.Add("rewarded closed");
        expected.Add("available True"); // the next one has loaded
        Assert.Equal(expected, rig.Received(expected.Count));
    }

    [Fact]
    public void While_a_card_is_up_the_games_ticks_tweens_and_timers_stand_still_and_go_on_after()
    {
        using var rig = new Rig();
        var ticks = new Ticker();
        rig.World.AddTickable(ticks);
        var value = 0f;
        rig.World.Tweens.To(() => value, v => value = v, 1f, 1f);
        Task? delay = null;
        // The delay and the tween both last one second of game time: 0.6 s pass before the card,
        // none while it is up, 0.2 s after it and then 0.3 s more, so they finish between 0.8 s
        // and 1.1 s.
        rig.World.Invoke(() => delay = rig.World.Time.Delay(1000));
        rig.Seconds(0.6);
        Assert.True(rig.Sdk.IsRewardedVideoAvailable());

        rig.World.Invoke(rig.Sdk.ShowRewardedVideo);
        var (tickCount, tweenValue) = (ticks.Count, value);
        rig.Seconds(5);
        Assert.Equal((tickCount, tweenValue), (ticks.Count, value));
        Assert.False(delay!.IsCompleted);
        // The card keeps its own time while the world is suspended; otherwise no reward could ever
        // fall due.
        Assert.True(rig.Sdk.Card!.IsRewardGranted);

        rig.Sdk.CloseCard();
        rig.Seconds(0.2);
        // The tween has to move on from where it stopped: a value near 1 would mean that the five
        // suspended seconds had been counted.
        Assert.InRange(value, tweenValue + 0.01f, 0.999f);
        Assert.False(delay.IsCompleted);
        rig.Seconds(0.3);
        Assert.True(delay.IsCompleted);
        Assert.True(ticks.Count > tickCount);
    }

    private sealed class Ticker : ITickable
    {
        public int Count;
        public void Tick() => Count++;
    }

    [Theory]
    [InlineData("offline", SimulatedMediationSdk.ERROR_NO_NETWORK)]
    [InlineData("no fill", SimulatedMediationSdk.ERROR_NO_FILL)]
    [InlineData("load fails", SimulatedMediationSdk.ERROR_LOAD_FAILED)]
    public void Without_an_ad_the_interstitial_load_fails_with_its_reason_and_no_rewarded_video_appears(string why, int code)
    {
        // Each row switches on one cause and leaves the others off, so the error code can come
        // from that cause alone.
        var settings = new AdsSettings
        {
            AppKey = "0a1b2c3d", LoadSeconds = 0.1,
            Offline = why == "offline", Fill = why == "no fill" ? 0 : 1, LoadFailRate = why == "load fails" ? 1 : 0,
        };
        using var rig = new Rig(settings);
        rig.Sdk.LoadInterstitial();
        rig.Seconds(3);

        // The list holds only the interstitial's failure; a rewarded video that does not load is
        // not announced.
        Assert.Equal(new[] { $"interstitial load failed {code}" }, rig.Received(1));
        Assert.False(rig.Sdk.IsInterstitialReady());
        Assert.False(rig.Sdk.IsRewardedVideoAvailable());
        // Showing with nothing loaded is answered by a failure notification, not by an exception
        // or a card.
        rig.World.Invoke(rig.Sdk.ShowRewardedVideo);
        Assert.Null(rig.Sdk.Card);
        Assert.Equal($"rewarded show failed {SimulatedMediationSdk.ERROR_NOT_LOADED}", rig.Received(2)[^1]);
    }

    [Fact]
    public void A_show_that_fails_raises_the_failure_and_puts_up_no_card()
    {
        using var rig = new Rig(new AdsSettings { AppKey = "0a1b2c3d", LoadSeconds = 0, ShowFailRate = 1 });
        rig.Sdk.LoadInterstitial();
        // Even a load time of zero needs frames to complete. Both ads must be loaded here, or the
        // shows would report "not loaded" instead.
        rig.Seconds(0.1);

        rig.World.Invoke(rig.Sdk.ShowInterstitial);
        rig.World.Invoke(rig.Sdk.ShowRewardedVideo);

        Assert.Null(rig.Sdk.Card);
        Assert.False(rig.World.Suspended);
        Assert.Equal(new[]
        {
            "available True",
            $"interstitial show failed {SimulatedMediationSdk.ERROR_SHOW_FAILED}",
            $"rewarded show failed {SimulatedMediationSdk.ERROR_SHOW_FAILED}",
        }, rig.Received(3));
    }

    [Fact]
    public void With_a_refused_app_key_the_network_stays_dark()
    {
        using var rig = new Rig(appKey: "");
        rig.Sdk.LoadInterstitial();
        // Six times the default load time, so an ad that could load would have done so.
        rig.Seconds(3);

        Assert.False(rig.Sdk.IsStarted);
        Assert.False(rig.Sdk.IsInterstitialReady());
        Assert.False(rig.Sdk.IsRewardedVideoAvailable());
        // Read directly, because Received would have no count to wait for; even the interstitial
        // load raises no failure.
        Assert.Empty(rig.Notifications);
    }

    /// <summary>
    /// Holds one key that reads as newly pressed and as held on each frame until the test sets it
    /// back to null.
    /// </summary>
    private sealed class Keys : IKeyboardSource
    {
        public Key? Pressed;
        public bool WasPressed(Key key) => Pressed == key;
        public bool IsDown(Key key) => Pressed == key;
    }

    [Fact]
    public void The_card_takes_every_press_and_key_and_a_click_on_its_close_button_closes_it()
    {
        using var rig = new Rig();
        var pointer = new Pointer();
        var keys = new Keys();
        rig.World.Input.Pointer = pointer;
        rig.World.Input.Keyboard = keys;
        // A game button that fills the window, under the card.
        var game = new SceneObject(rig.World, "GameCanvas");
        game.AddComponent<RectTransform>().Stretch();
        game.AddComponent<Canvas>();
        var under = new SceneObject(rig.World, "UnderButton");
        under.SetParent(game, worldPositionStays: false);
        under.AddComponent<RectTransform>().Stretch();
        // Lets the image catch the pointer, so a press anywhere in the window would reach the
        // button if no card were in the way.
        under.AddComponent<Image>().RaycastTarget = true;
        var gameButton = under.AddComponent<Button>();
        rig.Seconds(0.6);
        rig.World.Invoke(rig.Sdk.ShowRewardedVideo);
        rig.Seconds(0.5);

        void Press(Vec2 uiPoint)
        {
            // Pointer and interface measure height from opposite edges, hence the flip: on a
            // height of 960, an interface y of 100 becomes a pointer y of 860.
            pointer.PointerPosition = new Vec2(uiPoint.X, rig.World.ScreenSize.Y - uiPoint.Y);
            pointer.PrimaryWentDown = true;
            // Press and release get a frame each, so the input code sees both edges of one click.
            rig.Driver.RunFrame();
            pointer.PrimaryWentDown = false;
            pointer.PrimaryWentUp = true;
            rig.Driver.RunFrame();
            pointer.PrimaryWentUp = false;
        }

        var centre = new Vec2(rig.World.ScreenSize.X / 2f, rig.World.ScreenSize.Y / 2f);
        Press(centre);
        // Tab keeps the focus on the card (Enter would press its close button): the button under it is out of reach.
        keys.Pressed = Key.Tab;
        rig.Driver.RunFrame();
        keys.Pressed = null;
        var focus = Engine.UI.UiFocus.Find(rig.World)!;
        Assert.Same(rig.CloseButton!.GetComponent<Button>(), focus.Focused);
        Assert.False(focus.IsReachable(gameButton));
        // Neither the press in the centre nor the Tab key got through to the game, and the next
        // check shows that they did not close the card either.
        Assert.Equal(0, gameButton.ClickCount);
        Assert.NotNull(rig.Sdk.Card);

        var close = rig.CloseButton!.GetComponent<RectTransform>()!.Rect;
        Press(new Vec2(close.X + close.Width / 2, close.Y + close.Height / 2));

        Assert.Null(rig.Sdk.Card);
        Assert.Equal(0, gameButton.ClickCount);
        // The game's own keyboard source must be in place once the card is gone, or the game would
        // stay deaf to keys.
        Assert.Same(keys, rig.World.Input.Keyboard);
        Press(centre);
        // The control for the zeros above: the same press now counts, so it was the card that held
        // it back and not a badly placed button.
        Assert.Equal(1, gameButton.ClickCount);
    }

    [Fact]
    public void Escape_closes_a_card_that_may_close()
    {
        using var rig = new Rig();
        var keys = new Keys();
        rig.World.Input.Keyboard = keys;
        rig.Seconds(0.6);
        rig.World.Invoke(rig.Sdk.ShowRewardedVideo);

        keys.Pressed = Key.Escape;
        // One frame after the show is enough, as a rewarded card has no minimum time before it may
        // close.
        rig.Driver.RunFrame();

        Assert.Null(rig.Sdk.Card);
    }
}
