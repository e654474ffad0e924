using Ads;
using Autofac;
using Engine;
using Engine.AppLifecycle;
using Engine.Container;
using Engine.Input;
using Game.Input;
using Game.Progress;
using Integration.Analytics;
using Kickslide.App;

namespace Installers;

/// <summary>
/// The app-wide bindings that live for the whole run: session tracking, progress, ads, analytics
/// and touch input, plus the platform's own services (preferences, randomness, input sources).
/// </summary>
public sealed class ProjectInstaller : IInstaller
{
    private readonly PlatformServices _platform;

    public ProjectInstaller(PlatformServices platform) => _platform = platform;

    public void InstallBindings(ContextBuilder b)
    {
        BindPlatform(b);

        b.BindSessionInfo();
        b.BindNewSceneObject<MainThreadDispatcher>(Contract.InterfacesAndSelf);
        b.BindSingle<GameState>(Contract.InterfacesAndSelf);
        b.BindTransient<IFreePlayState, FreePlayState>();
        b.BindSingle<IronSourceService>();
        b.BindSingle<AnalyticsService>();
        b.BindSingle<GameAnalytics>();
        b.BindSingle<AdsAnalytics>();
        b.BindSingle<AdsService>();
        b.BindSingle<GeolocationManager>();
        b.BindSingle<RemoteSettingsHandler>(eager: true);
        b.BindAnalyticsProviders();
        // Every swipe, whoever makes it, comes through the one touch source to the one swipe reader.
        b.BindSingle<GameTouchSource>(Contract.InterfacesAndSelf, eager: true);
        b.BindSingle<MobileInputController>(Contract.Interfaces, eager: true);
    }

    private void BindPlatform(ContextBuilder b)
    {
        b.BindInstance(_platform.Content);
        b.BindInstance(_platform.Preferences);
        b.BindInstance(_platform.Random);
        b.BindInstance(_platform.Pointer);
        b.BindInstance(_platform.Lifecycle);
        b.BindInstance<IAppLifecycle>(_platform.Lifecycle);
    }
}
