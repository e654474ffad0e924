using Engine;

namespace Platform.Analytics;

/// <summary>
/// The advertising-identifier request on the desktop: a random id made once per install and kept in
/// the preferences, with tracking allowed only when the user's setting says so. The answer comes on
/// the main thread at the start of the next frame, or later (<see cref="AnalyticsSettings.AdIdDelaySeconds"/>),
/// or as an error (<see cref="AnalyticsSettings.AdIdError"/>), so that event buffering can be seen at work.
/// </summary>
public sealed class DesktopAdvertisingId : IAdvertisingIdSource
{
    public const string PreferencesKey = "desktop_advertising_id";

    private readonly World _world;
    private readonly IPreferences _preferences;
    private readonly AnalyticsSettings _settings;
    private readonly List<ITimer> _pending = new();

    public DesktopAdvertisingId(World world, IPreferences preferences, AnalyticsSettings settings)
    {
        _world = world;
        _preferences = preferences;
        _settings = settings;
    }

    /// <summary>This install's id, made and stored at the first call.</summary>
    public string InstallId
    {
        get
        {
            var id = _preferences.GetString(PreferencesKey, "");
            if (Guid.TryParseExact(id, "D", out _)) return id;
            // Platform code: the id must differ between installs, so it does not come from the
            // game's seeded random source.
            id = Guid.NewGuid().ToString("D");
            _preferences.SetString(PreferencesKey, id);
            _preferences.Save();
            return id;
        }
    }

    public void RequestAdvertisingIdentifier(AdvertisingIdCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var error = _settings.AdIdError;
        var id = error is null ? InstallId : "";
        var tracking = error is null && _settings.AllowTracking;
        void Answer() => _world.MainThread.Post(_ => callback(id, tracking, error), null);

        if (_settings.AdIdDelaySeconds <= 0)
        {
            Answer();
            return;
        }
        ITimer? timer = null;
        timer = _world.Time.Provider.CreateTimer(_ =>
        {
            Answer();
            lock (_pending) _pending.Remove(timer!);
            timer?.Dispose();
        }, null, TimeSpan.FromSeconds(_settings.AdIdDelaySeconds), Timeout.InfiniteTimeSpan);
        // Kept referenced until it fires: an unreferenced timer may be collected and never fire.
        lock (_pending) _pending.Add(timer);
    }
}
