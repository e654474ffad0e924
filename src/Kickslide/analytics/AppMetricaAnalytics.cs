using Platform.Analytics;

namespace Integration.Analytics;

/// <summary>Reports every event to the AppMetrica SDK.</summary>
public sealed class AppMetricaAnalytics : IAnalytics
{
    private readonly IAppMetricaSdk _sdk;
    private readonly AnalyticsSettings _settings;

    public AppMetricaAnalytics(IAppMetricaSdk sdk, AnalyticsSettings settings)
    {
        _sdk = sdk;
        _settings = settings;
    }

    /// <summary>Activates the SDK with a configuration that carries only the API key.</summary>
    public void Init() => _sdk.Activate(new AppMetricaConfig(_settings.AppMetricaApiKey ?? ""));

    public void Track(string eventName, ParameterMap? parameters = null) => _sdk.ReportEvent(eventName, parameters ?? new ParameterMap());

    public void OnApplicationPause(bool pauseStatus) { }
}
