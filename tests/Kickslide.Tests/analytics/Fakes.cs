using System.Net;
using Integration.Analytics;
using Platform.Analytics;

namespace Kickslide.Tests.Analytics;

/// <summary>A back end that keeps what it was given (the map objects themselves).</summary>
internal sealed class Recorder : IAnalytics
{
    /// <summary>
    /// Holds references, so what a caller adds to a map after Track shows up here as well. Params
    /// is null when Track was given no map, despite its type.
    /// </summary>
    public List<(string Name, ParameterMap Params)> Events { get; } = new();
    public List<bool> Pauses { get; } = new();
    public int Inits { get; private set; }
    public IEnumerable<string> Names => Events.Select(e => e.Name);
    public Action<string, ParameterMap>? OnTrack { get; set; }

    public void Init() => Inits++;

    public void Track(string eventName, ParameterMap? parameters = null)
    {
        Events.Add((eventName, parameters!));
        // Runs after the event is stored, so a hook already finds it in Events.
        OnTrack?.Invoke(eventName, parameters!);
    }
    public void OnApplicationPause(bool pauseStatus) => Pauses.Add(pauseStatus);
}

internal sealed class ManualAdId : IAdvertisingIdSource
{
    /// <summary>
    /// Only the latest request's callback is kept. It is not cleared by Answer, so a test may
    /// answer more than once; answering before any request throws.
    /// </summary>
    private AdvertisingIdCallback? _callback;

    public void RequestAdvertisingIdentifier(AdvertisingIdCallback callback) => _callback = callback;

    public void Answer(string? id, bool tracking, string? error) => _callback!(id, tracking, error);
}

internal sealed class FakeAppInfo : IAppInfo
{
    public string AppVersion => "1.2.3";
    public string DeviceModel => "Test Model";
    public string DeviceOs => "Linux";
}

/// <summary>
/// Every value starts at zero or false, which is what a fresh install looks like.
/// RecalculateSessionData does nothing, so the values a test sets stay as they are.
/// </summary>
internal sealed class FakeSession : ISessionInfo
{
    public bool IsSessionEndEvent { get; set; }
    public int StartSessionTime { get; set; }
    public int EndSessionTime { get; set; }
    public int SessionCounter { get; set; }
    public int LevelSessionAttempts { get; set; }
    public int SessionRevivesCount { get; set; }
    public int LevelRevivesCount { get; set; }
    public int StageRevivesCount { get; set; }
    public int LevelUndoClicks { get; set; }
    public int StageUndoClicks { get; set; }
    public bool IsNewSession() => false;
    public void RecalculateSessionData() { }
    public long EndSessionMilliseconds { get; set; }
    public long InstallTime { get; set; }
}

internal sealed class FakeAppMetrica : IAppMetricaSdk
{
    public int Activations { get; private set; }
    public string? ApiKey { get; private set; }
    public List<(string Name, object Params)> Reported { get; } = new();

    public void Activate(AppMetricaConfig config)
    {
        Activations++;
        ApiKey = config.ApiKey;
    }

    public void ReportEvent(string eventName, IEnumerable<KeyValuePair<string, object>> parameters) => Reported.Add((eventName, parameters));
}

internal sealed class FakeFacebook : IFacebookSdk
{
    /// <summary>
    /// A list, since Init may be called again before the first call has completed.
    /// </summary>
    private readonly List<Action> _pendingInits = new();

    public bool IsInitialized { get; set; }
    public bool InitSucceeds { get; set; } = true;
    public int Activations { get; private set; }
    public int InitCalls { get; private set; }
    public List<(string Name, object Params)> Logged { get; } = new();

    public void Init(Action onInitComplete)
    {
        InitCalls++;
        _pendingInits.Add(onInitComplete);
    }

    /// <summary>Ends every pending initialisation, as the SDK's completion would.</summary>
    public void CompleteInit()
    {
        // The list is copied and emptied before any callback runs. A callback that calls Init
        // again is thus queued for the next CompleteInit and does not disturb this loop.
        var pending = _pendingInits.ToList();
        _pendingInits.Clear();
        foreach (var done in pending)
        {
            // The flag is set before the callback, which can then read the outcome from
            // IsInitialized. On failure the callback still runs and the flag keeps its value.
            if (InitSucceeds) IsInitialized = true;
            done();
        }
    }

    public void ActivateApp() => Activations++;

    public void LogAppEvent(string eventName, float? valueToSum, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        // Checked before storing, so an event sent with a value to sum does not get into Logged.
        Assert.Null(valueToSum);
        Logged.Add((eventName, parameters));
    }
}

internal sealed class FakeAppsFlyer : IAppsFlyerSdk
{
    /// <summary>
    /// One list for all calls, so a test can check their order, such as the key being set before
    /// the start.
    /// </summary>
    public List<string> Calls { get; } = new();
    public int Starts { get; private set; }

    public void SetDevKey(string devKey) => Calls.Add($"dev key {devKey}");
    public void SetIsDebug(bool isDebug) => Calls.Add($"debug {isDebug}");
    public void SetAppId(string appId) => Calls.Add($"app id {appId}");

    public void Start(string devKey, bool requestConversionData)
    {
        Starts++;
        Calls.Add($"start {devKey} {requestConversionData}");
    }
}

/// <summary>
/// An HTTP stack that answers every request with one canned response (or error), held back until
/// <see cref="Release"/> so a test can look at the pending state. The answer is given on the thread
/// that calls <see cref="Release"/>: nothing waits for a free pool thread, which a full test run may
/// not have for many seconds.
/// </summary>
internal sealed class FakeHttp : HttpMessageHandler
{
    /// <summary>
    /// A function rather than a ready response, so each request gets a message and content of its
    /// own, and a canned error is thrown only when the answer is given.
    /// </summary>
    private readonly Func<HttpResponseMessage> _answer;
    private readonly List<TaskCompletionSource<HttpResponseMessage>> _pending = new();
    /// <summary>
    /// Stays true after Release, so later requests are answered at once.
    /// </summary>
    private bool _released;

    public FakeHttp(string body, HttpStatusCode status = HttpStatusCode.OK, string? reason = null) =>
        _answer = () => new HttpResponseMessage(status) { Content = new StringContent(body), ReasonPhrase = reason };

    public FakeHttp(Exception error) => _answer = () => throw error;

    public int Requests { get; private set; }
    public List<Uri> Uris { get; } = new();

    public void Release()
    {
        TaskCompletionSource<HttpResponseMessage>[] waiting;
        lock (_pending)
        {
            _released = true;
            waiting = _pending.ToArray();
            _pending.Clear();
        }
        // Answered outside the lock, because SetResult may run the waiting code right here, and
        // that code may send another request.
        foreach (var answer in waiting) Answer(answer);
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Requests++;
        Uris.Add(request.RequestUri!);
        Assert.Equal(HttpMethod.Get, request.Method);
        var answer = new TaskCompletionSource<HttpResponseMessage>();
        lock (_pending)
        {
            // Tested under the lock Release uses: a request either gets into the list Release
            // takes, or sees the flag and is answered below. None is left waiting in between.
            if (!_released)
            {
                _pending.Add(answer);
                return answer.Task;
            }
        }
        Answer(answer);
        return answer.Task;
    }

    private void Answer(TaskCompletionSource<HttpResponseMessage> answer)
    {
        // An exception from the canned answer becomes the failure of the request's task, as a
        // network error would, and is not thrown at whoever called Release.
        try { answer.SetResult(_answer()); }
        catch (Exception e) { answer.SetException(e); }
    }
}
