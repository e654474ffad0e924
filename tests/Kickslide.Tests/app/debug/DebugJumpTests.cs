/*
 * Drives the debug console's jump in a complete running game and checks where play lands.
 * StartGame waits for the first stage and opens the console, Go fills in the target and presses
 * the button, and Shown reads the console's message. The signals recorded by TestGame tell a jump
 * to another stage from a restart of the current one. DebugOptions.Current is shared by the whole
 * process, so the class joins the "DebugOptions" collection and doesn't run beside other tests
 * that write to it.
 */
using Engine.UI;
using Game.Debug;
using Game.Signals;

namespace Kickslide.Tests.AppDebug;

/// <summary>The debug console's jump in the whole game (shipped catalogue: Grass has 15 levels, Beach 15).</summary>
[Collection("DebugOptions")]
public class DebugJumpTests
{
    private static TestGame StartGame()
    {
        var g = new TestGame(development: true);
        g.RunUntil(() => g.App.IsInteractive, what: "the first stage");
        Assert.True(UiButtons.Click(g.World, DebugConsole.TOGGLE_BUTTON));
        return g;
    }

    /// <summary>
    /// Writes the options directly instead of clicking the plus and minus buttons, so a test can
    /// also hand over values such as 0 that the button limits would not leave there.
    /// </summary>
    private static void Go(TestGame g, int level, int stage)
    {
        DebugOptions.Current.Level = level;
        DebugOptions.Current.Stage = stage;
        Assert.True(UiButtons.Click(g.World, "LevelStageGoButton"));
    }

    private static string Shown(TestGame g) =>
        g.World.GetScene("UiScene")!.FindComponents<Text>().Single(t => t.GameObject.Name == DebugConsole.MESSAGE_LABEL).Value;

    /// <summary>
    /// Levels are typed counting from 1 through all leagues, while the game state counts from 0
    /// within a league. Level 18 is 18 - 15 = 3 in Beach, so index 2 of league 1, and stage 4 is
    /// index 3.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 0, 1, 3)]   // a Grass level
    [InlineData(18, 4, 1, 2, 3)]  // Beach, level 3 of its league
    [InlineData(16, 1, 1, 0, 0)]  // the first level of Beach
    public void A_jump_reaches_the_level_and_stage_of_any_league_and_play_goes_on(int level, int stage, int league, int index, int stageIndex)
    {
        using var g = StartGame();
        // The first stage has already raised StageLoaded, so the wait below looks for a count
        // above this one and not merely for the signal.
        var loads = g.Fired<StageLoaded>().Count();

        Go(g, level, stage);
        g.RunUntil(() => g.Fired<StageLoaded>().Count() > loads, 10, "the new stage");
        g.Driver.RunFrames(2);

        Assert.Equal((league, index, stageIndex), (g.App.GameState.CurrentLeague, g.App.GameState.CurrentLevel, g.App.GameState.CurrentStage));
        Assert.Equal(stageIndex, g.Fired<StageLoaded>().Last().StageNumber);
        Assert.False(g.Game.IsPaused);
        Assert.Empty(g.Fired<RestartStage>());
        Assert.Equal("", Shown(g));
    }

    /// <summary>
    /// Both levels have level index 0 and stage index 0 and differ only in the league. A comparison
    /// that left the league out would restart the stage instead of changing it.
    /// </summary>
    [Fact]
    public void From_the_first_level_of_Beach_the_first_of_Grass_is_another_level_not_the_current_one()
    {
        using var g = StartGame();
        Go(g, 16, 1);
        // Waits for play to go on and not only for the league to change, so the second jump starts
        // from a running stage.
        g.RunUntil(() => g.App.GameState.CurrentLeague == 1 && !g.Game.IsPaused, 10, "Beach");
        var loads = g.Fired<StageLoaded>().Count();

        Go(g, 1, 1);
        g.RunUntil(() => g.Fired<StageLoaded>().Count() > loads, 10, "Grass");

        Assert.Empty(g.Fired<RestartStage>());
        Assert.Equal((0, 0, 0), (g.App.GameState.CurrentLeague, g.App.GameState.CurrentLevel, g.App.GameState.CurrentStage));
    }

    /// <summary>
    /// The first two cases ask for one stage past the end of their level. Level 31 is the first
    /// beyond the 15 + 15 = 30 levels of the campaign.
    /// </summary>
    [Theory]
    [InlineData(1, 5, "Level 1 has 4 stages: there is no stage 5.")]
    [InlineData(2, 6, "Level 2 has 5 stages: there is no stage 6.")]
    [InlineData(31, 5, "Level 31 is past the campaign and chosen at random; only stages 1 to 4 are sure to exist.")]
    public void A_stage_the_level_does_not_have_is_refused_on_screen_and_play_goes_on_where_it_was(int level, int stage, string message)
    {
        using var g = StartGame();
        // Starting the game leaves signals of its own in the trace, so only those after this point
        // are searched for a jump or a pause.
        var before = g.Trace.Count;

        Go(g, level, stage);
        // A refusal has nothing to wait for, so a fixed run of frames gives a wrong jump the time
        // to show itself.
        g.Driver.RunFrames(30);

        Assert.Equal(message, Shown(g));
        Assert.Equal((0, 0, 0), (g.App.GameState.CurrentLeague, g.App.GameState.CurrentLevel, g.App.GameState.CurrentStage));
        Assert.False(g.Game.IsPaused);
        Assert.DoesNotContain(g.Trace.Skip(before), t => t.Signal is SetNewStage or GamePaused);
    }

    [Fact]
    public void Fields_left_at_zero_count_from_one_so_the_jump_restarts_the_first_stage()
    {
        using var g = StartGame();
        Go(g, 0, 0);
        // The corrected values are written back to the options. Level 1, stage 1 is where the game
        // already stands, hence a restart and not a new stage.
        Assert.Equal((1, 1), (DebugOptions.Current.Level, DebugOptions.Current.Stage));
        Assert.Single(g.Fired<RestartStage>());
        g.Driver.RunFrames(5);
        Assert.False(g.Game.IsPaused);
    }
}
