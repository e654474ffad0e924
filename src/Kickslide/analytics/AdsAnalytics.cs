/*
 * Turns advertising outcomes into named events with their parameters and passes them to the one
 * AnalyticsService, keeping no state between calls. Both failure events build their error value
 * through ErrorText, so a change to its format reaches interstitial and rewarded failures alike.
 */
using System.Globalization;

namespace Integration.Analytics;

/// <summary>The advertising events. Error texts are "code:message" with the message cut to 30 characters.</summary>
public class AdsAnalytics
{
    public const int MaxMessageLength = 30;

    private readonly AnalyticsService _analytics;

    public AdsAnalytics(AnalyticsService analytics) => _analytics = analytics;

    public virtual void InterstitialShow() => _analytics.Track(Event.InterstitialShow);

    public virtual void InterstitialFailed(int errorCode, string? message) =>
        _analytics.Track(Event.InterstitialFailed, new ParameterMap { { Param.Error, ErrorText(errorCode, message) } });

    public virtual void RewardedShow(string placement) =>
        _analytics.Track(Event.RewardedShow, new ParameterMap { { Param.Placement, placement } });

    public virtual void RewardedClosed(string placement) =>
        _analytics.Track(Event.RewardedClosed, new ParameterMap { { Param.Placement, placement } });

    public virtual void RewardedFailed(string placement, int errorCode, string? message) =>
        _analytics.Track(Event.RewardedFailed, new ParameterMap
        {
            { Param.Placement, placement },
            { Param.Error, ErrorText(errorCode, message) },
        });

    /// <summary>The code in decimal, a colon, and the message's first 30 UTF-16 code units.</summary>
    public static string ErrorText(int errorCode, string? message)
    {
        // A null message counts as empty, so the code and colon remain: 7 with null gives "7:".
        var text = message ?? "";
        // The length test guards the range, which throws on a text shorter than 30. Only the
        // message is cut, so code and colon come on top of the limit.
        if (text.Length > MaxMessageLength) text = text[..MaxMessageLength];
        // The invariant culture keeps a negative code's minus sign independent of the device's
        // language: -5 with "no fill" gives "-5:no fill".
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", errorCode, text);
    }
}
