namespace Platform.Analytics;

/// <summary>The calls the game makes to the AppsFlyer attribution SDK.</summary>
public interface IAppsFlyerSdk
{
    void SetDevKey(string devKey);

    void SetIsDebug(bool isDebug);

    /// <summary>The store package identifier of the app.</summary>
    void SetAppId(string appId);

    /// <summary>Starts the SDK; conversion data, when requested, goes to the SDK's own receiver.</summary>
    void Start(string devKey, bool requestConversionData);
}
