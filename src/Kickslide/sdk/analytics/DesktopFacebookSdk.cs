using Engine;

namespace Platform.Analytics;

/// <summary>
/// The Facebook SDK on the desktop: initialisation completes on the main thread at the start of the
/// next frame (or fails there, when <see cref="AnalyticsSettings.FacebookInitFails"/> says so), and
/// every logged app event becomes one line of analytics/facebook.jsonl.
/// </summary>
public sealed class DesktopFacebookSdk : IFacebookSdk
{
    public const string FileName = "facebook.jsonl";

    private readonly AnalyticsEventFile _file;
    private readonly World _world;
    private readonly bool _initFails;

    public DesktopFacebookSdk(AnalyticsFolder folder, AnalyticsSettings settings, World world)
    {
        _file = folder.File(FileName);
        _world = world;
        _initFails = settings.FacebookInitFails;
    }

    public bool IsInitialized { get; private set; }

    public int ActivationCount { get; private set; }

    public string FilePath => _file.FilePath;

    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        _world.MainThread.Post(_ =>
        {
            if (!_initFails) IsInitialized = true;
            onInitComplete();
        }, null);
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            Log.Warning("Facebook SDK: app activation before initialisation is ignored.");
            return;
        }
        ActivationCount++;
    }

    public void LogAppEvent(string eventName, float? valueToSum, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        if (!IsInitialized)
        {
            Log.Warning($"Facebook SDK is not initialised: \"{eventName}\" is dropped.");
            return;
        }
        _file.Append(eventName, parameters);
    }
}
