/*
 * Plays real stages with stored solution lines and follows the medals from the HUD counter through
 * the victory window, the MedalBook and the preferences to the league map. The helpers find the UI
 * of a running TestGame, play a line and then run frames until the game has moved on. Steps within
 * a test depend on each other: medals, the hint and the campaign position carry over from one
 * stage to the next.
 */
using Engine;
using Engine.UI;
using Game.Progress;
using Game.Signals;
using Game.UI;
using static Game.Progress.ProgressKeys;

namespace Kickslide.Tests.UI;

/// <summary>
/// Medals earned in the whole game, headless: the first level won with its stored lines (one of
/// them after a hint), then one of its stages replayed from the league map for a better medal.
/// </summary>
public sealed class MedalPlayTests
{
    /// <summary>
    /// Move lines by stage key, such as "gr0s1" for the second stage of the first level. They are
    /// read once for the class, and a key that is absent throws at the place where it is used.
    /// </summary>
    private static readonly Dictionary<string, string> Lines = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
        File.ReadAllText(Path.Combine(ContentStore.Locate(), "levels", "Solutions.json")))!;

    private static UiController Ui(TestGame g) => (UiController)g.Scene.Resolve<IUiController>();
    private static T Window<T>(TestGame g) where T : class, IWindow => Ui(g).GetWindow<T>()!;

    /// <summary>
    /// Needs the UI scene to be loaded and to hold exactly one counter label, as Single throws
    /// otherwise.
    /// </summary>
    private static HudCounterLabel Counter(TestGame g) =>
        g.World.GetScene(UiController.UI_SCENE)!.FindComponents<HudCounterLabel>(_ => true).Single();

    private static void Click(TestGame g, string button) => Assert.True(UiButtons.Click(g.World, button), $"{button} is not there");

    private static void WinStage(TestGame g, string stage)
    {
        // Both counts are taken before the line is played, so signals left from earlier stages
        // cannot end the wait.
        var loads = g.Fired<StageLoaded>().Count();
        var levels = g.Fired<LevelCompleted>().Count();
        g.Play(Lines[stage]);
        // A stage ends in one of two ways: the level's last stage completes the level, while an
        // earlier one loads the next stage. In the second case the wait goes on until play is no
        // longer paused, so that the next line is not played into a halted game.
        g.RunUntil(() => g.Fired<LevelCompleted>().Count() > levels || (g.Fired<StageLoaded>().Count() > loads && !g.Game.IsPaused), 10,
            $"the end of {stage}");
    }

    /// <summary>Asks for the hint as its button does and waits (in real time: the search runs on a worker) for its arrow.</summary>
    private static void ShowHint(TestGame g)
    {
        var hints = g.World.SceneManager.ContextOf(UiController.UI_SCENE)!.Resolve<HintService>();
        var answer = hints.Request();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Frames keep running while the worker searches, with a short sleep between them. The loop
        // gives up after 60 seconds, and the check below then fails with the text the hint shows.
        while (!answer.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            g.Driver.RunFrame();
            Thread.Sleep(2);
        }
        Assert.True(hints.Direction is not null, $"the hint shows an arrow, it says {hints.Text}");
    }

    [Fact]
    public void Stored_lines_earn_gold_a_hint_caps_a_stage_at_silver_and_a_replay_from_the_map_improves_it_without_moving_the_campaign()
    {
        using var g = new TestGame();
        g.RunUntil(() => g.App.IsInteractive, what: "the first stage");
        var book = g.App.Project.Resolve<MedalBook>();
        Assert.Equal(Medal.Gold, Counter(g).MedalShown);
        g.Play("D"); // par is 1: a swipe that does not win leaves gold out of reach…
        Assert.Equal(Medal.Silver, Counter(g).MedalShown);
        // Taking the swipe back gives gold back, and the stage is then won for gold, so an undone
        // swipe does not count against the medal.
        g.Fire(new RevertTurn());
        g.Driver.RunFrames(5);
        Assert.Equal(Medal.Gold, Counter(g).MedalShown); // …until it is taken back

        WinStage(g, "gr0s0");
        ShowHint(g);
        Assert.Equal(Medal.Silver, Counter(g).MedalShown); // seen before a single swipe: gold is gone
        // The hint belongs to this stage only: its win is silver, and the two stages after it earn
        // gold again.
        WinStage(g, "gr0s1");
        WinStage(g, "gr0s2");
        WinStage(g, "gr0s3");
        g.RunUntil(() => Window<VictoryWindow>(g).IsActive, 10, "the level-complete window");

        var victory = Window<VictoryWindow>(g);
        Assert.Equal(new[] { "gold", "silver", "gold", "gold" }, victory.MedalsShown);
        Assert.False(victory.ShowsNewBest, "first wins beat no earlier record");
        Assert.Equal((int)Medal.Silver, g.Preferences.GetInt(MedalBook.MedalKeyPrefix + "gr0s1"));
        // The swipe count is stored beside the medal under a key of its own and equals the swipes
        // in the line played.
        Assert.Equal(MoveCount(Lines["gr0s1"]), g.Preferences.GetInt(MedalBook.SwipesKeyPrefix + "gr0s1"));

        Click(g, "ContinueButton");
        g.RunUntil(() => g.App.GameState.CurrentLevel == 1 && !g.Game.IsPaused, 10, "the second level");
        WinStage(g, "gr1s0"); // the map is opened mid-level
        // Keeps the campaign's stored position, to be compared once the replay is over.
        var stored = (g.Preferences.GetInt(CURRENT_LEVEL), g.Preferences.GetInt(CURRENT_STAGE), g.Preferences.GetInt(CURRENT_LEVEL_ENDLESS));

        var map = Ui(g).OpenLeagueMap()!;
        Assert.True(g.Game.IsPaused, "the map pauses play");
        Assert.Equal(1, map.SelectedLevel);
        // Five wins so far: the four stages of the first level, one of them silver, and the first
        // stage of the second level.
        Assert.Equal("4 gold, 1 silver, 0 bronze, 5 / 73 won", map.TotalsText);
        Assert.False(UiButtons.FindActive(g.World, "MapLevel3")!.IsInteractable, "level 3 is not reached");
        Assert.True(UiButtons.FindActive(g.World, "MapStage1")!.IsInteractable, "a stage won in this level");
        Assert.False(UiButtons.FindActive(g.World, "MapStage2")!.IsInteractable, "the stage in play is not won yet");
        Click(g, "MapLevel1");
        // Choosing a won stage starts its replay, and the map closes by itself.
        Click(g, "MapStage2");

        g.RunUntil(() => g.App.GameState.IsReplaying && !g.Game.IsPaused, 10, "the replayed stage");
        Assert.False(map.IsActive);
        // The state points at the replayed stage, first level and second stage, while the
        // campaign's position stays only in the preferences.
        Assert.Equal((0, 0, 1), (g.App.GameState.CurrentLeague, g.App.GameState.CurrentLevel, g.App.GameState.CurrentStage));
        Assert.Equal(Medal.Gold, Counter(g).MedalShown); // the hint was for the stage's earlier visit
        WinStage(g, "gr0s1");
        g.RunUntil(() => Window<VictoryWindow>(g).IsActive, 10, "the level-complete window after the replay");
        // The stage replayed shows what it earned now, the others their stored best.
        Assert.Equal(new[] { "gold", "gold", "gold", "gold" }, victory.MedalsShown);
        Assert.True(victory.ShowsNewBest);
        // Gold replaces the stored silver. The swipe count is the same as before because the same
        // line was played.
        Assert.Equal(new StageBest(Medal.Gold, MoveCount(Lines["gr0s1"])), book.Best("gr0s1"));
        // Winning the replay must leave all three stored campaign values as they were.
        Assert.Equal(stored, (g.Preferences.GetInt(CURRENT_LEVEL), g.Preferences.GetInt(CURRENT_STAGE), g.Preferences.GetInt(CURRENT_LEVEL_ENDLESS)));

        Click(g, "ContinueButton");
        // Back in the campaign at the stage it was at: the stage won before the replay is not played again.
        g.RunUntil(() => !g.App.GameState.IsReplaying && !g.Game.IsPaused && g.Fired<StageLoaded>().Last().StageNumber == 1, 10, "back in the campaign");
        // Level 1 and stage 1 counted from 0, the stage after "gr1s0", which was won before the
        // map was opened. The running level count is still 1, so the replayed level did not add to
        // it.
        Assert.Equal((0, 1, 1), (g.App.GameState.CurrentLeague, g.App.GameState.CurrentLevel, g.App.GameState.CurrentStage));
        Assert.Equal(1, g.App.GameState.CurrentLevelEndless);
    }

    [Fact]
    public void A_skipped_stage_earns_nothing_and_the_level_complete_window_leaves_its_place_empty()
    {
        using var g = new TestGame();
        g.RunUntil(() => g.App.IsInteractive, what: "the first stage");
        var hud = (HudController)Ui(g).HudController!;
        for (var stage = 0; stage < 4; stage++)
        {
            // Taken anew on each pass, so that the wait looks for a load caused by this stage
            // alone.
            var loads = g.Fired<StageLoaded>().Count();
            if (stage == 2) hud.SkipStage(true); // as a granted rewarded ad does
            else g.Play(Lines[$"gr0s{stage}"]);
            g.RunUntil(() => g.Fired<LevelCompleted>().Any() || (g.Fired<StageLoaded>().Count() > loads && !g.Game.IsPaused), 10, $"the end of stage {stage}");
        }
        g.RunUntil(() => Window<VictoryWindow>(g).IsActive, 10, "the level-complete window");

        // The skipped stage has no record at all, neither in the book nor as a key, and the window
        // keeps its third place as "none" so that the other medals stay in line with their stages.
        Assert.Null(g.App.Project.Resolve<MedalBook>().Best("gr0s2"));
        Assert.False(g.Preferences.HasKey(MedalBook.MedalKeyPrefix + "gr0s2"));
        Assert.Equal(new[] { "gold", "gold", "none", "gold" }, Window<VictoryWindow>(g).MedalsShown);
    }

    [Fact]
    public void The_game_repairs_damaged_records_when_it_starts()
    {
        var prefs = new MemoryPreferences();
        // The records have to be written before the game is built, because the repair runs as it
        // starts. The entry holding 7 is removed, and the valid gold beside it stays.
        prefs.SetInt(MedalBook.MedalKeyPrefix + "gr0s0", 7);
        prefs.SetInt(MedalBook.MedalKeyPrefix + "gr0s1", (int)Medal.Gold);
        using var g = new TestGame(preferences: prefs);
        g.RunUntil(() => g.App.IsInteractive, what: "the first stage");
        Assert.False(prefs.HasKey(MedalBook.MedalKeyPrefix + "gr0s0"));
        // No swipe count was stored with this medal, so the gold is kept and its count reads as
        // null.
        Assert.Equal(new StageBest(Medal.Gold, null), g.App.Project.Resolve<MedalBook>().Best("gr0s1"));
    }

    /// <summary>
    /// Counts the swipes in a line and leaves out its moves of other kinds. The result is compared
    /// with the count the game stored.
    /// </summary>
    private static int MoveCount(string line) =>
        Kickslide.App.MoveSequence.Parse(line).Moves.Count(m => m.Kind == Kickslide.App.MoveKind.Swipe);
}
