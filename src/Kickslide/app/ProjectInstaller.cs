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
/// What differs between the game and a tool is chosen here, not left to what the container
/// happens to find: ads on the network or off, the analytics back ends or none, the stored
/// progress or a single stage of nothing.
/// </summary>
public sealed class ProjectInstaller : IInstaller
{
    private readonly PlatformServices _platform;
    private readonly bool _realAds;
    private readonly bool _realAnalytics;
    private readonly bool _storedProgress;

    public ProjectInstaller(PlatformServices platform, bool realAds = true, bool realAnalytics = true, bool storedProgress = true)
    {
        _platform = platform;
        _realAds = realAds;
        _realAnalytics = realAnalytics;
        _storedProgress = storedProgress;
    }

    public void InstallBindings(ContextBuilder b)
    {
        BindPlatform(b);

        b.BindSessionInfo();
        b.BindNewSceneObject<MainThreadDispatcher>(Contract.InterfacesAndSelf);
        if (_storedProgress)
        {
            b.BindSingle<GameState>(Contract.InterfacesAndSelf);
            b.BindTransient<IFreePlayState, FreePlayState>();
            // Made at start, so damaged records are repaired as the stored position is.
            b.BindSingle<MedalBook>(eager: true);
            b.BindSingle<DailyBook>(eager: true);
            b.BindSingle<Kickslide.Daily.DailyService>(Contract.InterfacesAndSelf);
            var shelfFolder = _platform.ConfigFolder;
            b.Builder.Register(c => new Kickslide.Shelf.ShelfStore(c.Resolve<ContentStore>(), shelfFolder, c.Resolve<MedalBook>()))
                .AsSelf().As<IShelf>().SingleInstance();
        }
        else
        {
            // One stage played on its own: stage 0 of nothing, for every context of the run.
            var state = new FixedGameState();
            b.BindInstance<IGameState>(state);
            b.BindInstance(state);
        }
        if (_realAds) b.BindSingle<IronSourceService>();
        b.BindSingle<AnalyticsService>();
        b.BindSingle<GameAnalytics>();
        b.BindSingle<AdsAnalytics>();
        if (_realAds) b.BindSingle<AdsService>();
        else b.BindInstance(new AdsService());
        b.BindSingle<GeolocationManager>();
        if (_realAds) b.BindSingle<RemoteSettingsHandler>(eager: true);
        if (_realAnalytics) b.BindAnalyticsProviders();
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
