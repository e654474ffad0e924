using System.Globalization;

namespace Game.Util;

/// <summary>
/// Time conversions for analytics and timers. Times kept for analytics are UTC: whole seconds since
/// 1970-01-01 in a 32-bit int (good until 2038-01-19), whole milliseconds in a 64-bit int. "Now"
/// always comes from a <see cref="TimeProvider"/> (the frame clock), so tests can set it.
/// </summary>
public static class DateTimeExtensions
{
    public static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly long EpochTicks = UnixEpoch.Ticks;

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to <paramref name="dateTime"/>, its kind ignored, truncated toward zero.</summary>
    public static int ToIntDate(this DateTime dateTime) => unchecked((int)((dateTime.Ticks - EpochTicks) / TimeSpan.TicksPerSecond));

    /// <summary>1970-01-01 00:00:00 (kind unspecified) plus <paramref name="intDate"/> seconds.</summary>
    public static DateTime FromIntDate(int intDate) =>
        new DateTime(EpochTicks, DateTimeKind.Unspecified).AddTicks(intDate * TimeSpan.TicksPerSecond);

    /// <summary>Whole seconds from <paramref name="dateTime"/> to 00:00 of the following day (86400 at midnight).</summary>
    public static int GetSecondsToNextDay(this DateTime dateTime) =>
        (int)((dateTime.Date.AddDays(1).Ticks - dateTime.Ticks) / TimeSpan.TicksPerSecond);

    /// <summary>"hh:mm:ss" of a number of seconds.</summary>
    public static string ToHhMmSs(int time) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", time / 3600, time / 60 % 60, time % 60);

    /// <summary>"mm:ss" of a number of seconds, with three digits of minutes from 100 minutes on.</summary>
    public static string ToMmSs(int time) =>
        string.Format(CultureInfo.InvariantCulture, time < 6000 ? "{0:00}:{1:00}" : "{0:000}:{1:00}", time / 60, time % 60);

    /// <summary>Whole milliseconds from <see cref="UnixEpoch"/> to <paramref name="dateTime"/>, truncated toward zero.</summary>
    public static long GetCurrentUnixTimestampMillis(this DateTime dateTime) =>
        (dateTime.Ticks - EpochTicks) / TimeSpan.TicksPerMillisecond;

    public static DateTime DateTimeFromUnixTimestampMillis(long millis) => UnixEpoch.AddTicks(millis * TimeSpan.TicksPerMillisecond);

    /// <summary>Whole seconds from <see cref="UnixEpoch"/> to the current UTC time of <paramref name="clock"/>.</summary>
    public static long GetCurrentUnixTimestampSeconds(TimeProvider clock) =>
        (clock.GetUtcNow().UtcTicks - EpochTicks) / TimeSpan.TicksPerSecond;

    public static DateTime DateTimeFromUnixTimestampSeconds(long seconds) => UnixEpoch.AddTicks(seconds * TimeSpan.TicksPerSecond);

    /// <summary>The current UTC date-time of <paramref name="clock"/>.</summary>
    public static DateTime UtcNow(this TimeProvider clock) => clock.GetUtcNow().UtcDateTime;
}
