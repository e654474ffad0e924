using System.Globalization;
using Ads;
using Engine;
using Engine.AppLifecycle;
using Game.Util;

namespace Integration.Analytics;

/// <summary>
/// The per-install and per-session data of analytics, and the component that hears the app's
/// lifecycle: its start and focus changes begin and end sessions, pause and resume go on to the ad
/// policy and the analytics service. Every value lives in the preferences store (read and written
/// there each time, nothing cached), so it survives restarts; 64-bit values are kept as decimal text.
/// A session is a stretch of use: a new one begins when the app starts or regains focus more than
/// <see cref="SessionGapSeconds"/> after the end of the last one.
/// </summary>
public sealed class SessionInfo : Component, ISessionInfo, IDisposable
{
    public const int SessionGapSeconds = 300;

    public const string INSTALL_TIME = "install_time";
    public const string START_SESSION_TIME = "start_session_time";
    public const string SESSION_COUNTER = "session_counter";
    public const string END_SESSION_TIME = "end_session_time";
    public const string END_SESSION_MILLISECONDS = "end_session_milliseconds";
    public const string LEVEL_SESSION_ATTEMPTS = "level_session_attempts";
    public const string SESSION_REVIVES_COUNT = "session_revives_count";
    public const string LEVEL_REVIVES_COUNT = "level_revives_count";
    public const string STAGE_REVIVES_COUNT = "stage_revives_count";
    public const string LEVEL_UNDO_CLICKS = "level_undo_clicks";
    public const string STAGE_UNDO_CLICKS = "stage_undo_clicks";

    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);

    // A bare component (before injection) keeps its values in memory, so counters still work.
    private IPreferences _preferences = new MemoryPreferences();
    private GameAnalytics? _gameAnalytics;
    private AdsService? _adsService;
    private AnalyticsService? _analytics;
    private IAppLifecycle? _lifecycle;
    private bool _appStarted;
    private bool _disposed;

    public bool IsSessionEndEvent { get; set; }

    /// <summary>True once the start hook has run; focus changes are ignored before.</summary>
    public bool AppStarted => _appStarted;

    public long InstallTime
    {
        get => GetLong(INSTALL_TIME);
        private set => SetLong(INSTALL_TIME, value);
    }

    public int StartSessionTime
    {
        get => _preferences.GetInt(START_SESSION_TIME);
        private set => _preferences.SetInt(START_SESSION_TIME, value);
    }

    public int SessionCounter
    {
        get => _preferences.GetInt(SESSION_COUNTER);
        private set => _preferences.SetInt(SESSION_COUNTER, value);
    }

    public int EndSessionTime
    {
        get => _preferences.GetInt(END_SESSION_TIME);
        private set => _preferences.SetInt(END_SESSION_TIME, value);
    }

    public long EndSessionMilliseconds
    {
        get => GetLong(END_SESSION_MILLISECONDS);
        private set => SetLong(END_SESSION_MILLISECONDS, value);
    }

    public int LevelSessionAttempts
    {
        get => _preferences.GetInt(LEVEL_SESSION_ATTEMPTS);
        set => _preferences.SetInt(LEVEL_SESSION_ATTEMPTS, value);
    }

    public int SessionRevivesCount
    {
        get => _preferences.GetInt(SESSION_REVIVES_COUNT);
        set => _preferences.SetInt(SESSION_REVIVES_COUNT, value);
    }

    public int LevelRevivesCount
    {
        get => _preferences.GetInt(LEVEL_REVIVES_COUNT);
        set => _preferences.SetInt(LEVEL_REVIVES_COUNT, value);
    }

    public int StageRevivesCount
    {
        get => _preferences.GetInt(STAGE_REVIVES_COUNT);
        set => _preferences.SetInt(STAGE_REVIVES_COUNT, value);
    }

    public int LevelUndoClicks
    {
        get => _preferences.GetInt(LEVEL_UNDO_CLICKS);
        set => _preferences.SetInt(LEVEL_UNDO_CLICKS, value);
    }

    public int StageUndoClicks
    {
        get => _preferences.GetInt(STAGE_UNDO_CLICKS);
        set => _preferences.SetInt(STAGE_UNDO_CLICKS, value);
    }

    /// <summary>Called once by the container after wiring.</summary>
    [Inject]
    public void Initialize(GameAnalytics gameAnalytics, AdsService adsService, AnalyticsService analytics, IPreferences preferences,
        IAppLifecycle? lifecycle = null)
    {
        _gameAnalytics = gameAnalytics;
        _adsService = adsService;
        _analytics = analytics;
        _preferences = preferences;
        if (lifecycle is null) return;
        _lifecycle = lifecycle;
        lifecycle.FocusChanged += OnApplicationFocus;
        lifecycle.PauseChanged += OnApplicationPause;
    }

    private DateTime Now => World.Time.Calendar.UtcNow();

    public bool IsNewSession() => Now.ToIntDate() - EndSessionTime > SessionGapSeconds;

    public void RecalculateSessionData()
    {
        SessionCounter += 1;
        StartSessionTime = Now.ToIntDate();
        SessionRevivesCount = 0;
    }

    public void EndSession()
    {
        var now = Now;
        EndSessionTime = now.ToIntDate();
        EndSessionMilliseconds = now.GetCurrentUnixTimestampMillis();
    }

    /// <summary>The start hook: after the container's Initialize calls, before the first frame's updates.</summary>
    protected internal override void OnStart()
    {
        if (SessionCounter == 0) InstallTime = Now.GetCurrentUnixTimestampMillis();
        _gameAnalytics?.SessionStart();
        _appStarted = true;
        // Every app start restarts the time-in-game count, also when the session goes on.
        StartSessionTime = Now.ToIntDate();
    }

    /// <summary>The pause/resume hook, for every pause and every resume.</summary>
    public void OnApplicationPause(bool paused)
    {
        _adsService?.OnApplicationPause(paused);
        _analytics?.OnApplicationPause(paused);
    }

    /// <summary>The focus hook: gaining focus may begin a new session, losing it ends the current one.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!_appStarted) return;
        if (hasFocus) _gameAnalytics?.SessionStart();
        else EndSession();
    }

    /// <summary>At teardown (quitting): the end time in milliseconds is stored; the end time in seconds stays that of the last focus loss.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_lifecycle is not null)
        {
            _lifecycle.FocusChanged -= OnApplicationFocus;
            _lifecycle.PauseChanged -= OnApplicationPause;
        }
        if (GameObject is null) return;
        EndSessionMilliseconds = Now.GetCurrentUnixTimestampMillis();
        // The last write of a run: saved here, as nothing else may save after it.
        _preferences.Save();
    }

    protected internal override void OnDestroy() => Dispose();

    private long GetLong(string key)
    {
        var text = _preferences.GetString(key, "0");
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        // A damaged value must not stop every event from being reported; it reads as 0, said once.
        if (_warnedKeys.Add(key)) Log.Warning($"Stored value \"{key}\" is not a whole number; it reads as 0.");
        return 0;
    }

    private void SetLong(string key, long value) => _preferences.SetString(key, value.ToString(CultureInfo.InvariantCulture));
}
