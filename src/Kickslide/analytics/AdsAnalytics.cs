using Engine;

namespace Integration.Analytics;

/// <summary>
/// The advertising events. Until the analytics back ends are wired in every event goes to the
/// debug log, in the form it will be reported.
/// </summary>
public class AdsAnalytics
{
    private const int MaxMessageLength = 30;

    public virtual void InterstitialShow() => Log.Debug("analytics interstitial_show");

    public virtual void InterstitialFailed(int errorCode, string message) =>
        Log.Debug($"analytics interstitial_failed error={ErrorText(errorCode, message)}");

    public virtual void RewardedShow(string placement) => Log.Debug($"analytics rewarded_show placement={placement}");

    public virtual void RewardedClosed(string placement) => Log.Debug($"analytics rewarded_closed placement={placement}");

    public virtual void RewardedFailed(string placement, int errorCode, string message) =>
        Log.Debug($"analytics rewarded_failed placement={placement} error={ErrorText(errorCode, message)}");

    /// <summary>The error parameter: the code, a colon and the message cut to its first 30 characters.</summary>
    public static string ErrorText(int errorCode, string? message)
    {
        var m = message ?? "";
        if (m.Length > MaxMessageLength) m = m[..MaxMessageLength];
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1}", errorCode, m);
    }
}
