using Ads;
using Autofac;
using Engine;
using Engine.AppLifecycle;
using Engine.Container;
using Platform.Remote;

namespace Platform.Ads;

/// <summary>
/// The desktop stand-ins behind advertising: the ad settings, the simulated ad network and the
/// remote configuration file in the config folder. The ad services themselves (dispatcher,
/// adapter, policy, limits) are bound by the app-wide installer.
/// </summary>
public sealed class DesktopAdsInstaller : IInstaller
{
    private readonly AdsSettings _settings;
    private readonly string _configFolder;

    public DesktopAdsInstaller(AdsSettings settings, string configFolder)
    {
        _settings = settings;
        _configFolder = configFolder;
    }

    public void InstallBindings(ContextBuilder b)
    {
        b.BindInstance(_settings);
        b.BindSingle<IMediationSdk, SimulatedMediationSdk>();
        var folder = _configFolder;
        b.Builder.Register(c => new FileRemoteConfig(folder, c.Resolve<MainThreadDispatcher>()))
            .As<IRemoteConfig>().SingleInstance();
    }
}
