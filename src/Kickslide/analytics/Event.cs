/*
 * Names handed to AnalyticsService.Track, which passes them unchanged to the back ends.
 * EventHolder groups kept-back events by these texts with ordinal comparison, so a change of
 * letter case makes a different event.
 */
namespace Integration.Analytics;

/// <summary>Names of the analytics events.</summary>
public static class Event
{
    public const string InterstitialShow = "interstitial_show";
    public const string InterstitialFailed = "interstitial_failed";
    public const string RewardedShow = "rewarded_show";
    public const string RewardedFailed = "rewarded_failed";
    public const string RewardedClosed = "rewarded_closed";
    public const string LevelStart = "level_start";
    public const string StageStart = "stage_start";
    public const string LevelCompleted = "level_completed";
    public const string StageCompleted = "stage_completed";
    public const string StageFailed = "stage_failed";
    public const string StageSkip = "stage_skip";
    public const string SessionStart = "session_start";
    /// <summary>
    /// CommonParams compares the event name with this one and, on a match, takes event_timestamp
    /// from the stored session end instead of the clock.
    /// </summary>
    public const string SessionEnd = "session_end";
    public const string SettingsButton = "settings_button";
    public const string SoundsButton = "sounds_button";
    public const string VibroButton = "vibro_button";
}
