namespace Platform.Analytics;

/// <summary>The activation configuration of the AppMetrica SDK: only the API key is set.</summary>
public sealed class AppMetricaConfig
{
    public AppMetricaConfig(string apiKey) => ApiKey = apiKey;

    public string ApiKey { get; }

    // The key is a secret: never part of a text that could end up in a log.
    public override string ToString() => nameof(AppMetricaConfig);
}
