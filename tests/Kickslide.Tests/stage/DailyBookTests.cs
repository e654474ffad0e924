using Engine;
using Game.Progress;
using Game.Settings;

namespace Kickslide.Tests.Stage;

public class DailyBookTests
{
    private static readonly DateOnly Day = new(2027, 1, 4);

    private static DailyBook Book(MemoryPreferences prefs) => new(prefs, new MedalBook(prefs, new GameLevels()));

    [Theory]
    // days won (offsets from the first), the streak after the last, the streak seen the day after it, two days after
    [InlineData(new[] { 0 }, 1, 1, 0)]
    [InlineData(new[] { 0, 1, 2 }, 3, 3, 0)]
    [InlineData(new[] { 0, 1, 1, 1 }, 2, 2, 0)]       // winning a day again adds nothing
    [InlineData(new[] { 0, 1, 3 }, 1, 1, 0)]          // a day missed starts again
    [InlineData(new[] { 0, 1, 2, 1 }, 3, 3, 0)]       // a clock set back neither adds nor breaks
    public void The_streak_counts_days_in_a_row_won(int[] days, int streak, int dayAfter, int twoDaysAfter)
    {
        var book = Book(new MemoryPreferences());
        foreach (var d in days) book.Won(Day.AddDays(d), Medal.Silver, 6);
        var last = Day.AddDays(days.Max());
        Assert.Equal(streak, book.Streak(last));
        Assert.Equal(dayAfter, book.Streak(last.AddDays(1)));
        Assert.Equal(twoDaysAfter, book.Streak(last.AddDays(2)));
    }

    [Fact]
    public void Each_day_keeps_its_own_best_and_everything_survives_a_restart()
    {
        var prefs = new MemoryPreferences();
        var book = Book(prefs);
        book.Won(Day, Medal.Gold, 5);
        book.Won(Day, Medal.Bronze, 11);
        book.Won(Day.AddDays(1), Medal.Silver, 7);

        var again = Book(prefs);
        Assert.Equal(new StageBest(Medal.Gold, 5), again.Best(Day));
        Assert.Equal(new StageBest(Medal.Silver, 7), again.Best(Day.AddDays(1)));
        Assert.Null(again.Best(Day.AddDays(2)));
        Assert.Equal(2, again.Streak(Day.AddDays(1)));
        Assert.Equal("daily-2027-01-04", DailyBook.StageKey(Day));
    }

    [Theory]
    // the damaged key and value, the streak after the next day's win
    [InlineData(DailyBook.StreakKey, "-3", 2)]          // the last day survives: the run goes on from one
    [InlineData(DailyBook.StreakKey, "a lot", 2)]
    [InlineData(DailyBook.LastDayKey, "yesterday", 1)]  // without its day the run cannot be continued
    [InlineData(DailyBook.LastDayKey, "-5", 1)]
    public void A_stored_value_that_cannot_be_a_streak_is_dropped_and_play_goes_on(string key, string value, int streak)
    {
        var prefs = new MemoryPreferences();
        Book(prefs).Won(Day, Medal.Gold, 5);
        Book(prefs).Won(Day.AddDays(1), Medal.Gold, 5);
        if (int.TryParse(value, out var n)) prefs.SetInt(key, n);
        else prefs.SetString(key, value);

        var book = Book(prefs);
        Assert.False(prefs.HasKey(key));
        book.Won(Day.AddDays(2), Medal.Gold, 5);
        Assert.Equal(streak, book.Streak(Day.AddDays(2)));
        Assert.Equal(new StageBest(Medal.Gold, 5), book.Best(Day)); // the days' medals are untouched
    }
}
