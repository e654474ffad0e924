using Engine;

namespace Ads;

/// <summary>
/// The game's side of the ad mediation network. The network notifies on threads of its own; every
/// notification is handed to the main thread before anything here reacts to it, so the pending
/// request, the grace wait and the events are only touched there. One show request is pending at a
/// time and it is answered once with true or false.
/// </summary>
public sealed class IronSourceService : IDisposable
{
    public const string REWARDED_VIDEO_UNIT = "rewardedvideo";
    public const string INTERSTITIAL_UNIT = "interstitial";

    /// <summary>A reward may arrive this long after its ad closed and still count for a pending callback.</summary>
    public const int REWARDED_CLOSE_GRACE_MS = 1000;

    private static readonly Action<bool> Ignore = _ => { };

    private readonly MainThreadDispatcher _dispatcher;
    private readonly IMediationSdk _sdk;
    private readonly List<Action> _unsubscribe = new();
    private Action<bool>? _callback;
    private CancellationTokenSource? _cancelToken;

    // Counts show requests, so a grace wait can tell whether the request it was started for is
    // still the pending one: a newer request must not be answered by an older ad's close.
    private long _requestNumber;

    public IronSourceService(MainThreadDispatcher dispatcher, IMediationSdk sdk, AdsSettings settings)
    {
        _dispatcher = dispatcher;
        _sdk = sdk;
        API_KEY = settings.AppKey;
        Init();
    }

    /// <summary>The network's app key, from the settings.</summary>
    public string API_KEY { get; }

    public event Action<bool>? OnRewardedAvailable;
    public event Action<AdError>? InterstitialFailed;
    public event Action<AdError>? RewardedFailed;
    public event Action? NotAvailableVideo;
    public event Action? RewardedClose;
    public event Action? RewardedCloseCustom;
    public event Action? NotAvailableInterstitial;

    /// <summary>True while a show request waits for its answer.</summary>
    public bool HasPendingRequest => _callback is not null;

    /// <summary>Handlers subscribed to this adapter's events (the policy removes its own after each request).</summary>
    internal int SubscriberCount =>
        Count(OnRewardedAvailable) + Count(InterstitialFailed) + Count(RewardedFailed) + Count(NotAvailableVideo) +
        Count(RewardedClose) + Count(RewardedCloseCustom) + Count(NotAvailableInterstitial);

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    public void Init()
    {
        _sdk.Init(API_KEY, REWARDED_VIDEO_UNIT, INTERSTITIAL_UNIT);

        Action<bool> availability = a => RunOnMainThread(() => RewardedVideoAvailabilityChangedEvent(a));
        Action<AdRewardPlacement> rewarded = p => RunOnMainThread(() => RewardedVideoAdRewardedEvent(p));
        Action opened = () => RunOnMainThread(RewardedVideoAdOpenedEvent);
        Action<AdError> rewardedShowFailed = e => RunOnMainThread(() => RewardedVideoAdShowFailedEvent(e));
        Action rewardedClosed = () => RunOnMainThread(RewardedVideoAdClosedEvent);
        Action interstitialClosed = () => RunOnMainThread(InterstitialAdClosedEvent);
        Action interstitialShown = () => RunOnMainThread(InterstitialAdShowSucceededEvent);
        Action<AdError> interstitialLoadFailed = e => RunOnMainThread(() => InterstitialAdLoadFailedEvent(e));
        Action<AdError> interstitialShowFailed = e => RunOnMainThread(() => InterstitialAdShowFailedEvent(e));

        _sdk.RewardedVideoAvailabilityChanged += availability;
        _sdk.RewardedVideoRewarded += rewarded;
        _sdk.RewardedVideoOpened += opened;
        _sdk.RewardedVideoShowFailed += rewardedShowFailed;
        _sdk.RewardedVideoClosed += rewardedClosed;
        _sdk.InterstitialClosed += interstitialClosed;
        _sdk.InterstitialShowSucceeded += interstitialShown;
        _sdk.InterstitialLoadFailed += interstitialLoadFailed;
        _sdk.InterstitialShowFailed += interstitialShowFailed;
        _unsubscribe.Add(() =>
        {
            _sdk.RewardedVideoAvailabilityChanged -= availability;
            _sdk.RewardedVideoRewarded -= rewarded;
            _sdk.RewardedVideoOpened -= opened;
            _sdk.RewardedVideoShowFailed -= rewardedShowFailed;
            _sdk.RewardedVideoClosed -= rewardedClosed;
            _sdk.InterstitialClosed -= interstitialClosed;
            _sdk.InterstitialShowSucceeded -= interstitialShown;
            _sdk.InterstitialLoadFailed -= interstitialLoadFailed;
            _sdk.InterstitialShowFailed -= interstitialShowFailed;
        });

        _sdk.ValidateIntegration();
        _sdk.ShouldTrackNetworkState(true);
        _sdk.LoadInterstitial();
    }

    public void ShowInterstitial(Action<bool>? callback)
    {
        if (_sdk.IsInterstitialReady())
        {
            ShowAd(_sdk.ShowInterstitial, callback);
            return;
        }
        NotAvailableInterstitial?.Invoke();
        callback?.Invoke(false);
    }

    /// <summary>Shows a rewarded video and answers <paramref name="callback"/>: true when the reward arrived.</summary>
    public void ShowRewarded(Action<bool>? callback)
    {
        if (_sdk.IsRewardedVideoAvailable())
        {
            ShowAd(_sdk.ShowRewardedVideo, callback);
            return;
        }
        NotAvailableVideo?.Invoke();
        callback?.Invoke(false);
    }

    /// <summary>Shows a rewarded video; the result is whether the reward arrived before the ad closed.</summary>
    public async Task<bool> ShowRewarded()
    {
        var request = new RewardedRequest();
        Action<AdError> onFailed = _ => RunOnMainThread(() =>
        {
            if (!request.isFinished) request.isFailed = true;
        });
        Action onClosed = () => RunOnMainThread(() =>
        {
            // Work queued before the listeners were removed may still arrive; it belongs to a request that has ended.
            if (request.isFinished) return;
            request.isCanceled = true;
            if (!request.isRewarded) RewardedCloseCustom?.Invoke();
        });
        Action<AdRewardPlacement> onRewarded = _ => RunOnMainThread(() =>
        {
            if (!request.isFinished) request.isRewarded = true;
        });
        _sdk.RewardedVideoShowFailed += onFailed;
        _sdk.RewardedVideoClosed += onClosed;
        _sdk.RewardedVideoRewarded += onRewarded;
        try
        {
            if (!_sdk.IsRewardedVideoAvailable())
            {
                NotAvailableVideo?.Invoke();
                return false;
            }
            // The answer of this path comes from the flags; the pending callback only keeps the
            // adapter's one-request bookkeeping in step with the ad on screen.
            ShowAd(_sdk.ShowRewardedVideo, Ignore);
            while (!request.isCanceled && !request.isFailed) await _dispatcher.NextFrame();
            return request.isRewarded;
        }
        finally
        {
            request.isFinished = true;
            _sdk.RewardedVideoShowFailed -= onFailed;
            _sdk.RewardedVideoClosed -= onClosed;
            _sdk.RewardedVideoRewarded -= onRewarded;
        }
    }

    /// <summary>
    /// Makes <paramref name="callback"/> the pending request and shows the ad. A request still
    /// pending is answered false first: it is stale by now (an interstitial that failed, a rewarded
    /// ad in its grace second), and refusing the new one would leave the user's tap without effect.
    /// </summary>
    public void ShowAd(Action showDelegate, Action<bool>? callback)
    {
        if (_callback is not null) InvokeCallback(false);
        _requestNumber++;
        _callback = callback;
        showDelegate();
    }

    public void InvokeCallback(bool result)
    {
        // Cleared before the call: a caller that asks for the next ad from inside its answer must
        // find no request pending, or that new request would be forgotten here.
        var callback = _callback;
        _callback = null;
        _cancelToken = null;
        callback?.Invoke(result);
    }

    public void CancelRewardedCloseEvent()
    {
        _cancelToken?.Cancel();
        _cancelToken = null;
    }

    public void OnApplicationPause(bool isPaused) => _sdk.OnApplicationPause(isPaused);

    public bool IsRewardedVideoAvailable() => _sdk.IsRewardedVideoAvailable();

    public void RunOnMainThread(Action? action) => _dispatcher.Enqueue(() => action?.Invoke());

    // ---- network notifications, run on the main thread ----

    public void RewardedVideoAvailabilityChangedEvent(bool isAvailable) => OnRewardedAvailable?.Invoke(isAvailable);

    public void RewardedVideoAdRewardedEvent(AdRewardPlacement placement)
    {
        CancelRewardedCloseEvent();
        InvokeCallback(true);
    }

    public void RewardedVideoAdOpenedEvent() { }

    public void RewardedVideoAdShowFailedEvent(AdError error)
    {
        RewardedFailed?.Invoke(error);
        CancelRewardedCloseEvent();
        Log.Warning($"Rewarded video failed to show: {error}");
        InvokeCallback(false);
    }

    public async void RewardedVideoAdClosedEvent()
    {
        RewardedClose?.Invoke();
        if (_callback is null) return;
        var cancel = new CancellationTokenSource();
        _cancelToken = cancel;
        var request = _requestNumber;
        try
        {
            // Within the frame loop the wait resumes through the main-thread context.
            await _dispatcher.Time.Delay(REWARDED_CLOSE_GRACE_MS, cancel.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        // Called from outside the frame loop the timer resumes on a pool thread; the answer waits for the main thread.
        if (SynchronizationContext.Current != _dispatcher.World.MainThread) await _dispatcher.NextFrame();
        if (cancel.IsCancellationRequested || request != _requestNumber) return;
        try
        {
            InvokeCallback(false);
        }
        catch (Exception e)
        {
            // Nothing above this asynchronous handler could catch it.
            Log.Error($"Answering a closed rewarded video failed: {e}");
        }
    }

    public void InterstitialAdClosedEvent()
    {
        InvokeCallback(true);
        _sdk.LoadInterstitial();
    }

    public void InterstitialAdShowSucceededEvent() { }

    public void InterstitialAdLoadFailedEvent(AdError error)
    {
        Log.Warning($"Interstitial failed to load: {error}");
        InterstitialFailed?.Invoke(error);
    }

    public void InterstitialAdShowFailedEvent(AdError error)
    {
        Log.Warning($"Interstitial failed to show: {error}");
        InterstitialFailed?.Invoke(error);
    }

    public void Dispose()
    {
        foreach (var u in _unsubscribe) u();
        _unsubscribe.Clear();
        CancelRewardedCloseEvent();
    }

    private sealed class RewardedRequest
    {
        public bool isCanceled;
        public bool isRewarded;
        public bool isFailed;
        public bool isFinished;
    }
}
