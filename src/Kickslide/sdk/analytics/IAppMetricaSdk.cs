namespace Platform.Analytics;

/// <summary>The calls the game makes to the AppMetrica analytics SDK.</summary>
public interface IAppMetricaSdk
{
    void Activate(AppMetricaConfig config);

    void ReportEvent(string eventName, IEnumerable<KeyValuePair<string, object>> parameters);
}
