using Engine;

namespace Platform.Analytics;

/// <summary>
/// The AppsFlyer attribution SDK on the desktop: it receives no events; its start is written as the
/// one line of analytics/appsflyer.jsonl. The dev key is a secret and is never written or logged.
/// </summary>
public sealed class DesktopAppsFlyerSdk : IAppsFlyerSdk
{
    public const string FileName = "appsflyer.jsonl";
    public const string StartEvent = "start";

    private readonly AnalyticsEventFile _file;
    private string _appId = "";
    private bool _isDebug;
    private bool _hasDevKey;

    public DesktopAppsFlyerSdk(AnalyticsFolder folder) => _file = folder.File(FileName);

    public bool IsStarted { get; private set; }

    public string FilePath => _file.FilePath;

    public void SetDevKey(string devKey) => _hasDevKey = !string.IsNullOrEmpty(devKey);

    public void SetIsDebug(bool isDebug) => _isDebug = isDebug;

    public void SetAppId(string appId) => _appId = appId ?? "";

    public void Start(string devKey, bool requestConversionData)
    {
        if (IsStarted) return;
        IsStarted = true;
        if (_isDebug) Log.Debug($"AppsFlyer started for \"{_appId}\" ({(_hasDevKey && devKey.Length > 0 ? "dev key set" : "no dev key")}).");
        _file.Append(StartEvent, new KeyValuePair<string, object>[]
        {
            new("app_id", _appId),
            new("is_debug", _isDebug),
            new("conversion_data", requestConversionData),
        });
    }
}
