using System.Globalization;
using Engine;
using Game.Progress;
using Game.Util;
using Platform.Analytics;

namespace Integration.Analytics;

/// <summary>
/// The one entry through which the game reports analytics events. It adds the common parameters
/// (app, device, install, level and session data) to every event and hands it to every back end in
/// turn, the same parameter map to each. Until the platform has answered the advertising-identifier
/// request, events are kept back without common parameters; they go out, grouped by name, at the
/// next resume of the app, with common parameters of that moment.
/// </summary>
public sealed class AnalyticsService : IAnalytics
{
    private const string NotAvailable = "n/a";
    private const string UserForbid = "user_forbid";

    private readonly List<IAnalytics> _analyticsImpl;
    private readonly GeolocationManager _geolocationManager;
    private readonly ISessionInfo _sessionInfo;
    private readonly IGameState _gameState;
    private readonly IAppInfo _appInfo;
    private readonly TimeProvider _clock;
    private readonly World _world;
    private readonly EventHolder _eventBuffer = new();

    // A kept-back "session_end" would otherwise take the session of the moment it is sent, which
    // is the next one by then: the ended session's number and length are noted when it is kept.
    private readonly Dictionary<ParameterMap, EndedSession> _endedSessions = new(ReferenceEqualityComparer.Instance);
    private bool _isAnalyticsEnabled;
    private string _advertisingId = NotAvailable;
    private string countrySaved = NotAvailable;

    public AnalyticsService(IEnumerable<IAnalytics> providers, GeolocationManager geolocationManager, ISessionInfo sessionInfo,
        IGameState gameState, IAdvertisingIdSource advertisingIdSource, IAppInfo appInfo, World world)
    {
        _analyticsImpl = providers.ToList();
        _geolocationManager = geolocationManager;
        _sessionInfo = sessionInfo;
        _gameState = gameState;
        _appInfo = appInfo;
        _world = world;
        _clock = world.Time.Calendar;
        advertisingIdSource.RequestAdvertisingIdentifier(OnAdvertisingIdReceived);
        Init();
    }

    /// <summary>True once the advertising-identifier answer has arrived, whatever it said.</summary>
    public bool IsAnalyticsEnabled => _isAnalyticsEnabled;

    /// <summary>Events kept back until the answer and the next resume.</summary>
    public int Buffered => _eventBuffer.Count;

    public IReadOnlyList<IAnalytics> Providers => _analyticsImpl;

    public void Init()
    {
        foreach (var provider in _analyticsImpl) Guarded(provider, "start", p => p.Init());
    }

    public void Track(string eventName, ParameterMap? parameters = null)
    {
        if (!_isAnalyticsEnabled)
        {
            if (IsSessionEnd(eventName))
            {
                parameters ??= new ParameterMap();
                _endedSessions[parameters] = new EndedSession(_sessionInfo.SessionCounter, SecondsInGame(_clock.UtcNow(), _sessionInfo.IsSessionEndEvent));
            }
            _eventBuffer.Add(eventName, parameters);
            return;
        }
        parameters ??= new ParameterMap();
        parameters.SetAll(CommonParams(eventName));
        if (_endedSessions.Remove(parameters, out var ended))
        {
            parameters.Add(Param.SessionId, ended.SessionId);
            parameters.Add(Param.SecInGame, ended.SecondsInGame);
        }
        foreach (var provider in _analyticsImpl) Guarded(provider, $"report \"{eventName}\"", p => p.Track(eventName, parameters));
    }

    public void OnApplicationPause(bool pauseStatus)
    {
        foreach (var provider in _analyticsImpl) Guarded(provider, pauseStatus ? "pause" : "resume", p => p.OnApplicationPause(pauseStatus));
        if (pauseStatus) return;
        if (_geolocationManager.GeoData is null) ResolveGeolocation();
        FlushEvents();
    }

    /// <summary>Starts the geolocation lookup and returns at once; nothing waits for it.</summary>
    public void ResolveGeolocation()
    {
        var lookup = _geolocationManager.GetIpGeoData();
        // Awaited as main-thread code of the world, whoever called: the answer is decoded, and the
        // country set, on the frame loop and not on a thread of the HTTP stack.
        _world.Invoke(() => _ = AwaitGeolocationAsync(lookup));
    }

    public void FlushEvents()
    {
        if (_isAnalyticsEnabled) _eventBuffer.FlushEvents(Track);
    }

    public ParameterMap CommonParams(string eventName)
    {
        if (countrySaved == NotAvailable && _geolocationManager.Country != NotAvailable) countrySaved = _geolocationManager.Country;

        var now = _clock.UtcNow();
        var eventTimestamp = IsSessionEnd(eventName) ? _sessionInfo.EndSessionMilliseconds : now.GetCurrentUnixTimestampMillis();
        var installTime = _sessionInfo.InstallTime;
        var secsInGame = SecondsInGame(now, _sessionInfo.IsSessionEndEvent);

        return new ParameterMap
        {
            { Param.AppVersion, _appInfo.AppVersion },
            { Param.DeviceModel, _appInfo.DeviceModel },
            { Param.DeviceOs, _appInfo.DeviceOs },
            { Param.Device_idfa, _advertisingId },
            { Param.Country, countrySaved },
            { Param.OpenDay, DateTimeExtensions.DateTimeFromUnixTimestampMillis(installTime).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) },
            { Param.OpenTimestamp, installTime },
            { Param.EventTimestamp, eventTimestamp },
            { Param.LevelNumber, _gameState.CurrentLevelEndless + 1 },
            { Param.SessionId, _sessionInfo.SessionCounter },
            { Param.SecInGame, secsInGame },
        };
    }

    private static bool IsSessionEnd(string eventName) => string.Equals(eventName, Event.SessionEnd, StringComparison.Ordinal);

    private int SecondsInGame(DateTime now, bool sessionEnd) =>
        sessionEnd ? _sessionInfo.EndSessionTime - _sessionInfo.StartSessionTime : now.ToIntDate() - _sessionInfo.StartSessionTime;

    private readonly record struct EndedSession(int SessionId, int SecondsInGame);

    private void OnAdvertisingIdReceived(string? advertisingId, bool trackingEnabled, string? error)
    {
        if (string.IsNullOrEmpty(error))
        {
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Fetched ads id: {0}, tracking allowed: {1}.",
                string.IsNullOrEmpty(advertisingId), trackingEnabled));
            _advertisingId = trackingEnabled ? advertisingId ?? "" : UserForbid;
        }
        else
        {
            Log.Warning("Fetch ads id error: " + error + ".");
        }
        ResolveGeolocation();
        // Kept-back events wait for the next resume; the answer alone does not send them.
        _isAnalyticsEnabled = true;
    }

    // A back end's failure is its own: the others still get the call and play goes on.
    private static void Guarded(IAnalytics provider, string what, Action<IAnalytics> call)
    {
        try { call(provider); }
        catch (Exception e) { Log.Error($"{provider.GetType().Name} failed to {what}: {e.Message}"); }
    }

    private static async Task AwaitGeolocationAsync(IGeoDataAsyncHandler lookup)
    {
        try
        {
            await lookup.RequestGeoDataAsync();
        }
        catch (Exception e)
        {
            Log.Warning($"Geolocation lookup failed: {e.Message}");
        }
    }
}
