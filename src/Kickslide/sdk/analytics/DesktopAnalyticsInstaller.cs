using Engine.Container;

namespace Platform.Analytics;

/// <summary>
/// The desktop stand-ins of the analytics SDKs, the advertising-identifier request and the app and
/// device information, with their settings; events are written under the state folder.
/// </summary>
public sealed class DesktopAnalyticsInstaller : IInstaller
{
    private readonly AnalyticsSettings _settings;
    private readonly string _stateFolder;

    public DesktopAnalyticsInstaller(AnalyticsSettings settings, string stateFolder)
    {
        _settings = settings;
        _stateFolder = stateFolder;
    }

    public void InstallBindings(ContextBuilder b)
    {
        b.BindInstance(_settings);
        b.BindInstance(new AnalyticsFolder(_stateFolder));
        b.BindSingle<IAppMetricaSdk, DesktopAppMetrica>();
        b.BindSingle<IFacebookSdk, DesktopFacebookSdk>();
        b.BindSingle<IAppsFlyerSdk, DesktopAppsFlyerSdk>();
        b.BindSingle<IAdvertisingIdSource, DesktopAdvertisingId>();
        b.BindSingle<IAppInfo, DesktopAppInfo>();
    }
}
