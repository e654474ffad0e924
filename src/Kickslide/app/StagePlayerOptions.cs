using Engine;
using Engine.Container;

namespace Kickslide.App;

/// <summary>What a headless <see cref="StagePlayer"/> is built with beyond the content; every member has a default.</summary>
public sealed class StagePlayerOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>The preferences store; memory only when null.</summary>
    public IPreferences? Preferences { get; init; }

    /// <summary>
    /// The world to play in, driven by its owner (the window's frame loop). When null the player
    /// makes a headless driver on virtual time and drives it itself.
    /// </summary>
    public World? World { get; init; }

    /// <summary>Extra game-scene bindings; they override the standard ones (tests swap services here).</summary>
    public IReadOnlyList<IInstaller> SceneInstallers { get; init; } = Array.Empty<IInstaller>();

    /// <summary>Adds the scene objects the scene's bindings look for (a camera, sound sources) before they are made.</summary>
    public Action<World, Scene>? PrepareScene { get; init; }
}
