using System.Text.Json;
using Engine;
using Game;
using Game.Level;
using Game.Signals;
using Kickslide.App;

namespace Kickslide.Tests;

/// <summary>
/// The whole game on a headless driver: the real composition root over a content folder, memory
/// preferences, swipes as strokes into the game's touch source, and a trace of every game-scene signal in firing order.
/// </summary>
internal sealed class TestGame : IDisposable
{
    public readonly HeadlessDriver Driver = new();
    public readonly List<(double T, object Signal)> Trace = new();
    public readonly IPreferences Preferences;
    public readonly GameApp App;
    public readonly Engine.AppLifecycle.AppLifecycleSource Lifecycle = new(startsFocused: true);
    public readonly string StateFolder = Path.Combine(Path.GetTempPath(), "kickslide-state-" + Guid.NewGuid().ToString("N"));

    public TestGame(string? contentDir = null, bool skipSplash = true, IPreferences? preferences = null, int seed = 1,
        IReadOnlyList<Engine.Container.IInstaller>? platformInstallers = null, bool development = false, Vec2i? screen = null,
        bool metEveryPiece = true)
    {
        Driver.World.IsDevelopmentBuild = development;
        Preferences = preferences ?? new MemoryPreferences();
        // A player who knows every piece: no card stops play at a stage with a piece new to a fresh player.
        if (metEveryPiece && !Preferences.HasKey(global::Game.UI.PieceCardController.PiecesMetKey))
            Preferences.SetString(global::Game.UI.PieceCardController.PiecesMetKey, global::Game.UI.PieceCardController.AllMet);
        if (screen is { } size) Driver.World.ScreenSize = size;
        var options = new GameAppOptions
        {
            ContentDir = contentDir ?? ContentStore.Locate(),
            SkipSplash = skipSplash,
            Seed = seed,
            SignalTrace = s => Trace.Add((Driver.Seconds, s)),
        };
        App = GameBuilder.Shipped(new PlatformServices
        {
            Content = new ContentStore(options.ContentDir),
            Preferences = Preferences,
            Random = new SeededRandom(seed),
            Lifecycle = Lifecycle,
            StateFolder = StateFolder,
            Installers = platformInstallers ?? Array.Empty<Engine.Container.IInstaller>(),
        }).WithSignalTrace(options.SignalTrace).StartGame(Driver.World, options.SkipSplash);
    }

    /// <summary>The game's one touch source: swipes of a test enter here, as a key press's do.</summary>
    public Engine.Input.GameTouchSource Swipes => App.Project.Resolve<Engine.Input.GameTouchSource>();

    public World World => Driver.World;
    public Engine.Container.GameContext Scene => App.GameScene ?? throw new InvalidOperationException("no game scene");
    public GameController Game => Scene.Resolve<GameController>();
    public LevelController Level => (LevelController)Scene.Resolve<ILevelController>();
    public Engine.Signals.SignalBus Bus => Scene.Resolve<Engine.Signals.SignalBus>();

    public IEnumerable<string> Names => Trace.Select(t => t.Signal.GetType().Name);
    public IEnumerable<T> Fired<T>() => Trace.Select(t => t.Signal).OfType<T>();

    public void Fire<T>(T signal) where T : class, new() => World.Invoke(() => Bus.Fire(signal));

    public void Swipe(char move) => Swipes.StrokeToward(move switch
    {
        'U' => new Vec2(0, 1),
        'D' => new Vec2(0, -1),
        'L' => new Vec2(-1, 0),
        'R' => new Vec2(1, 0),
        _ => throw new ArgumentException($"move {move}"),
    });

    /// <summary>Runs frames until <paramref name="done"/> holds; fails the test when it never does.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds = 30, string? what = null)
    {
        if (!Driver.RunUntil(done, (int)(maxSeconds * 60)))
            throw new Xunit.Sdk.XunitException($"timed out after {maxSeconds} s waiting for {what ?? "a condition"}; last signals: " +
                                               string.Join(", ", Names.TakeLast(8)));
    }

    /// <summary>Plays a move sequence the way stored solutions mean it: each swipe as soon as the previous turn ended, each wait for its time.</summary>
    public void Play(string moves)
    {
        foreach (var m in Kickslide.App.MoveSequence.Parse(moves).Moves)
        {
            if (m.Kind == Kickslide.App.MoveKind.Wait)
            {
                Driver.RunFrames((int)Math.Round(m.Seconds * 60));
                continue;
            }
            Swipe(m.Letter);
            do Driver.RunFrame();
            while (Game.IsInTurn && !Game.IsPaused);
            if (Game.IsPaused) return;
        }
    }

    public void Dispose()
    {
        App.Dispose();
        try { Directory.Delete(StateFolder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A content folder of its own for a test: the real entities and settings, plus what the test writes.</summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "kickslide-content-" + Guid.NewGuid().ToString("N"));
        var real = ContentStore.Locate();
        foreach (var folder in new[] { "entities", "settings" })
        {
            Directory.CreateDirectory(Path.Combine(Root, folder));
            foreach (var f in Directory.GetFiles(Path.Combine(real, folder)))
                File.Copy(f, Path.Combine(Root, folder, Path.GetFileName(f)));
        }
        Directory.CreateDirectory(Path.Combine(Root, "grids"));
        Directory.CreateDirectory(Path.Combine(Root, "arenas"));
    }

    public string Root { get; }

    public void Write(string folder, string name, object json) =>
        File.WriteAllText(Path.Combine(Root, folder, name + ".json"), json as string ?? JsonSerializer.Serialize(json));

    /// <summary>A board of <paramref name="w"/> × <paramref name="h"/> with a player at (0, 0), a ball above it and a goal at the top.</summary>
    public void Grid(string name, int w, int h) => Write("grids", name, $$"""
        { "GridSize": { "Width": {{w}}, "Height": {{h}} }, "Entities": [
          { "Template": "player", "Position": { "X": 0, "Y": 0 } },
          { "Template": "ball", "Position": { "X": 0, "Y": 1 } },
          { "Template": "goal", "Position": { "X": 0, "Y": {{h - 1}} } } ] }
        """);

    public void Arena(string name, string look) => Write("arenas", name, $$"""
        { "Props": [ { "Look": "{{look}}", "Position": [1, 0, 2] } ] }
        """);

    /// <summary>The catalogue: per league its name and per level its stages as (grid, arena) pairs.</summary>
    public void Levels(float stageDistance, params (string League, string Ground, (string Grid, string Arena)[][] Levels)[] leagues) =>
        Write("settings", "GameLevels", new
        {
            StageDistance = stageDistance,
            Leagues = leagues.Select(l => new
            {
                name = l.League,
                groundTexture = l.Ground,
                fieldMaterial = new { name = l.League + "Turf", texture = "turf_" + l.Ground },
                Levels = l.Levels.Select(stages => new
                {
                    Stages = stages.Select((s, i) => new { StageResource = s.Grid, Arena = s.Arena, CameraPosition = new[] { 1f, 10f, -4f - i } }),
                }),
            }),
        });

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
