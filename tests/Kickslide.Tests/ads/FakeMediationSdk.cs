/*
 * Plays the ad network for the adapter under test: commands are appended to Calls as short
 * strings, readiness questions are answered from public fields the test sets, and the Raise
 * methods fire the matching events. No command leads to a notification by itself, so after a show
 * the test must call the Raise method that should follow. Listeners run on whichever thread
 * raises; OffMainThread moves that to another thread.
 */
using Ads;

namespace Kickslide.Tests.Ads;

/// <summary>
/// An ad network the test drives by hand: it says what is ready and raises notifications when told,
/// on the calling thread or on a thread of its own.
/// </summary>
internal sealed class FakeMediationSdk : IMediationSdk
{
    public readonly List<string> Calls = new();
    public bool InterstitialReady = true;
    public bool RewardedAvailable = true;
    public string? AppKey;
    public string[] AdUnits = Array.Empty<string>();

    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action<AdRewardPlacement>? RewardedVideoRewarded;
    public event Action? RewardedVideoOpened;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action? RewardedVideoClosed;
    public event Action? InterstitialClosed;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action<AdError>? InterstitialShowFailed;

    /// <summary>
    /// Sums the listeners of the nine events, so a test can spot one left behind or never attached.
    /// An event added above must be added here too, or its listeners go uncounted.
    /// </summary>
    public int ListenerCount =>
        Count(RewardedVideoAvailabilityChanged) + Count(RewardedVideoRewarded) + Count(RewardedVideoOpened) +
        Count(RewardedVideoShowFailed) + Count(RewardedVideoClosed) + Count(InterstitialClosed) +
        Count(InterstitialShowSucceeded) + Count(InterstitialLoadFailed) + Count(InterstitialShowFailed);

    /// <summary>
    /// The delegate is null while nobody listens, which counts as 0. A handler added twice counts
    /// as 2.
    /// </summary>
    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    public int CallCount(string call) => Calls.Count(c => c == call);

    public void Init(string appKey, params string[] adUnits)
    {
        AppKey = appKey;
        AdUnits = adUnits;
        Calls.Add("init");
    }

    public void ValidateIntegration() => Calls.Add("validate");
    /// <summary>
    /// A bool is written as "True" or "False", so tests must match "track True" with the capital
    /// letter.
    /// </summary>
    public void ShouldTrackNetworkState(bool track) => Calls.Add($"track {track}");
    public void LoadInterstitial() => Calls.Add("load interstitial");
    public bool IsInterstitialReady() => InterstitialReady;
    public void ShowInterstitial() => Calls.Add("show interstitial");
    public bool IsRewardedVideoAvailable() => RewardedAvailable;
    public void ShowRewardedVideo() => Calls.Add("show rewarded");
    public void OnApplicationPause(bool isPaused) => Calls.Add($"pause {isPaused}");

    public void RaiseAvailability(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);
    public void RaiseRewarded() => RewardedVideoRewarded?.Invoke(new AdRewardPlacement("p", "coin", 1));
    public void RaiseOpened() => RewardedVideoOpened?.Invoke();
    public void RaiseRewardedShowFailed(AdError e) => RewardedVideoShowFailed?.Invoke(e);
    public void RaiseRewardedClosed() => RewardedVideoClosed?.Invoke();
    public void RaiseInterstitialClosed() => InterstitialClosed?.Invoke();
    public void RaiseInterstitialShown() => InterstitialShowSucceeded?.Invoke();
    public void RaiseInterstitialLoadFailed(AdError e) => InterstitialLoadFailed?.Invoke(e);
    public void RaiseInterstitialShowFailed(AdError e) => InterstitialShowFailed?.Invoke(e);

    /// <summary>Runs <paramref name="notifications"/> on a new thread and waits for it, as the network's own thread would.</summary>
    public static void OffMainThread(Action notifications)
    {
        var t = new Thread(() => notifications()) { IsBackground = true };
        t.Start();
        // Waiting here means the listeners have returned before the test goes on, so its asserts
        // need no further waiting for this thread.
        t.Join();
    }
}
