using Engine;
using Engine.Input;
using Game.Input;

namespace Kickslide.App;

/// <summary>What the platform hands the game: content, the preferences store, randomness and input.</summary>
public sealed class PlatformServices
{
    public required ContentStore Content { get; init; }
    public required IPreferences Preferences { get; init; }
    public IRandomSource Random { get; init; } = new SeededRandom(Environment.TickCount);
    public ITouchSource Touch { get; init; } = new NoInput();
    public IPointerSource Pointer { get; init; } = new NoInput();

    /// <summary>Further swipe sources beside the first touch (desktop mouse and keys, a script).</summary>
    public IReadOnlyList<IInputController> ExtraSwipeSources { get; init; } = Array.Empty<IInputController>();

    /// <summary>Where the platform reports focus, pause and resume of the app.</summary>
    public AppLifecycle Lifecycle { get; init; } = new();
}
