using Ads;
using Engine;
using Engine.AppLifecycle;
using Kickslide.App;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Installers;
using Platform.Ads;
using Platform.Analytics;

namespace Kickslide.Tests.Desktop;

/// <summary>The game in a window of this process, its pause driven by the window as in a normal run.</summary>
// One window per process: the in-process window tests share a collection so they take turns.
[Collection("DebugOptions")]
public sealed class WindowPauseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-pause-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayFact]
    public void An_ad_card_keeps_the_app_paused_until_it_closes_and_each_change_is_reported_once()
    {
        var content = new ContentStore(DesktopProcess.Content);
        using var host = new DesktopHost(content, new DesktopHostOptions { Antialias = false, WarmupFrames = 0 });
        host.OpenWindow();
        var world = new World(TimeProvider.System);
        host.Attach(world);
        var lifecycle = new AppLifecycleSource();
        var window = new WindowLifecycle(lifecycle);
        var platform = new PlatformServices
        {
            Content = content,
            Preferences = new MemoryPreferences(),
            Lifecycle = lifecycle,
            StateFolder = _dir,
            ConfigFolder = _dir,
            Analytics = AnalyticsSettings.Default,
            Ads = new AdsSettings { AppKey = "0a1b2c3d", LoadSeconds = 0.1, RewardedSeconds = 30 },
            Installers = new[] { new DesktopPlatformInstaller() },
        };
        var app = GameBuilder.Shipped(platform).StartGame(world, skipSplash: true);
        var pauses = new List<bool>();
        lifecycle.PauseChanged += pauses.Add;
        var sdk = (SimulatedMediationSdk)app.Project.Resolve<IMediationSdk>();

        long shownAt = -1, closedAt = -1;
        bool[]? whileCovered = null;
        bool sdkPausedWhileCovered = false, stillCovered = false;
        try
        {
            host.Run(world, beforeFrame: () =>
            {
                // The window's own minimise state, as the game reads it; its focus is held steady, as the
                // other windows of a test run come and go on the same display and take it.
                window.Update(focused: true, minimised: Raylib_cs.Raylib.IsWindowMinimized());
                var frame = host.FrameCount;
                if (frame > 1200) host.RequestClose();
                if (shownAt < 0)
                {
                    if (!app.IsInteractive || !sdk.IsRewardedVideoAvailable()) return;
                    app.Project.Resolve<AdsService>().ShowRewarded(_ => { }, "skip");
                    shownAt = frame;
                }
                else if (closedAt < 0 && frame == shownAt + 30)
                {
                    // Thirty frames of a window that is neither minimised nor changing focus.
                    whileCovered = pauses.ToArray();
                    sdkPausedWhileCovered = sdk.IsApplicationPaused;
                    stillCovered = sdk.Card is not null;
                    sdk.CloseCard();
                    closedAt = frame;
                }
                else if (closedAt >= 0 && frame == closedAt + 10)
                {
                    host.RequestClose();
                }
            });
        }
        finally
        {
            app.Dispose();
        }

        Assert.True(shownAt >= 0, "no rewarded ad became available");
        Assert.False(window.Paused, "the window itself was minimised during the test");
        Assert.True(stillCovered);
        Assert.Equal(new[] { true }, whileCovered);
        Assert.True(sdkPausedWhileCovered, "the ad network heard a resume while its card still covered the game");
        Assert.Equal(new[] { true, false }, pauses);
        Assert.False(sdk.IsApplicationPaused);
    }
}
