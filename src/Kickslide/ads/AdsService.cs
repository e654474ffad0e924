using Engine;

namespace Ads;

/// <summary>
/// Decides whether an advertisement may be shown and shows it. Every request is answered exactly
/// once through its callback. Until an ad network is wired in there is no ad: the answer is false, at once.
/// </summary>
public class AdsService
{
    public virtual void ShowInterstitial(Action<bool> callback, string place)
    {
        Log.Debug($"No interstitial at \"{place}\": no ad network.");
        callback(false);
    }

    public virtual void ShowRewarded(Action<bool> callback, string place)
    {
        Log.Debug($"No rewarded ad at \"{place}\": no ad network.");
        callback(false);
    }

    /// <summary>The app was paused (true) or resumed (false).</summary>
    public virtual void OnApplicationPause(bool isPaused) { }
}
