using Engine;

namespace Platform.Analytics;

/// <summary>
/// The AppMetrica SDK on the desktop: every reported event becomes one line of
/// analytics/appmetrica.jsonl. Nothing leaves the machine, so the API key is only carried, never
/// used or written anywhere.
/// </summary>
public sealed class DesktopAppMetrica : IAppMetricaSdk
{
    public const string FileName = "appmetrica.jsonl";

    private readonly AnalyticsEventFile _file;
    private bool _warnedInactive;

    public DesktopAppMetrica(AnalyticsFolder folder) => _file = folder.File(FileName);

    public bool IsActivated { get; private set; }

    public string FilePath => _file.FilePath;

    public void Activate(AppMetricaConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        IsActivated = true;
        Log.Debug(config.ApiKey.Length == 0
            ? "AppMetrica activated without an API key: events stay on this machine."
            : "AppMetrica activated.");
    }

    public void ReportEvent(string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        // As the SDK itself does: nothing is reported before activation.
        if (!IsActivated)
        {
            if (!_warnedInactive) Log.Warning($"AppMetrica is not activated: \"{eventName}\" is dropped.");
            _warnedInactive = true;
            return;
        }
        _file.Append(eventName, parameters);
    }
}
