/*
 * Pins the date and time helpers: text for durations, seconds left in a day, and conversion to and
 * from Unix time. The cases sit at the edges where rounding, overflow into a larger unit or the
 * kind of a DateTime would change the result.
 */
using Game.Util;

namespace Kickslide.Tests.Analytics;

public sealed class DateTimeExtensionsTests
{
    /// <summary>
    /// Minutes do not roll over into hours and may outgrow two digits: 3700 = 61 * 60 + 40, and
    /// 60061 = 1001 * 60 + 1.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(3700, "61:40")]
    [InlineData(5999, "99:59")]
    [InlineData(6000, "100:00")]
    [InlineData(60061, "1001:01")]
    public void Minutes_and_seconds(int seconds, string expected) => Assert.Equal(expected, DateTimeExtensions.ToMmSs(seconds));

    /// <summary>
    /// Hours do not roll over into days: 360000 / 3600 = 100.
    /// </summary>
    [Theory]
    [InlineData(3661, "01:01:01")]
    [InlineData(59, "00:00:59")]
    [InlineData(360000, "100:00:00")]
    public void Hours_minutes_and_seconds(int seconds, string expected) => Assert.Equal(expected, DateTimeExtensions.ToHhMmSs(seconds));

    /// <summary>
    /// Exactly midnight yields a full day, not 0. With 0.1 s left the result is 0, and 43199.5 s
    /// left becomes 43199.
    /// </summary>
    [Theory]
    [InlineData("2026-03-04T00:00:00", 86400)]
    [InlineData("2026-03-04T23:59:59.900", 0)]
    [InlineData("2026-03-04T12:00:00.500", 43199)]
    public void Seconds_to_the_next_day_are_truncated(string at, int expected) =>
        Assert.Equal(expected, DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture).GetSecondsToNextDay());

    [Fact]
    public void Unix_times_are_truncated_toward_zero_and_the_kind_is_ignored()
    {
        // One tick short of the next second, so any rounding up would show in both results.
        var t = new DateTime(2026, 1, 1, 0, 0, 1, 999, DateTimeKind.Utc).AddTicks(9999);
        Assert.Equal(1_767_225_601, t.ToIntDate());
        Assert.Equal(1_767_225_601_999, t.GetCurrentUnixTimestampMillis());
        Assert.Equal(t.ToIntDate(), DateTime.SpecifyKind(t, DateTimeKind.Local).ToIntDate());
        Assert.Equal(-1, new DateTime(1969, 12, 31, 23, 59, 59, DateTimeKind.Utc).ToIntDate());
        // Half a second before the epoch is -0.5, which gives 0; rounding down would give -1.
        Assert.Equal(0, new DateTime(1969, 12, 31, 23, 59, 59, 500, DateTimeKind.Utc).ToIntDate());

        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 1), DateTimeExtensions.FromIntDate(1_767_225_601));
        // DateTime equality ignores the kind, so the kinds need checks of their own.
        Assert.Equal(DateTimeKind.Unspecified, DateTimeExtensions.FromIntDate(0).Kind);
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 1, 999, DateTimeKind.Utc), DateTimeExtensions.DateTimeFromUnixTimestampMillis(1_767_225_601_999));
        Assert.Equal(DateTimeKind.Utc, DateTimeExtensions.DateTimeFromUnixTimestampSeconds(5).Kind);

        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(t, TimeSpan.Zero));
        Assert.Equal(1_767_225_601L, DateTimeExtensions.GetCurrentUnixTimestampSeconds(clock));
    }
}
