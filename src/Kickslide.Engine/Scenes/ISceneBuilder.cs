using Engine.Container;

namespace Engine.Scenes;

/// <summary>
/// Describes a scene that is built by code. When a load completes the scene's objects exist, its
/// context (if it has installers) is built as a child of <see cref="ParentScene"/>'s context (or of
/// the app-wide context), the scene is injected and the context is started.
/// </summary>
public interface ISceneBuilder
{
    string Name { get; }
    int BuildIndex { get; }

    /// <summary>Name of the scene whose context is the parent; null for the app-wide context.</summary>
    string? ParentScene { get; }

    /// <summary>Creates the scene's objects.</summary>
    void Build(Scene scene, World world);

    /// <summary>The installers of the scene's context; empty for a scene without one.</summary>
    IReadOnlyList<IInstaller> Installers(Scene scene);
}
