using Ads;
using Engine;
using Engine.AppLifecycle;
using Engine.Input;

namespace Platform.Ads;

/// <summary>
/// A desktop ad network. It loads ads on the frame clock, fills or fails them as the settings say,
/// and shows an ad as a full-window card over the game. While a card is up the game is suspended
/// the way a phone suspends an app an ad covers (no frame updates, tweens or timers) and the
/// lifecycle reports a pause; closing the card resumes everything where it stopped. Notifications
/// are raised on threads of the network, never on the main thread. Like a phone's system between
/// two frames, the network lets the next frame start only once everything it raised has been
/// delivered, so a headless run on virtual time sees each notification at the same frame every time.
/// </summary>
public sealed class SimulatedMediationSdk : IMediationSdk, IUnscaledFrameHook, IDisposable
{
    public const string OVERLAY_SCENE = "AdOverlay";
    public const string REWARDED_PLACEMENT = "DefaultRewardedVideo";

    public const int ERROR_NO_NETWORK = 1001;
    public const int ERROR_LOAD_FAILED = 1002;
    public const int ERROR_NO_FILL = 1003;
    public const int ERROR_NOT_LOADED = 1004;
    public const int ERROR_SHOW_FAILED = 1005;
    public const int ERROR_ALREADY_SHOWING = 1006;

    private static readonly string[] Sponsors =
    {
        "Turf & Twine Boots", "Goalpost Grocers", "Offside Optics", "Corner Flag Coffee", "Header Hats",
    };

    private readonly World _world;
    private readonly AdsSettings _settings;
    private readonly IRandomSource _random;
    private readonly AppLifecycleSource _lifecycle;
    private readonly NotificationThread[] _threads;
    private bool _started;
    private bool _rewardedUnit;
    private bool _interstitialUnit;
    private LoadState _interstitial;
    private double _interstitialLoadLeft;
    private LoadState _rewarded;
    private double _rewardedLoadLeft;
    private bool _reportedAvailable;
    private AdCard? _card;
    private long _cardOpenedFrame;
    private bool _suspendedBefore;
    private IPointerCapture? _captureBefore;
    private AdCardView? _view;
    private bool _disposed;
    private readonly bool _deliverBetweenFrames;
    private readonly DeliveryBarrier _barrier;
    private int _inFlight;
    private bool _gaveUpWaiting;

    /// <param name="notificationThreads">Threads the notifications are spread over; more than one lets them overtake each other.</param>
    /// <param name="deliverBetweenFrames">
    /// Wait at the start of each frame until what was raised has been delivered. Without it
    /// notifications land whenever their thread gets to them, also in the middle of a frame.
    /// </param>
    public SimulatedMediationSdk(World world, AdsSettings settings, IRandomSource random, AppLifecycleSource lifecycle,
        int notificationThreads = 1, bool deliverBetweenFrames = true)
    {
        _deliverBetweenFrames = deliverBetweenFrames;
        _world = world;
        _settings = settings;
        _random = random;
        _lifecycle = lifecycle;
        _threads = Enumerable.Range(0, Math.Max(1, notificationThreads))
            .Select(i => new NotificationThread($"Ad network notifications {i + 1}", () => Interlocked.Decrement(ref _inFlight)))
            .ToArray();
        // Ad time runs on the frame clock, also while the card has the game suspended.
        world.AddPostHook(this);
        _barrier = new DeliveryBarrier(this);
        world.AddInputHook(_barrier);
    }

    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action<AdRewardPlacement>? RewardedVideoRewarded;
    public event Action? RewardedVideoOpened;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action? RewardedVideoClosed;
    public event Action? InterstitialClosed;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action<AdError>? InterstitialShowFailed;

    public AdCard? Card => _card;

    /// <summary>The card's interface elements while it is up.</summary>
    public AdCardView? View => _view;
    public bool IsStarted => _started;
    public bool IsApplicationPaused { get; private set; }
    public bool IsTrackingNetworkState { get; private set; }

    /// <summary>Ids of the threads notifications are raised on.</summary>
    public IReadOnlyList<int> NotificationThreadIds => _threads.Select(t => t.ManagedThreadId).ToList();

    /// <summary>Listeners on the network's notifications, all nine of them added up.</summary>
    internal int ListenerCount =>
        Count(RewardedVideoAvailabilityChanged) + Count(RewardedVideoRewarded) + Count(RewardedVideoOpened) +
        Count(RewardedVideoShowFailed) + Count(RewardedVideoClosed) + Count(InterstitialClosed) +
        Count(InterstitialShowSucceeded) + Count(InterstitialLoadFailed) + Count(InterstitialShowFailed);

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    public void Init(string appKey, params string[] adUnits)
    {
        // A refused key has been reported by the settings already; the network just stays dark.
        if (_started || !AdsSettings.IsValidAppKey(appKey)) return;
        _started = true;
        _rewardedUnit = adUnits.Contains(IronSourceService.REWARDED_VIDEO_UNIT);
        _interstitialUnit = adUnits.Contains(IronSourceService.INTERSTITIAL_UNIT);
        if (_rewardedUnit) StartRewardedLoad();
    }

    public void ValidateIntegration() =>
        Log.Debug(_started ? "Ad network integration: simulated desktop network, ready." : "Ad network integration: not started.");

    public void ShouldTrackNetworkState(bool track) => IsTrackingNetworkState = track;

    public void LoadInterstitial()
    {
        if (!_started || !_interstitialUnit || _interstitial != LoadState.Idle) return;
        _interstitial = LoadState.Loading;
        _interstitialLoadLeft = _settings.LoadSeconds;
    }

    public bool IsInterstitialReady() => _interstitial == LoadState.Ready;

    public bool IsRewardedVideoAvailable() => _rewarded == LoadState.Ready;

    public void ShowInterstitial()
    {
        if (Refuse(InterstitialShowFailed, _interstitial == LoadState.Ready, "interstitial")) return;
        _interstitial = LoadState.Idle;
        OpenCard(AdCardKind.Interstitial, _settings.InterstitialMinSeconds);
        Notify(InterstitialShowSucceeded);
    }

    public void ShowRewardedVideo()
    {
        if (Refuse(RewardedVideoShowFailed, _rewarded == LoadState.Ready, "rewarded video")) return;
        _rewarded = LoadState.Idle;
        ReportAvailability(false);
        var card = OpenCard(AdCardKind.Rewarded, _settings.RewardedSeconds);
        card.RewardGranted += () => Notify(RewardedVideoRewarded, new AdRewardPlacement(REWARDED_PLACEMENT, "Reward", 1));
        Notify(RewardedVideoOpened);
    }

    public void OnApplicationPause(bool isPaused) => IsApplicationPaused = isPaused;

    /// <summary>Closes the card on screen when it may close (its close button, Escape).</summary>
    public bool CloseCard() => _card?.Close() ?? false;

    public void OnFrame(float deltaTime)
    {
        if (_disposed) return;
        AdvanceLoads(deltaTime);
        var card = _card;
        if (card is null) return;
        // The frame that opened the card does not count towards its time.
        if (_world.Time.FrameCount > _cardOpenedFrame) card.Advance(deltaTime);
        _view?.Refresh();
    }

    private bool Refuse(Action<AdError>? failed, bool loaded, string what)
    {
        AdError? error = null;
        if (!_started) error = new AdError(ERROR_NOT_LOADED, "The ad network is not started");
        else if (_card is not null) error = new AdError(ERROR_ALREADY_SHOWING, "Another ad is already showing");
        else if (!loaded) error = new AdError(ERROR_NOT_LOADED, $"No {what} is loaded");
        else if (_random.NextDouble() < _settings.ShowFailRate) error = new AdError(ERROR_SHOW_FAILED, $"The {what} could not be shown");
        if (error is null) return false;
        Notify(failed, error);
        return true;
    }

    private AdCard OpenCard(AdCardKind kind, double seconds)
    {
        var card = new AdCard(kind, seconds, Sponsors[_random.Next(0, Sponsors.Length)]);
        _card = card;
        _cardOpenedFrame = _world.Time.FrameCount;
        _suspendedBefore = _world.Suspended;
        _world.Suspended = true;
        var scene = _world.GetScene(OVERLAY_SCENE) ?? _world.AddScene(OVERLAY_SCENE);
        _view = new AdCardView(_world, scene, card, () => CloseCard());
        // The card takes all input: its backdrop catches every press above the game's canvases,
        // no swipe starts underneath it, and keys reach nobody but the card: it holds the keyboard
        // focus over everything (Tab, Enter on its close button), and Escape closes it.
        _captureBefore = _world.Input.PointerCapture;
        _world.Input.PointerCapture = CardCapture.Instance;
        card.Closed += () => OnCardClosed(card);
        _lifecycle.SetPaused(this, true);
        return card;
    }

    private void OnCardClosed(AdCard card)
    {
        if (_card != card) return;
        _card = null;
        _view?.Destroy();
        _view = null;
        _world.Suspended = _suspendedBefore;
        if (_world.Input.PointerCapture == CardCapture.Instance) _world.Input.PointerCapture = _captureBefore;
        _captureBefore = null;
        _lifecycle.SetPaused(this, false);
        if (card.Kind == AdCardKind.Interstitial)
        {
            Notify(InterstitialClosed);
        }
        else
        {
            Notify(RewardedVideoClosed);
            StartRewardedLoad();
        }
    }

    private void AdvanceLoads(double dt)
    {
        if (_interstitial == LoadState.Loading && (_interstitialLoadLeft -= dt) <= 0)
        {
            var error = LoadOutcome();
            if (error is null) _interstitial = LoadState.Ready;
            else
            {
                _interstitial = LoadState.Idle;
                Notify(InterstitialLoadFailed, error);
            }
        }
        if (_rewarded == LoadState.Loading && (_rewardedLoadLeft -= dt) <= 0)
        {
            if (LoadOutcome() is null)
            {
                _rewarded = LoadState.Ready;
                ReportAvailability(true);
            }
            else
            {
                // Rewarded videos keep trying in the background, as mediation networks do.
                _rewardedLoadLeft = Math.Max(1, _settings.LoadSeconds);
            }
        }
    }

    private AdError? LoadOutcome()
    {
        if (_settings.Offline) return new AdError(ERROR_NO_NETWORK, "No network connection");
        if (_random.NextDouble() < _settings.LoadFailRate) return new AdError(ERROR_LOAD_FAILED, "The ad failed to load");
        if (_random.NextDouble() >= _settings.Fill) return new AdError(ERROR_NO_FILL, "No ad to show");
        return null;
    }

    private void StartRewardedLoad()
    {
        if (!_started || !_rewardedUnit || _rewarded != LoadState.Idle) return;
        _rewarded = LoadState.Loading;
        _rewardedLoadLeft = _settings.LoadSeconds;
    }

    private void ReportAvailability(bool available)
    {
        if (_reportedAvailable == available) return;
        _reportedAvailable = available;
        Notify(RewardedVideoAvailabilityChanged, available);
    }

    // The listeners are taken when the notification happens: one who subscribes later has not seen it.
    private void Notify(Action? listeners)
    {
        if (listeners is not null) Post(listeners);
    }

    private void Notify<T>(Action<T>? listeners, T argument)
    {
        if (listeners is not null) Post(() => listeners(argument));
    }

    private void Post(Action notification)
    {
        Interlocked.Increment(ref _inFlight);
        if (!PickThread().Post(notification)) Interlocked.Decrement(ref _inFlight);
    }

    private NotificationThread PickThread() => _threads.Length == 1 ? _threads[0] : _threads[_random.Next(0, _threads.Length)];

    /// <summary>Blocks until every raised notification has reached its listeners (bounded, in case a listener hangs).</summary>
    private void WaitForDelivery()
    {
        if (!_deliverBetweenFrames || _gaveUpWaiting || Volatile.Read(ref _inFlight) == 0) return;
        if (SpinWait.SpinUntil(() => Volatile.Read(ref _inFlight) == 0, TimeSpan.FromMilliseconds(250))) return;
        _gaveUpWaiting = true;
        Log.Warning("Ad network notifications are slow to be delivered; frames no longer wait for them.");
    }

    /// <summary>Runs first in every frame, before the main thread takes its queued work.</summary>
    private sealed class DeliveryBarrier(SimulatedMediationSdk sdk) : IFrameHook
    {
        public void OnFrame(float deltaTime)
        {
            if (!sdk._disposed) sdk.WaitForDelivery();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.RemovePostHook(this);
        _world.RemoveInputHook(_barrier);
        foreach (var t in _threads) t.Dispose();
    }

    private sealed class CardCapture : IPointerCapture
    {
        public static readonly CardCapture Instance = new();
        public bool IsOverInteractive(Vec2 screenPosition) => true;
        public bool IsGameCovered => true;
    }

    private enum LoadState
    {
        Idle,
        Loading,
        Ready,
    }
}
