using Ads;
using Engine;
using Engine.AppLifecycle;
using Engine.Container;
using Engine.Input;
using Platform.Analytics;

namespace Kickslide.App;

/// <summary>What the platform hands the game: content, the preferences store, randomness, input, lifecycle and the analytics stand-ins' settings.</summary>
public sealed class PlatformServices
{
    public required ContentStore Content { get; init; }
    public required IPreferences Preferences { get; init; }
    public IRandomSource Random { get; init; } = new SeededRandom(Environment.TickCount);
    public IPointerSource Pointer { get; init; } = new NoInput();

    /// <summary>App-wide bindings of the platform itself (the window's swipe source, haptics …), installed after the game's own.</summary>
    public IReadOnlyList<IInstaller> Installers { get; init; } = Array.Empty<IInstaller>();

    /// <summary>Where the platform reports focus, pause and resume of the app.</summary>
    public AppLifecycleSource Lifecycle { get; init; } = new();

    /// <summary>Settings of the analytics stand-ins (keys, lookup host, tracking permission).</summary>
    public AnalyticsSettings Analytics { get; init; } = AnalyticsSettings.Default;

    /// <summary>Settings of the simulated ad network; the defaults have no app key, so no ad is ever shown.</summary>
    public AdsSettings Ads { get; init; } = new();

    /// <summary>Where the remote configuration file is looked for (the config folder).</summary>
    public string? ConfigFolder { get; init; }

    /// <summary>Where the analytics stand-ins write their event files (an "analytics" folder inside it); a run with quiet analytics needs none.</summary>
    public string? StateFolder { get; init; }

    /// <summary>The data folder's lock, held from the game's start to its end (null: none taken, or another game holds it).</summary>
    public IDisposable? DataFolderLock { get; init; }

    /// <summary>
    /// The platform of a run without the application (the verbs, the editor, tests): the content,
    /// the preferences (memory only unless given), a seeded random source, no touch screen, and
    /// nowhere to write events; <paramref name="installers"/> are the platform's own bindings (the window's input and sound).
    /// </summary>
    public static PlatformServices Headless(ContentStore content, int seed = 1, IPreferences? preferences = null,
        IReadOnlyList<IInstaller>? installers = null) => new()
    {
        Content = content,
        Preferences = preferences ?? new MemoryPreferences(),
        Random = new SeededRandom(seed),
        Installers = installers ?? Array.Empty<IInstaller>(),
    };
}
