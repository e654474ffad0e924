/*
 * Checks how the app is put together by running the game headless on a small generated content
 * folder. The fixture supplies one straight-line grid and two levels of two stages; a TestGame
 * over it starts the app, records the signals on the bus and steps frames. Tests fire a signal or
 * a swipe, run frames where the effect is not immediate, then compare the recorded names or the
 * game state. The game scene and its first stage exist once TestGame is built, whereas the
 * interface arrives only after frames have run, so anything that depends on it has to wait.
 */
using Engine;
using Engine.Signals;
using Game;
using Game.Enity;
using Game.Progress;
using Game.Settings;
using Game.Signals;

namespace Kickslide.Tests.App;

public sealed class CompositionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so a
    /// case works on content of its own, released in Dispose.
    /// </summary>
    private readonly ContentFixture _content = new();

    /// <summary>
    /// The entities stand in one column, so a single upward swipe is enough to send the ball from
    /// row 3 to the goal in row 6. The swipe test relies on this.
    /// </summary>
    public CompositionTests()
    {
        // Player at the bottom, a coin, then the ball under the goal; a second level to move on to.
        _content.Write("grids", "line", """
            { "GridSize": { "Width": 3, "Height": 7 }, "Entities": [
              { "Template": "player", "Position": { "X": 1, "Y": 0 } },
              { "Template": "coin", "Position": { "X": 1, "Y": 1 } },
              { "Template": "ball", "Position": { "X": 1, "Y": 3 } },
              { "Template": "goal", "Position": { "X": 1, "Y": 6 } } ] }
            """);
        _content.Arena("stadium", "stand");
        // Two levels of two stages are the least that gives both a next level and a next stage,
        // and makes level 1, stage 1 a valid place to go. The 20 is read back as StageDistance.
        _content.Levels(20f, ("Grass", "grass", new[]
        {
            new[] { ("line", "stadium"), ("line", "stadium") },
            new[] { ("line", "stadium"), ("line", "stadium") },
        }));
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Takes the first controller that implements T and throws if the grid has none, so the line
    /// grid must keep an entity for each interface asked for below.
    /// </summary>
    private IGameEntityController Entity<T>(TestGame g) => g.Game.Controllers.First(c => c is T);

    /// <summary>
    /// A name listed here needs a case of the same name in the switch below. GamePaused and
    /// LevelCreated are absent because the game side has no subscriber for them.
    /// </summary>
    public static TheoryData<string> Signals => new()
    {
        "GameStarted", "GameOver", "StageCompleted", "RevertTurn", "RestartStage", "RestartLevel", "LoadNextLevel",
        "LevelCompleted", "StageLoaded", "LoadNextStage", "SetNewStage", "GoalReached", "TargetCaught", "VictimKilled",
        "ItemCollected", "InputMove",
    };

    /// <summary>Each signal, fired on the game scene's bus, does what its game-side handler does.</summary>
    [Theory]
    [MemberData(nameof(Signals))]
    public void Every_signal_reaches_its_game_side_handler(string signal)
    {
        using var g = new TestGame(_content.Root);
        var state = g.App.GameState;
        var before = g.Trace.Count;
        // Skips the start-up signals and the fired signal itself, leaving what its handler caused.
        // After three start-up names, the result begins at index 4. Being a function, it reads the
        // trace as it stands at the time of the call.
        IEnumerable<string> After() => g.Names.Skip(before + 1);
        switch (signal)
        {
            case "GameStarted":
                // Pauses the game first, so that finding it running afterwards is the work of
                // GameStarted. The RevertTurn and StageLoaded cases use the same step.
                g.Fire(new GameOver());
                g.Fire(new GameStarted());
                Assert.False(g.Game.IsPaused);
                break;
            case "GameOver":
                g.Fire(new GameOver());
                Assert.True(g.Game.IsPaused);
                break;
            case "StageCompleted":
                // The UI binds on the first frame and relaunches the stage (GameStarted); a win
                // before that belongs to a run the relaunch ends, and would never move on.
                g.RunUntil(() => g.Names.Contains("GameStarted"), 5);
                g.Fire(new StageCompleted());
                Assert.True(g.Game.IsPaused);
                g.RunUntil(() => g.Names.Contains("LoadNextStage"), 5);
                break;
            case "RevertTurn":
                g.Fire(new GameOver());
                g.Fire(new RevertTurn { Force = true });
                Assert.False(g.Game.IsPaused);
                break;
            case "RestartStage":
                // The reload is finished when Fire returns, so no frame is run. Restarting a stage
                // announces the stage alone; restarting or changing a level announces the level as
                // well.
                g.Fire(new RestartStage());
                Assert.Equal(new[] { "StageLoaded" }, After());
                break;
            case "RestartLevel":
                g.Fire(new RestartLevel());
                Assert.Equal(new[] { "StageLoaded", "LevelCreated" }, After());
                break;
            case "LoadNextLevel":
                g.Fire(new LoadNextLevel());
                Assert.Equal((1, 0), (state.CurrentLevel, state.CurrentStage));
                Assert.Equal(new[] { "StageLoaded", "LevelCreated" }, After());
                break;
            case "LevelCompleted":
                g.Fire(new LevelCompleted());
                Assert.Null(g.Game.CurrentGrid);
                break;
            case "StageLoaded":
                var grid = g.Game.CurrentGrid;
                g.Fire(new GameOver());
                g.Fire(new StageLoaded { Grid = grid });
                Assert.False(g.Game.IsPaused);
                break;
            case "LoadNextStage":
                g.Fire(new LoadNextStage());
                // One StageLoaded is already in the trace from the start-up, so the second marks
                // the arrival of the new stage, which takes some frames.
                g.RunUntil(() => g.Fired<StageLoaded>().Count() == 2, 5);
                Assert.Equal(1, state.CurrentStage);
                break;
            case "SetNewStage":
                // The signal carries no target of its own. Its handler goes by the game state,
                // which therefore has to be set before the signal is fired.
                state.SetNewLevelAndStage(1, 1);
                g.Fire(new SetNewStage());
                g.RunUntil(() => g.Fired<StageLoaded>().Count() == 2, 5);
                Assert.Equal((1, 1), (state.CurrentLevel, g.Fired<StageLoaded>().Last().StageNumber));
                break;
            case "GoalReached":
                g.Fire(new GoalReached { Target = Entity<ITarget>(g) });
                // Looks at the first consequence alone and leaves open which signals come after
                // it.
                Assert.Equal("StageCompleted", After().First());
                break;
            case "TargetCaught":
                g.Fire(new TargetCaught { Target = Entity<ITarget>(g) });
                Assert.Equal("GameOver", After().First());
                break;
            case "VictimKilled":
                g.Fire(new VictimKilled { Target = Entity<IControllable>(g) });
                Assert.Equal("GameOver", After().First());
                break;
            case "ItemCollected":
                var coin = Entity<ICollectable>(g);
                g.Fire(new ItemCollected { Target = coin });
                Assert.Equal("ScoreCollected", After().First());
                Assert.False(coin.IsAttached);
                break;
            case "InputMove":
                g.Fire(new InputMove { Direction = Vec3.UnitZ });
                g.Driver.RunFrame();
                Assert.True(g.Game.IsInTurn);
                break;
        }
    }

    /// <summary>Subscribers of every declared signal: the game side from the start, the interface side once its scene is loaded.</summary>
    [Fact]
    public void Every_declared_signal_has_exactly_the_subscribers_of_the_wiring()
    {
        using var g = new TestGame(_content.Root);
        // SubscriberCount takes the signal as a type argument, but the declared types are known
        // only at run time, so the method is closed over each by reflection. Results are keyed by
        // short type name; two signals with the same name would make ToDictionary throw.
        Dictionary<string, int> Counts() => g.Bus.DeclaredSignals.ToDictionary(t => t.Name, t => (int)typeof(SignalBus)
            .GetMethod(nameof(SignalBus.SubscriberCount))!.MakeGenericMethod(t).Invoke(g.Bus, null)!);
        // Has to be taken before a frame runs, while the interface is still missing. Later counts
        // minus these give the interface's share: 1 now and 2 later means one interface
        // subscriber.
        var gameSide = Counts();
        Assert.Equal(19, gameSide.Count);
        // The names come in the order of DeclaredSignals and are compared in order, here and in
        // the longer list below, so reordering the declarations changes what is expected.
        Assert.Equal(new[] { "GamePaused", "LevelCreated" }, gameSide.Where(kv => kv.Value == 0).Select(kv => kv.Key));
        Assert.All(gameSide.Where(kv => kv.Value != 0), kv => Assert.Equal(1, kv.Value));

        // A HudController that is no longer null is the sign, here and in the interface test, that
        // the interface is up.
        g.RunUntil(() => g.App.GameScene!.Resolve<Game.UI.IUiController>().HudController is not null, 1, "the interface");
        var uiSide = Counts().ToDictionary(kv => kv.Key, kv => kv.Value - gameSide[kv.Key]);
        // The interface also hears of a catch and a send-off, which its loss banner explains.
        Assert.Equal(new[] { "GamePaused", "GameOver", "StageCompleted", "RevertTurn", "LevelCompleted", "LevelCreated", "StageLoaded", "GoalReached", "TargetCaught", "VictimKilled", "InputMove" },
            uiSide.Where(kv => kv.Value == 1).Select(kv => kv.Key));
        // Eleven signals gained one subscriber; this holds the other eight at zero, so that none
        // was subscribed twice and none lost its game-side handler.
        Assert.All(uiSide.Values, v => Assert.InRange(v, 0, 1));
    }

    [Fact]
    public void Progress_is_loaded_app_wide_before_the_game_scene_builds_its_first_stage()
    {
        var prefs = new MemoryPreferences();
        // Stored before the app starts. No stage is stored, so the run begins at stage 0 of level
        // 1.
        prefs.SetInt(ProgressKeys.CURRENT_LEVEL, 1);
        prefs.SetInt(ProgressKeys.CURRENT_LEVEL_ENDLESS, 1);
        using var g = new TestGame(_content.Root, preferences: prefs);

        // A single StageLoaded shows that the first stage was built with the loaded progress;
        // progress arriving later would have called for a second build.
        Assert.Equal(new[] { "StageLoaded", "GamePaused", "LevelCreated" }, g.Names);
        Assert.Equal((0, 1, 0), (g.App.GameState.CurrentLeague, g.App.GameState.CurrentLevel, g.App.GameState.CurrentStage));
        // One progress state and one set of settings for the whole run, seen alike from the scene.
        Assert.Same(g.App.GameState, g.Scene.Resolve<IGameState>());
        Assert.Same(g.App.Project.Resolve<GameLevels>(), g.Scene.Resolve<GameLevels>());
        Assert.Equal(20f, g.Scene.Resolve<GameLevels>().StageDistance);
    }

    [Fact]
    public void The_analytics_back_ends_and_the_global_sound_sources_are_bound_as_sequences()
    {
        using var g = new TestGame(_content.Root);
        var providers = g.App.Project.Resolve<IEnumerable<Integration.Analytics.IAnalytics>>().Select(p => p.GetType().Name);
        // Compared in order, so the test also fixes the sequence in which the back ends are bound.
        Assert.Equal(new[] { "AppMetricaAnalytics", "AppsFlyerAnalytics", "FacebookAnalytics" }, providers);
        var sources = g.Scene.Resolve<IReadOnlyList<Engine.Audio.AudioSource>>();
        Assert.Equal(3, sources.Count);
        Assert.All(sources, s => Assert.Equal(Installers.GameSceneInstaller.GLOBAL_SFX_SOURCE, s.GameObject.Name));
    }

    [Fact]
    public void The_interface_loads_after_the_first_stage_and_replays_what_it_missed()
    {
        using var g = new TestGame(_content.Root);
        // The first stage and the level were announced before the interface scene existed.
        Assert.Equal(new[] { "StageLoaded", "GamePaused", "LevelCreated" }, g.Names);
        // No subscriber yet means that LevelCreated went by unheard. The GameStarted expected
        // further down therefore has to come from the replay.
        Assert.Equal(0, g.Bus.SubscriberCount<LevelCreated>());
        Assert.Null(g.App.GameScene!.Resolve<Game.UI.IUiController>().HudController);

        g.RunUntil(() => g.App.GameScene!.Resolve<Game.UI.IUiController>().HudController is not null, 1, "the interface");
        var ui = (Game.UI.UiController)g.App.GameScene!.Resolve<Game.UI.IUiController>();
        Assert.Equal(1, g.Bus.SubscriberCount<LevelCreated>());
        // Its level start runs as if it had heard the level being created: play starts, no window is open.
        Assert.Equal("GameStarted", g.Names.Last());
        Assert.All(ui.Windows, w => Assert.False(w.IsActive));
        Assert.False(g.Game.IsPaused);
    }

    [Fact]
    public void A_swipe_of_the_platform_reaches_the_turn_loop_as_an_input_move()
    {
        using var g = new TestGame(_content.Root);
        g.Swipe('U');
        // A stroke into the touch source, taken by the swipe reader in the next frame.
        Assert.Empty(g.Fired<InputMove>());
        g.Driver.RunFrame();
        Assert.Equal(Vec3.UnitZ, g.Fired<InputMove>().Single().Direction);
        g.RunUntil(() => g.Names.Contains("StageCompleted"), 5, "the ball to reach the goal");
    }

    [Fact]
    public void Ending_the_run_saves_the_preferences()
    {
        var file = Path.Combine(_content.Root, "data", Engine.Prefs.FilePreferences.DefaultFileName);
        // Disposed by hand and not through a using declaration, because the file has to be read
        // after the run has ended but before the test returns.
        var g = new TestGame(_content.Root, preferences: new Engine.Prefs.FilePreferences(file));
        // This moves to level 1, stage 0, and the next signal to stage 1. The frames give the
        // stage change, which is not immediate, time to finish.
        g.Fire(new LoadNextLevel());
        g.Fire(new LoadNextStage());
        g.Driver.RunFrames(120);
        g.Dispose();
        // A fresh store over the same path, so that the values come from the file and not from the
        // instance the game was using.
        var saved = new Engine.Prefs.FilePreferences(file);
        Assert.Equal((1, 1), (saved.GetInt(ProgressKeys.CURRENT_LEVEL), saved.GetInt(ProgressKeys.CURRENT_STAGE)));
    }
}
