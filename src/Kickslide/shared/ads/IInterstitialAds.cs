namespace Ads;

/// <summary>
/// The one ad the turn loop asks for: the interstitial between stages. The turn loop sits below
/// ads, so it reaches <see cref="AdsService"/> through this; the policy stays there.
/// </summary>
public interface IInterstitialAds
{
    /// <summary>Answers <paramref name="callback"/> exactly once, true when the ad was shown to the end.</summary>
    void ShowInterstitial(Action<bool> callback, string place);
}
