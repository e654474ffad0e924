using Ads;
using Autofac;
using Engine;
using Engine.AppLifecycle;
using Engine.Container;
using Engine.UI;
using Game.Progress;
using Integration.Analytics;
using Kickslide.App;
using Platform.Ads;

namespace Kickslide.Tests.Ads;

/// <summary>
/// The whole advertising stack on the simulated network, composed by the game builder with ads on,
/// on a headless world; the test holds the progress, the remote configuration and the ad events.
/// </summary>
internal sealed class AdsStack : IDisposable
{
    public readonly HeadlessDriver Driver = new();
    public readonly FixedGameState State = new() { CurrentLevel = 5 };
    public readonly AdsServiceTests.MemoryRemoteConfig Remote = new();
    public readonly List<string> Events = new();
    public readonly List<bool> Pauses = new();
    public readonly GameContext App;

    public AdsStack(AdsSettings settings, int notificationThreads = 1, int seed = 3, bool deliverBetweenFrames = true)
    {
        App = new GameBuilder(new PlatformServices
        {
            Content = new ContentStore(Fixtures.TestContent.Dir),
            Preferences = new MemoryPreferences(),
            Random = new SeededRandom(seed),
            Lifecycle = new AppLifecycleSource(startsFocused: true),
            Ads = settings,
            ConfigFolder = Path.GetTempPath(),
        }).WithAds().Override(new Installer(this, notificationThreads, deliverBetweenFrames)).BuildApp(World);
        // In the game the eager session tracker needs the ad service, so the network starts with the app.
        _ = App.Resolve<AdsService>();
        App.Resolve<AppLifecycleSource>().PauseChanged += Pauses.Add;
    }

    public World World => Driver.World;
    public AdsService Ads => App.Resolve<AdsService>();
    public IronSourceService Adapter => App.Resolve<IronSourceService>();
    public SimulatedMediationSdk Sdk => (SimulatedMediationSdk)App.Resolve<IMediationSdk>();

    public void Seconds(double s) => Driver.RunFrames((int)Math.Round(s * 60));

    /// <summary>Runs frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 10) => Driver.RunUntil(done, (int)(seconds * 60));

    /// <summary>What a scripted "click AdCloseButton" does: find the active button by name and click it.</summary>
    public bool ClickAdCloseButton() => UiButtons.Click(World, AdCardView.CLOSE_BUTTON);

    public void Dispose() => App.Dispose();

    // The network's threads and the remote configuration are the test's; the rest is the game builder's.
    private sealed class Installer(AdsStack stack, int threads, bool between) : IInstaller
    {
        public void InstallBindings(ContextBuilder b)
        {
            b.BindInstance<IGameState>(stack.State);
            b.BindInstance<IRemoteConfig>(stack.Remote);
            b.Builder.Register(c => new SimulatedMediationSdk(c.Resolve<World>(), c.Resolve<AdsSettings>(),
                    c.Resolve<IRandomSource>(), c.Resolve<AppLifecycleSource>(), threads, between))
                .As<IMediationSdk>().SingleInstance();
            b.BindInstance<AdsAnalytics>(new Recorder(stack.Events));
        }
    }

    // Every event is overridden, so the analytics service behind them is never reached.
    private sealed class Recorder(List<string> events) : AdsAnalytics(null!)
    {
        public override void InterstitialShow() => events.Add("interstitial_show");
        public override void InterstitialFailed(int code, string? message) => events.Add("interstitial_failed");
        public override void RewardedShow(string placement) => events.Add($"rewarded_show {placement}");
        public override void RewardedClosed(string placement) => events.Add($"rewarded_closed {placement}");
        public override void RewardedFailed(string placement, int code, string? message) => events.Add($"rewarded_failed {placement}");
    }
}
