/*
 * Tests how coins picked up in a stage reach the stored total. The score holds the current stage's
 * coins, the preferences hold the banked ones, and the purse joins the two: a win moves the score
 * into the store, once per stage load. Two tests call the purse directly, and the last plays a
 * real stage to show that the game makes those calls itself.
 */
using Engine;
using Game;
using Game.Grid;
using Kickslide.App;
using Kickslide.Editor;
using Game.Settings;

namespace Kickslide.Tests.Core;

public class CoinPurseTests
{
    private static readonly ContentStore Content = new(ContentStore.Locate());

    [Fact]
    public void A_stage_banks_its_coins_once_when_won_and_a_coin_taken_back_is_not_banked()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(CoinPurse.TOTAL_KEY, 5);
        var score = new ScoreController();
        var purse = new CoinPurse(prefs, score);

        score.OnCollectValue(1);
        // Total is the banked 5 plus the 1 still in the score. After the win both read 6, so a
        // banked coin is not counted a second time.
        Assert.Equal((5, 6), (purse.Banked, purse.Total));
        purse.OnStageCompleted();
        purse.OnStageCompleted();
        Assert.Equal((6, 6), (prefs.GetInt(CoinPurse.TOTAL_KEY), purse.Total));

        // The next stage: a coin picked up and undone (the score goes back with the turn) counts for nothing.
        score.Reset();
        // Loading has to come before the next win, since a second win on the same load banks
        // nothing.
        purse.OnStageLoaded();
        score.OnCollectValue(1);
        score.Reset();
        purse.OnStageCompleted();
        Assert.Equal(6, prefs.GetInt(CoinPurse.TOTAL_KEY));
    }

    [Fact]
    public void A_damaged_total_reads_as_none_and_a_huge_one_does_not_wrap()
    {
        var prefs = new MemoryPreferences();
        var score = new ScoreController();
        var purse = new CoinPurse(prefs, score);
        prefs.SetInt(CoinPurse.TOTAL_KEY, -40);
        Assert.Equal(0, purse.Total);
        // The store is changed after the purse was built, so the purse has to read it at the time
        // of use. Adding 3 to int.MaxValue would wrap to a negative number; the total stays at the
        // maximum.
        prefs.SetInt(CoinPurse.TOTAL_KEY, int.MaxValue);
        score.OnCollectValue(3);
        purse.OnStageCompleted();
        Assert.Equal(int.MaxValue, prefs.GetInt(CoinPurse.TOTAL_KEY));
    }

    [Fact]
    public void A_ball_that_rolls_over_a_coin_into_the_goal_banks_it_in_the_preferences()
    {
        var prefs = new MemoryPreferences();
        using var player = StagePlayer.Create(Content, 1, prefs);
        var board = BoardText.Parse("..G..", "..C..", "..B..", ".....", "..P..");
        var description = BoardFormats.ToDescription(board, GameEntities.Load(Content), "coin", out var error) ?? throw new InvalidOperationException(error);
        player.Load(description);
        // World Z is the grid's Y, so this is a swipe up: the player on 2,0 kicks the ball on 2,2
        // over the coin on 2,3 into the goal.
        player.Swipe(new Vec3(0, 0, 1));
        player.Settle();
        Assert.Equal(global::Game.StageOutcome.Won, player.Outcome);
        Assert.Equal(1, prefs.GetInt(CoinPurse.TOTAL_KEY));
    }
}
