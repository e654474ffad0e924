using Engine;
using Engine.Container;
using Engine.Signals;
using Game;
using Game.Grid;
using Game.Signals;
using Installers;
using Serialization;

namespace Kickslide.App;

/// <summary>
/// One stage played headless with the real wiring: an app-wide context, a game-scene context with
/// the base bindings, a stage loaded from its schema and handed to the turn loop.
/// </summary>
public sealed class StagePlayer : IDisposable
{
    private StagePlayer(HeadlessDriver driver, GameContext app, GameContext scene)
    {
        Driver = driver;
        App = app;
        Scene = scene;
        // Resolved once: tools poll the turn loop every frame.
        Bus = scene.Resolve<SignalBus>();
        Game = scene.Resolve<GameController>();
    }

    public HeadlessDriver Driver { get; }
    public World World => Driver.World;
    public GameContext App { get; }
    public GameContext Scene { get; }
    public SignalBus Bus { get; }
    public GameController Game { get; }
    public IGameGrid? Grid => Game.CurrentGrid;

    /// <param name="sceneInstallers">Extra game-scene bindings; they override the standard ones (tests swap services here).</param>
    public static StagePlayer Create(ContentStore content, int seed = 1, IPreferences? preferences = null, params IInstaller[] sceneInstallers)
    {
        var driver = new HeadlessDriver();
        var app = GameContext.CreateRoot(driver.World, new CoreAppInstaller(content, seed, preferences));
        app.Start();
        var gameScene = driver.World.AddScene("GameScene", 1);
        driver.World.ActiveScene = gameScene;
        var installers = new IInstaller[] { new BaseSceneInstaller(), new StandaloneStageInstaller() }.Concat(sceneInstallers).ToArray();
        var scene = app.CreateChild("GameScene", gameScene, installers);
        scene.Start();
        return new StagePlayer(driver, app, scene);
    }

    /// <summary>Loads a schema and hands its grid to the turn loop as a stage-loaded signal would; null when it does not load.</summary>
    public IGameGrid? Load(string schemaJson)
    {
        var grid = Scene.Resolve<GridDeserializer>().Deserialize(schemaJson);
        if (grid is null) return null;
        World.Invoke(() => Bus.Fire(new StageLoaded { Grid = grid, StageNumber = 0 }));
        return grid;
    }

    public void Swipe(Vec3 direction) => World.Invoke(() => Bus.Fire(new InputMove { Direction = direction }));

    public void Undo(bool force = false) => World.Invoke(() => Bus.Fire(new RevertTurn { Force = force }));

    /// <summary>Runs frames until a frame ends with no turn in progress, play is paused, or the limit passes.</summary>
    public void Settle(double maxSeconds = 30)
    {
        var limit = Driver.Seconds + maxSeconds;
        do Driver.RunFrame();
        while (Game.IsInTurn && !Game.IsPaused && Driver.Seconds < limit);
    }

    public void Dispose()
    {
        Scene.Dispose();
        App.Dispose();
    }
}
