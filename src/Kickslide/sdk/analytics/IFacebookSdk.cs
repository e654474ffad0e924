namespace Platform.Analytics;

/// <summary>The calls the game makes to the Facebook SDK.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts initialisation; <paramref name="onInitComplete"/> runs on the main thread when it has ended, however it ended.</summary>
    void Init(Action onInitComplete);

    void ActivateApp();

    void LogAppEvent(string eventName, float? valueToSum, IEnumerable<KeyValuePair<string, object>> parameters);
}
