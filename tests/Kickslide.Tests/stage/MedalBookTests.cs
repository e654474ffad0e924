using Engine;
using Game.Progress;
using Game.Settings;

namespace Kickslide.Tests.Stage;

public class MedalBookTests
{
    [Theory]
    // swipes, par, fair par, hinted → medal
    [InlineData(3, 3, 3, false, Medal.Gold)]
    [InlineData(2, 3, 3, false, Medal.Gold)]     // under par (a line the solver missed) is still gold
    [InlineData(4, 3, 3, false, Medal.Silver)]
    [InlineData(5, 3, 3, false, Medal.Silver)]   // par + 2 is the narrowest silver band
    [InlineData(6, 3, 3, false, Medal.Bronze)]
    [InlineData(3, 3, 3, true, Medal.Silver)]    // a hint caps gold at silver…
    [InlineData(6, 3, 3, true, Medal.Bronze)]    // …and leaves bronze bronze
    [InlineData(3, 1, 1, false, Medal.Silver)]
    [InlineData(4, 1, 1, false, Medal.Bronze)]
    [InlineData(9, 6, 6, false, Medal.Silver)]   // half of par above it, for longer stages
    [InlineData(10, 6, 6, false, Medal.Bronze)]
    [InlineData(8, 4, 8, false, Medal.Silver)]   // a fair par beyond the margin widens silver to it
    [InlineData(9, 4, 8, false, Medal.Bronze)]
    public void A_win_earns_its_medal_from_the_swipes_against_par(int swipes, int par, int fairPar, bool hinted, Medal medal) =>
        Assert.Equal(medal, MedalRules.For(swipes, par, fairPar, hinted));

    [Fact]
    public void Without_a_par_there_is_no_medal_to_show()
    {
        Assert.Equal(Medal.None, MedalRules.For(3, null, null, false));
        Assert.Equal(Medal.None, MedalRules.For(0, 0, null, false));
    }

    private static GameLevels OneLevel() => new()
    {
        Leagues = { new League { Levels = { new Level { Stages = { new Level.Stage { StageResource = "a" }, new Level.Stage { StageResource = "b" } } } } } },
    };

    [Fact]
    public void A_best_never_goes_down_and_only_beating_an_earlier_record_counts_as_improved()
    {
        var prefs = new MemoryPreferences();
        var book = new MedalBook(prefs, OneLevel());

        var first = book.Record("a", Medal.Silver, 5);
        Assert.False(first.Improved, "a first win beats nothing");
        Assert.Equal(1, prefs.SaveCount);

        var worse = book.Record("a", Medal.Bronze, 9);
        Assert.False(worse.Improved);
        Assert.Equal(new StageBest(Medal.Silver, 5), book.Best("a"));
        Assert.Equal(1, prefs.SaveCount); // nothing changed, nothing written

        // A medal and a count may improve apart: fewer swipes after a hint, then gold in more.
        Assert.True(book.Record("a", Medal.Silver, 4).Improved);
        Assert.True(book.Record("a", Medal.Gold, 6).Improved);
        Assert.Equal(new StageBest(Medal.Gold, 4), book.Best("a"));
        Assert.Equal(new StageBest(Medal.Gold, 4), new MedalBook(prefs, OneLevel()).Best("a"));
        Assert.Equal(new[] { "a", "a", "a", "a" }, book.ThisRun.Select(r => r.Stage));
        Assert.Null(book.Best("b"));
    }

    [Fact]
    public void Stored_values_that_cannot_be_records_are_dropped_with_a_log_line_and_the_sound_part_is_kept()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(MedalBook.MedalKeyPrefix + "a", "gold");
        prefs.SetInt(MedalBook.SwipesKeyPrefix + "a", 7);
        prefs.SetInt(MedalBook.MedalKeyPrefix + "b", 3);
        prefs.SetInt(MedalBook.SwipesKeyPrefix + "b", -2);
        using var log = Log.Capture();

        var book = new MedalBook(prefs, OneLevel());

        Assert.Null(book.Best("a")); // a count alone is no win
        Assert.Equal(new StageBest(Medal.Gold, null), book.Best("b"));
        Assert.False(prefs.HasKey(MedalBook.MedalKeyPrefix + "a"));
        Assert.False(prefs.HasKey(MedalBook.SwipesKeyPrefix + "b"));
        Assert.True(prefs.HasKey(MedalBook.SwipesKeyPrefix + "a"));
        Assert.True(log.Contains("best_medal_a = \"gold\""), string.Join('\n', log.Messages));
        Assert.True(log.Contains("best_swipes_b = -2"), string.Join('\n', log.Messages));

        // A medal out of range is damage too; the next win writes a whole record again.
        prefs.SetInt(MedalBook.MedalKeyPrefix + "a", 9);
        Assert.Null(book.Best("a"));
        var won = book.Record("a", Medal.Bronze, 8);
        Assert.Equal(new StageBest(Medal.Bronze, 7), won.After); // the count that survived still stands
        Assert.Equal(new StageBest(Medal.Gold, 3), book.Record("b", Medal.Silver, 3).After);
    }
}
