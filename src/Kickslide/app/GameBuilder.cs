using Engine;
using Engine.Container;
using Engine.Scenes;
using Installers;
using Integration.Analytics;
using Platform.Ads;
using Platform.Analytics;

namespace Kickslide.App;

/// <summary>
/// Composes the game, the same way for every caller: the window, the headless runner, the soak,
/// every verb, the editor, the benchmarks and the test rigs. What differs between them is an
/// option here, never a composition of their own: the platform's services, ads and analytics on
/// their desktop stand-ins or quiet, the stored progress or a single stage of nothing, and the
/// scene that is started (the game with its splash, one stage, or the editor's scene).
/// </summary>
public sealed class GameBuilder
{
    private readonly List<IInstaller> _overrides = new();
    private Action<object>? _trace;

    public GameBuilder(PlatformServices platform) => Platform = platform;

    /// <summary>The game as it ships: ads and analytics on their stand-ins, the stored progress.</summary>
    public static GameBuilder Shipped(PlatformServices platform) =>
        new GameBuilder(platform).WithAds().WithAnalytics().WithStoredProgress();

    /// <summary>Play without the application (verbs, the editor, tests): quiet ads and analytics, no stored progress.</summary>
    public static GameBuilder Headless(ContentStore content, int seed = 1, IPreferences? preferences = null) =>
        new(PlatformServices.Headless(content, seed, preferences));

    public PlatformServices Platform { get; }
    public bool RealAds { get; private set; }
    public bool RealAnalytics { get; private set; }
    public bool StoredProgress { get; private set; }

    /// <summary>Ads on the simulated network (true) or off: every request answered false at once.</summary>
    public GameBuilder WithAds(bool real = true)
    {
        RealAds = real;
        return this;
    }

    /// <summary>The analytics back ends writing event files (true) or none, with tracking not allowed.</summary>
    public GameBuilder WithAnalytics(bool real = true)
    {
        RealAnalytics = real;
        return this;
    }

    /// <summary>The progress stored in the preferences (true) or a single stage of nothing.</summary>
    public GameBuilder WithStoredProgress(bool stored = true)
    {
        StoredProgress = stored;
        return this;
    }

    /// <summary>Sees every signal of the game scene's bus (the headless runner prints them).</summary>
    public GameBuilder WithSignalTrace(Action<object>? trace)
    {
        _trace = trace;
        return this;
    }

    /// <summary>
    /// App-wide bindings installed after all the others, so they replace the standard ones: the
    /// recorders and fakes of a test rig, and nothing in a shipped run.
    /// </summary>
    public GameBuilder Override(params IInstaller[] installers)
    {
        _overrides.AddRange(installers);
        return this;
    }

    /// <summary>The app-wide installers, in the order they bind.</summary>
    public IReadOnlyList<IInstaller> AppInstallers()
    {
        var installers = new List<IInstaller>
        {
            new ProjectInstaller(Platform, RealAds, RealAnalytics, StoredProgress),
            new SettingsInstaller(Platform.Content),
            RealAnalytics
                ? new DesktopAnalyticsInstaller(Platform.Analytics, Platform.StateFolder
                                                                    ?? throw new InvalidOperationException("analytics on their stand-ins need a state folder to write into"))
                : new QuietAnalyticsInstaller(),
        };
        if (RealAds)
            installers.Add(new DesktopAdsInstaller(Platform.Ads, Platform.ConfigFolder ?? Platform.StateFolder
                ?? throw new InvalidOperationException("ads on the simulated network need a folder for the remote configuration")));
        installers.AddRange(Platform.Installers);
        if (_trace is not null) installers.Add(new TraceInstaller(new SignalTrace(_trace)));
        installers.AddRange(_overrides);
        return installers;
    }

    /// <summary>The app-wide context, built, started, and made the parent of the scene contexts to come.</summary>
    public GameContext BuildApp(World world)
    {
        var project = GameContext.CreateRoot(world, AppInstallers().ToArray());
        world.SceneManager.ProjectContext = project;
        world.Invoke(project.Start);
        return project;
    }

    /// <summary>The scene of the game: the splash (which loads the game scene), or the game scene at once.</summary>
    public GameApp StartGame(World world, bool skipSplash = false)
    {
        foreach (var builder in GameApp.SceneBuilders()) world.SceneManager.Register(builder);
        var app = new GameApp(world, BuildApp(world), Platform);
        world.Invoke(() => world.SceneManager.LoadSceneNow(skipSplash ? GameSceneBuilder.SCENE : SplashSceneBuilder.SCENE));
        return app;
    }

    /// <summary>
    /// The scene of one stage: a game scene with the base bindings and a stage of nothing, to which
    /// boards are handed as a stage-loaded signal would. Headless on virtual time unless
    /// <paramref name="world"/> is given, whose owner drives it (the window's frame loop).
    /// </summary>
    /// <param name="prepareScene">Adds the scene objects the scene's bindings look for (a camera, sound sources) before they are made.</param>
    /// <param name="sceneInstallers">Extra game-scene bindings; they override the standard ones (tests swap services here).</param>
    public StagePlayer StartStage(World? world = null, Action<World, Scene>? prepareScene = null, IReadOnlyList<IInstaller>? sceneInstallers = null)
    {
        RefuseStoredProgress("one stage");
        var driver = world is null ? new HeadlessDriver() : null;
        world ??= driver!.World;
        var app = BuildApp(world);
        var gameScene = world.AddScene(GameSceneBuilder.SCENE, 1);
        world.ActiveScene = gameScene;
        prepareScene?.Invoke(world, gameScene);
        var installers = new IInstaller[] { new BaseSceneInstaller(), new StandaloneStageInstaller() }
            .Concat(sceneInstallers ?? Array.Empty<IInstaller>()).ToArray();
        var scene = app.CreateChild(GameSceneBuilder.SCENE, gameScene, installers);
        scene.Start();
        return new StagePlayer(driver, world, app, scene);
    }

    /// <summary>The editor's scene: the app-wide context, and the editor's own scene made from it and registered to be loaded.</summary>
    public GameContext StartEditor(World world, Func<GameContext, ISceneBuilder> editorScene)
    {
        RefuseStoredProgress("the editor");
        var app = BuildApp(world);
        world.SceneManager.Register(editorScene(app));
        return app;
    }

    // A single stage is stage 0 of nothing: with the stored progress its services would read (and
    // the level flow would write) a campaign position that this scene does not play.
    private void RefuseStoredProgress(string scene)
    {
        if (StoredProgress) throw new InvalidOperationException($"{scene} plays a stage of nothing, not the stored progress");
    }

    private sealed class TraceInstaller(SignalTrace trace) : IInstaller
    {
        public void InstallBindings(ContextBuilder b) => b.BindInstance(trace);
    }

    private sealed class QuietAnalyticsInstaller : IInstaller
    {
        public void InstallBindings(ContextBuilder b) => b.InstallQuietAnalytics();
    }
}
