using System.Globalization;
using Engine;

namespace Game.Progress;

/// <summary>
/// The stage of the day's records: each day's best medal and fewest swipes (kept by the medal book
/// under the day's own name, so they never go down either) and the streak of days in a row on
/// which the day's stage was won. Stored values that cannot be a streak are dropped with a log
/// line at start, as the medal book does with its own.
/// </summary>
public sealed class DailyBook
{
    public const string StreakKey = "daily_streak";
    public const string LastDayKey = "daily_last_day";

    private readonly IPreferences _preferences;
    private readonly MedalBook _medals;

    public DailyBook(IPreferences preferences, MedalBook medals)
    {
        _preferences = preferences;
        _medals = medals;
        Repair();
    }

    /// <summary>The name a day's records are kept under ("daily-2027-01-04").</summary>
    public static string StageKey(DateOnly day) => "daily-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public StageBest? Best(DateOnly day) => _medals.Best(StageKey(day));

    /// <summary>The last day won, or null when none was (or its record did not survive).</summary>
    public DateOnly? LastDay
    {
        get
        {
            var n = _preferences.GetInt(LastDayKey, int.MinValue);
            return n >= DateOnly.MinValue.DayNumber && n <= DateOnly.MaxValue.DayNumber ? DateOnly.FromDayNumber(n) : null;
        }
    }

    /// <summary>
    /// Days in a row won, as seen on <paramref name="today"/>: the run still counts while today's
    /// stage is yet to be played, and is 0 once a whole day went by without a win.
    /// </summary>
    public int Streak(DateOnly today)
    {
        if (LastDay is not { } last || last.DayNumber < today.DayNumber - 1) return 0;
        return Math.Max(1, _preferences.GetInt(StreakKey, 1));
    }

    /// <summary>
    /// Records a win of <paramref name="day"/>'s stage. A first win of a day the day after the last
    /// one lengthens the streak, a win after a gap starts it again at 1, and a second win of a day,
    /// or a win of a day before the last (a clock set back), leaves it as it was.
    /// </summary>
    public StageResult Won(DateOnly day, Medal medal, int swipes)
    {
        var result = _medals.Record(StageKey(day), medal, swipes);
        var last = LastDay;
        if (last is { } l && l.DayNumber >= day.DayNumber) return result;
        var streak = last is { } p && p.DayNumber == day.DayNumber - 1 ? Math.Max(1, _preferences.GetInt(StreakKey, 1)) + 1 : 1;
        _preferences.SetInt(StreakKey, streak);
        _preferences.SetInt(LastDayKey, day.DayNumber);
        _preferences.Save();
        return result;
    }

    private void Repair()
    {
        if (_preferences.HasKey(StreakKey) && _preferences.GetInt(StreakKey, int.MinValue) is var s && (s < 1 || s > MedalBook.MaxSwipes))
            Drop(StreakKey, s);
        if (_preferences.HasKey(LastDayKey) && LastDay is null)
            Drop(LastDayKey, _preferences.GetInt(LastDayKey, int.MinValue));
        // A streak whose day is lost cannot be continued, and a day without its streak counts as one.
        if (_preferences.HasKey(StreakKey) && !_preferences.HasKey(LastDayKey)) _preferences.DeleteKey(StreakKey);
    }

    private void Drop(string key, int value)
    {
        var shown = value == int.MinValue ? $"\"{Quote.Short(_preferences.GetString(key))}\"" : value.ToString(CultureInfo.InvariantCulture);
        Log.Warning($"Stored {key} = {shown} is not a day's record: it is dropped.");
        _preferences.DeleteKey(key);
    }
}
