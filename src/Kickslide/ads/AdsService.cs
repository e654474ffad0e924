using Engine;
using Game.Progress;
using Integration.Analytics;

namespace Ads;

/// <summary>
/// What the game calls to show advertisements. Interstitials are shown from a threshold level on
/// and not during the cool-down that follows an interstitial or a rewarded ad; rewarded ads are
/// always offered. Every request is answered exactly once through its callback, on the main
/// thread: true when the ad was shown to its end (for a rewarded ad: when the reward was earned).
/// </summary>
public class AdsService : IInterstitialAds
{
    public const int NO_AD_ERROR_CODE = 520;
    public const string NO_INTERSTITIAL_MESSAGE = "Interstitial Show Fail- No internet connection and ShouldTrackNetworkState is enabled";
    public const string NO_REWARDED_MESSAGE = "Rewarded Video Show Fail – No internet connection";

    private readonly IronSourceService? _ironSourceService;
    private readonly AdsAnalytics? _adsAnalytics;
    private readonly IGameState? _gameState;
    private readonly RemoteSettingsHandler? _config;
    // The game's own clock (moved by the frame steps): the cool-downs last as long as the game runs,
    // not while an ad holds it still. A run without an ad network has none and needs none.
    private readonly TimeProvider? _clock;

    // Not persisted: every run starts with the cool-down open.
    private DateTime _timeoutTimestamp = DateTime.MinValue;

    public AdsService(IronSourceService ironSourceService, AdsAnalytics adsAnalytics, IGameState gameState,
        RemoteSettingsHandler config, World world)
    {
        _ironSourceService = ironSourceService;
        _adsAnalytics = adsAnalytics;
        _gameState = gameState;
        _config = config;
        _clock = world.Time.Provider;
    }

    /// <summary>
    /// A run without an ad network (tools, stage simulations): every request is answered false at
    /// once and nothing is reported.
    /// </summary>
    public AdsService()
    {
        Log.Debug("Ads are off in this run: no ad network.");
    }

    public event Action<bool>? OnRewardedAvailable
    {
        add
        {
            if (_ironSourceService is not null) _ironSourceService.OnRewardedAvailable += value;
        }
        remove
        {
            if (_ironSourceService is not null) _ironSourceService.OnRewardedAvailable -= value;
        }
    }

    /// <summary>The moment before which no interstitial is shown.</summary>
    public DateTime TimeoutTimestamp => _timeoutTimestamp;

    public virtual void ShowInterstitial(Action<bool> callback, string place)
    {
        if (_ironSourceService is null || _gameState!.CurrentLevel < _config!.IntersStartingFromLevelNum || !CheckTimeout())
        {
            callback?.Invoke(false);
            return;
        }
        ShowInter(callback, place);
    }

    public virtual void ShowInter(Action<bool>? callback, string placement)
    {
        if (_ironSourceService is null)
        {
            callback?.Invoke(false);
            return;
        }
        var adapter = _ironSourceService;
        var answered = false;
        Action<AdError>? onFailed = null;
        Action? onNotAvailable = null;

        void Answer(bool result)
        {
            answered = true;
            adapter.InterstitialFailed -= onFailed;
            adapter.NotAvailableInterstitial -= onNotAvailable;
            callback?.Invoke(result);
        }

        onFailed = error =>
        {
            if (answered) return;
            _adsAnalytics!.InterstitialFailed(error.code, error.description);
            Answer(false);
        };
        onNotAvailable = () =>
        {
            if (!answered) _adsAnalytics!.InterstitialFailed(NO_AD_ERROR_CODE, NO_INTERSTITIAL_MESSAGE);
        };
        adapter.InterstitialFailed += onFailed;
        adapter.NotAvailableInterstitial += onNotAvailable;

        adapter.ShowInterstitial(result =>
        {
            // After a failure the caller has had its answer; the adapter may still close that
            // request later (with false when the next ad is asked for), which changes nothing here.
            if (answered) return;
            if (result)
            {
                _adsAnalytics!.InterstitialShow();
                _timeoutTimestamp = Now.AddSeconds(_config!.IntersTimeout);
            }
            Answer(result);
        });
    }

    public virtual void ShowRewarded(Action<bool> callback, string placement)
    {
        if (_ironSourceService is null)
        {
            callback?.Invoke(false);
            return;
        }
        _ = ShowRewardedAsync(callback, placement);
    }

    private async Task ShowRewardedAsync(Action<bool>? callback, string placement)
    {
        var adapter = _ironSourceService!;
        Action onClosedEarly = () => _adsAnalytics!.RewardedClosed(placement);
        Action<AdError> onFailed = error => _adsAnalytics!.RewardedFailed(placement, error.code, error.description);
        Action onNotAvailable = () => _adsAnalytics!.RewardedFailed(placement, NO_AD_ERROR_CODE, NO_REWARDED_MESSAGE);
        adapter.RewardedCloseCustom += onClosedEarly;
        adapter.RewardedFailed += onFailed;
        adapter.NotAvailableVideo += onNotAvailable;

        bool result;
        try
        {
            result = await adapter.ShowRewarded();
        }
        catch (Exception e)
        {
            Log.Error($"Rewarded video at \"{placement}\" failed: {e.Message}");
            result = false;
        }

        if (result)
        {
            _adsAnalytics!.RewardedShow(placement);
            _timeoutTimestamp = Now.AddSeconds(_config!.RewardedToInterTimeout);
        }
        adapter.RewardedCloseCustom -= onClosedEarly;
        adapter.RewardedFailed -= onFailed;
        adapter.NotAvailableVideo -= onNotAvailable;
        try
        {
            callback?.Invoke(result);
        }
        catch (Exception e)
        {
            // The request runs detached from its caller; nobody else would see this.
            Log.Error($"The answer to the rewarded video at \"{placement}\" failed: {e}");
        }
    }

    public bool CheckTimeout() => _clock is null || Now > _timeoutTimestamp;

    /// <summary>The app was paused (true) or resumed (false); the network is told.</summary>
    public virtual void OnApplicationPause(bool isPaused) => _ironSourceService?.OnApplicationPause(isPaused);

    public bool IsRewardedVideoAvailable() => _ironSourceService?.IsRewardedVideoAvailable() ?? false;

    private DateTime Now => _clock?.GetUtcNow().UtcDateTime ?? DateTime.MinValue;
}
