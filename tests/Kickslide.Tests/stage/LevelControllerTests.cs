/*
 * Exercises how a running game puts level stages on screen: building, scrolling in, restarting,
 * jumping and refusing a broken stage. xUnit makes a new instance for each test case, so the
 * constructor writes fresh content, Start opens a game on it at a chosen level, and Dispose clears
 * up. The tests then fire signals, step frames, and compare the StageLoaded signals with the stage
 * objects under the ground object. Firing a signal takes effect at once, while a scroll needs
 * frames to run.
 */
using Engine;
using Engine.Rendering;
using Game.Grid;
using Game.Progress;
using Game.Settings;
using Game.Signals;
using Game.Util;

namespace Kickslide.Tests.Stage;

public sealed class LevelControllerTests : IDisposable
{
    private const float Distance = 20f;
    private readonly ContentFixture _content = new();

    public LevelControllerTests()
    {
        _content.Grid("g4x5", 4, 5);
        _content.Grid("g6x8", 6, 8);
        _content.Grid("huge", 100_000, 100_000);
        // The JSON stops in mid-object, so this grid is found but cannot be parsed.
        _content.Write("grids", "torn", "{ \"GridSize\": { \"Width\": 4, ");
        _content.Arena("stadium", "stand");
        // Level 0 has one stage; level 1 has three; the second stage of levels 2 to 5 cannot be built.
        _content.Levels(Distance, ("Grass", "grass_ground", new[]
        {
            new[] { ("g4x5", "stadium") },
            new[] { ("g4x5", "stadium"), ("g6x8", "stadium"), ("g4x5", "stadium") },
            new[] { ("g4x5", "stadium"), ("nowhere", "stadium") },
            new[] { ("g4x5", "stadium"), ("../g4x5", "stadium") },
            new[] { ("g4x5", "stadium"), ("huge", "stadium") },
            new[] { ("g4x5", "stadium"), ("torn", "stadium") },
        }));
    }

    /// <summary>
    /// Runs after the test body, whose using declaration has by then disposed the game that reads
    /// this content.
    /// </summary>
    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The level must be in the preferences before the game is constructed, because the game opens
    /// on the stored level.
    /// </summary>
    private TestGame Start(int level)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ProgressKeys.CURRENT_LEVEL, level);
        return new TestGame(_content.Root, preferences: prefs);
    }

    /// <summary>
    /// Looked up by tag on each call; a missing ground ends the test with a null reference.
    /// </summary>
    private static SceneObject Ground(TestGame g) => g.World.FindWithTag(Tag.LEVEL)!;
    private static Vec2 Offset(TestGame g) => Ground(g).GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureOffset;

    [Fact]
    public void A_level_of_one_stage_shows_it_at_once_and_then_completes()
    {
        using var g = Start(0);
        Assert.Equal(new[] { "StageLoaded", "GamePaused", "LevelCreated" }, g.Names);
        Assert.Equal(0, g.Fired<StageLoaded>().Single().StageNumber);
        Assert.NotNull(g.Fired<StageLoaded>().Single().Grid);
        // GamePaused is among the opening signals, yet the game must end up running, so the state
        // is checked as well as the names.
        Assert.False(g.Game.IsPaused);

        g.Fire(new LoadNextStage());
        Assert.Equal("LevelCompleted", g.Names.Last());
        Assert.Single(g.Fired<StageLoaded>());
        Assert.Equal(new[] { "Stage_0" }, Ground(g).Children.Select(c => c.Name));
    }

    [Fact]
    public void The_next_stage_is_built_ahead_and_announced_only_when_the_scroll_ends()
    {
        using var g = Start(1);
        // Despite its name the value is a duration: it is compared below with elapsed driver
        // seconds.
        var scroll = g.Scene.Resolve<VisualSettings>().LevelScrollingSpeed;
        g.Fire(new LoadNextStage());

        // No frame has run since the signal, so the next stage must already exist, one stage
        // distance ahead and not yet announced.
        var next = Ground(g).FindChild("Stage_1")!;
        Assert.Equal(new Vec3(0, 0, Distance), next.Position);
        Assert.Single(g.Fired<StageLoaded>());

        var start = g.Driver.Seconds;
        g.RunUntil(() => g.Fired<StageLoaded>().Count() == 2, what: "the second stage");
        // The margins allow for time advancing in whole frames.
        Assert.InRange(g.Driver.Seconds - start, scroll - 0.02, scroll + 0.05);
        Assert.Equal(1, g.Fired<StageLoaded>().Last().StageNumber);
        Assert.Same(next.GetComponentInChildren<IGameGrid>(), g.Fired<StageLoaded>().Last().Grid);
        Assert.Equal(new[] { "Stage_1" }, Ground(g).Children.Select(c => c.Name));
        // Ground and stage both end at the origin, so the distance scrolled does not pile up from
        // stage to stage. The texture offset keeps the progress instead: 0.25 for one stage here,
        // 0.5 after two in the restart test.
        Assert.Equal(Vec3.Zero, Ground(g).Position);
        Assert.Equal(Vec3.Zero, next.Position);
        Assert.Equal(new Vec2(0, 0.25f), Offset(g));
        g.RunUntil(() => g.Scene.Resolve<Camera>().GameObject.Position == new Vec3(1, 10, -5), 5, "the camera");
    }

    [Fact]
    public void Restarting_the_level_puts_the_ground_texture_back_before_stage_zero()
    {
        using var g = Start(1);
        for (var i = 1; i <= 2; i++)
        {
            g.Fire(new LoadNextStage());
            // Stage 0 was announced at the start, so the scroll to stage i brings the count to i +
            // 1.
            g.RunUntil(() => g.Fired<StageLoaded>().Count() == i + 1);
        }
        Assert.Equal(new Vec2(0, 0.5f), Offset(g));

        g.Fire(new RestartLevel());
        Assert.Equal(Vec2.Zero, Offset(g));
        // Skipping to the restart leaves out the opening signals, which also hold StageLoaded and
        // LevelCreated.
        Assert.Equal(new[] { "RestartLevel", "StageLoaded", "LevelCreated" }, g.Names.SkipWhile(n => n != "RestartLevel").Take(3));
        Assert.Equal(0, g.Fired<StageLoaded>().Last().StageNumber);
        Assert.Equal(new[] { "Stage_0" }, Ground(g).Children.Select(c => c.Name));
    }

    [Fact]
    public void Restarting_a_stage_rebuilds_it_in_place_without_a_scroll_or_an_advance()
    {
        using var g = Start(1);
        for (var i = 1; i <= 2; i++)
        {
            g.Fire(new LoadNextStage());
            g.RunUntil(() => g.Fired<StageLoaded>().Count() == i + 1);
        }
        var before = Ground(g).FindChild("Stage_2");
        g.Fire(new RestartStage());

        Assert.Equal(2, g.Fired<StageLoaded>().Last().StageNumber);
        // Stages 0, 1 and 2, then stage 2 again; no frame runs after the restart, so no scroll can
        // be involved.
        Assert.Equal(4, g.Fired<StageLoaded>().Count());
        Assert.Equal(2, g.App.GameState.CurrentStage);
        var now = Ground(g).Children.Single();
        Assert.NotSame(before, now);
        Assert.True(before!.IsDestroyed);
        Assert.Equal(Vec3.Zero, now.Position);
    }

    [Fact]
    public void A_restart_during_the_scroll_ends_it_and_the_scroll_announces_nothing_after()
    {
        using var g = Start(1);
        g.Fire(new LoadNextStage());
        g.Driver.RunFrames(20); // halfway
        Assert.NotEqual(Vec3.Zero, Ground(g).Position);

        g.Fire(new RestartStage());
        // The current stage moved on when the scroll began, so the restart lands on stage 1, not
        // on the stage being left.
        Assert.Equal(1, g.Fired<StageLoaded>().Last().StageNumber);
        g.Driver.RunFrames(120);
        // One signal for stage 0 and one from the restart. A scroll still alive would add a third
        // within these frames, as 20 were about half of it.
        Assert.Equal(2, g.Fired<StageLoaded>().Count());
        var stage = Ground(g).Children.Single();
        Assert.Same(stage.GetComponentInChildren<IGameGrid>(), g.Game.CurrentGrid);
        Assert.Equal((Vec3.Zero, Vec3.Zero), (Ground(g).Position, stage.Position));
        // Only a finished scroll moves the texture on, and this one was cut short.
        Assert.Equal(Vec2.Zero, Offset(g));
    }

    [Fact]
    public void A_chosen_stage_is_scrolled_in_even_when_it_is_stage_zero()
    {
        using var g = Start(1);
        g.Fire(new LoadNextStage());
        g.RunUntil(() => g.Fired<StageLoaded>().Count() == 2);

        g.App.GameState.SetNewLevelAndStage(1, 0);
        g.Fire(new SetNewStage());
        Assert.Equal(2, g.Fired<StageLoaded>().Count());
        Assert.Equal(2, Ground(g).Children.Count);
        // It comes from ahead: never drawn on top of the stage it replaces.
        var (leaving, arriving) = (Ground(g).Children[0], Ground(g).Children[1]);
        // Measured between the two stages, so the result does not depend on where the ground
        // stands.
        Assert.Equal(g.Scene.Resolve<GameLevels>().StageDistance, arriving.Position.Z - leaving.Position.Z, 3);

        g.RunUntil(() => g.Fired<StageLoaded>().Count() == 3, what: "the chosen stage");
        Assert.Equal(0, g.Fired<StageLoaded>().Last().StageNumber);
        Assert.Equal(new[] { "Stage_0" }, Ground(g).Children.Select(c => c.Name));
    }

    /// <summary>
    /// Each level opens on a sound stage 0 and fails on its second. The "../g4x5" case shows that a
    /// path is not accepted as a name, even though a grid g4x5 exists.
    /// </summary>
    [Theory]
    [InlineData(2, "nowhere: no grid template of that name")]
    [InlineData(3, "../g4x5: no grid template of that name")]
    [InlineData(4, "huge.json: a 100000x100000 grid is larger than a board may be")]
    [InlineData(5, "torn.json: not valid JSON")]
    public void A_stage_whose_grid_cannot_be_loaded_is_logged_and_the_current_stage_stays(int level, string message)
    {
        using var log = Log.Capture();
        using var g = Start(level);
        var current = Ground(g).Children.Single();
        g.Fire(new LoadNextStage());
        // Enough frames for a whole scroll, so one started by mistake would show up below.
        g.Driver.RunFrames(120);

        Assert.True(log.Contains(message), string.Join("\n", log.Messages));
        Assert.True(log.Contains("staying on the current stage"));
        Assert.Single(g.Fired<StageLoaded>());
        Assert.Same(current, Ground(g).Children.Single());
        Assert.False(current.IsDestroyed);
    }

    [Fact]
    public void A_jump_during_a_scroll_ends_that_scroll_first_and_leaves_one_stage_with_its_birds()
    {
        using var g = Start(1);
        g.Fire(new LoadNextStage());
        g.Driver.RunFrames(20); // halfway through the scroll to stage 1

        g.App.GameState.SetNewLevelAndStage(1, 2);
        g.Fire(new SetNewStage());
        Assert.Equal(2, Ground(g).Children.Count);
        Assert.NotEqual(Ground(g).Children[0].Position, Ground(g).Children[1].Position);

        g.RunUntil(() => g.Fired<StageLoaded>().Count() == 2, what: "the chosen stage");
        // The second announcement is already stage 2: the interrupted scroll never announces stage
        // 1.
        Assert.Equal(2, g.Fired<StageLoaded>().Last().StageNumber);
        g.Driver.RunFrames(120);
        Assert.Equal(2, g.Fired<StageLoaded>().Count());
        var stage = Ground(g).Children.Single();
        Assert.Equal((Vec3.Zero, Vec3.Zero), (Ground(g).Position, stage.Position));
        // The birds must outlive both the cut scroll and the stages it removed, and end up under
        // the one stage left.
        var birds = g.World.Scenes.SelectMany(s => s.FindComponents<Game.Ambient.AirAmbientController>()).Single().airAmbient!;
        Assert.False(birds.IsDestroyed);
        Assert.True(birds.ActiveInHierarchy);
        Assert.Same(stage, birds.Parent);
    }
}
