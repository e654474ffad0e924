using Platform.Analytics;

namespace Integration.Analytics;

/// <summary>Starts the AppsFlyer attribution SDK. No event reaches it.</summary>
public sealed class AppsFlyerAnalytics : IAnalytics
{
    private readonly IAppsFlyerSdk _sdk;
    private readonly AnalyticsSettings _settings;

    public AppsFlyerAnalytics(IAppsFlyerSdk sdk, AnalyticsSettings settings)
    {
        _sdk = sdk;
        _settings = settings;
    }

    public void Init()
    {
        var devKey = _settings.AppsFlyerDevKey ?? "";
        _sdk.SetDevKey(devKey);
        _sdk.SetIsDebug(true);
        _sdk.SetAppId(_settings.AppsFlyerAppId ?? "");
        // The app does nothing with conversion data; it is requested to the SDK's own receiver.
        _sdk.Start(devKey, requestConversionData: true);
    }

    public void Track(string eventName, ParameterMap? parameters = null) { }

    public void OnApplicationPause(bool pauseStatus) { }
}
