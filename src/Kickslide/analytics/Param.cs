/*
 * Keys for ParameterMap, which holds one value per name; the common ones are set last, so they
 * replace an event's own value of the same name.
 */
namespace Integration.Analytics;

/// <summary>Names of the analytics parameters; the last eleven are the ones every event carries.</summary>
public static class Param
{
    public const string AttemptsCount = "attempts_count";
    public const string RevivesCount = "revives_count";
    public const string UndoClicks = "undo_clicks";
    public const string StageNumber = "stage_number";
    public const string SessionRevivesCount = "session_revives_count";
    public const string Placement = "placement";
    public const string Error = "error";

    public const string AppVersion = "app_version";
    public const string DeviceModel = "device_model";
    public const string DeviceOs = "device_os";
    /// <summary>
    /// Carries "user_forbid" when tracking is not allowed, and "n/a" when the identifier request
    /// failed.
    /// </summary>
    public const string Device_idfa = "device_IDFA";
    public const string Country = "country";
    public const string OpenDay = "open_day";
    public const string OpenTimestamp = "open_timestamp";
    public const string EventTimestamp = "event_timestamp";
    public const string LevelNumber = "level_number";
    public const string SessionId = "session_id";
    /// <summary>
    /// Whole seconds since the stored session start: start 1000 and now 1090 give 90.
    /// </summary>
    public const string SecInGame = "secs_in_game";
}
