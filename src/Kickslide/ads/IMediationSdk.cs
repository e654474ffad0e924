namespace Ads;

/// <summary>
/// The ad mediation network as the adapter uses it. Its notifications are raised on threads of the
/// network, never the main thread; everything else is called from the main thread.
/// </summary>
public interface IMediationSdk
{
    /// <summary>Starts the network for the given ad units; an app key it does not accept leaves it without ads.</summary>
    void Init(string appKey, params string[] adUnits);

    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action<AdRewardPlacement>? RewardedVideoRewarded;
    event Action? RewardedVideoOpened;
    event Action<AdError>? RewardedVideoShowFailed;
    event Action? RewardedVideoClosed;
    event Action? InterstitialClosed;
    event Action? InterstitialShowSucceeded;
    event Action<AdError>? InterstitialLoadFailed;
    event Action<AdError>? InterstitialShowFailed;

    void ValidateIntegration();
    void ShouldTrackNetworkState(bool track);
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();
    void OnApplicationPause(bool isPaused);
}
