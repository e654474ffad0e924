namespace Integration.Analytics;

/// <summary>One analytics back end, or the service that fans events out to all of them.</summary>
public interface IAnalytics
{
    void Init();

    void Track(string eventName, ParameterMap? parameters = null);

    void OnApplicationPause(bool pauseStatus);
}
