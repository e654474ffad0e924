using Engine;
using Engine.Container;
using Engine.Scenes;
using Game;
using Game.Progress;
using Engine.AppLifecycle;
using Engine.Prefs;
using Ads;
using Installers;
using Platform.Ads;
using Platform.Analytics;

namespace Kickslide.App;

/// <summary>
/// A run of the whole game, as <see cref="GameBuilder.StartGame"/> starts it: the app-wide context
/// and the scenes loaded under it (the splash, then the game scene). The window, the headless
/// runner and the soak run all hold one.
/// </summary>
public sealed class GameApp : IDisposable
{
    private readonly World _world;
    private bool _disposed;

    internal GameApp(World world, GameContext project, PlatformServices platform)
    {
        _world = world;
        Project = project;
        Platform = platform;
    }

    public GameContext Project { get; }
    public PlatformServices Platform { get; }
    public World World => _world;

    /// <summary>The game scene's context once it is loaded.</summary>
    public GameContext? GameScene => _world.SceneManager.ContextOf(GameSceneBuilder.SCENE);

    public GameState GameState => Project.Resolve<GameState>();

    /// <summary>True once a stage is in play: the turn loop runs and would take a swipe.</summary>
    public bool IsInteractive => GameScene?.ResolveOptional<GameController>() is { IsPaused: false };

    /// <summary>The scenes a run can load: the splash, the game scene and the interface scene it loads beside itself.</summary>
    public static IEnumerable<ISceneBuilder> SceneBuilders() => new ISceneBuilder[]
    {
        new SplashSceneBuilder(),
        new GameSceneBuilder(),
        new Game.UI.UiSceneBuilder(ui => Game.Debug.DebugConsole.Build(ui)),
    };

    /// <summary>
    /// The platform services of a normal run: content from the options, the preferences file and the
    /// settings file ("settings.json", overridden by KICKSLIDE_ environment variables) in the data
    /// folder, event files in the state folder (both the data folder when one is given). The ad
    /// settings start from the shipped ones, which the settings file and the environment override.
    /// </summary>
    public static PlatformServices DefaultPlatform(GameAppOptions options,
        AppLifecycleSource? lifecycle = null, IReadOnlyList<IInstaller>? platformInstallers = null)
    {
        var dataDir = options.ResolveDataDir();
        var content = new ContentStore(ContentStore.Locate(options.ContentDir));
        var settingsFile = System.IO.Path.Combine(dataDir, SettingsFileName);
        var preferences = PreferencesLocation.FilePath(options.DataDir);
        var folderLock = DataFolderLock.Take(System.IO.Path.GetDirectoryName(preferences)!);
        return new PlatformServices
        {
            Content = content,
            Preferences = new FilePreferences(preferences, secondInstance: folderLock is null),
            DataFolderLock = folderLock,
            Random = new SeededRandom(options.Seed ?? Environment.TickCount),
            Installers = platformInstallers ?? Array.Empty<IInstaller>(),
            Lifecycle = lifecycle ?? new AppLifecycleSource(),
            Analytics = AnalyticsSettings.Read(AnalyticsSettings.LoadConfiguration(settingsFile)),
            StateFolder = options.ResolveStateDir(),
            Ads = AdsSettings.Load(content, settingsFile),
            ConfigFolder = dataDir,
        };
    }

    /// <summary>The settings file read from the data folder.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>Ends the run: scene contexts, then the app-wide one, then the preferences are saved.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Invoke(Project.Dispose);
        Platform.Preferences.Save();
        Platform.DataFolderLock?.Dispose();
    }
}
