using Engine;
using Game.Grid;

namespace MeshHelpers;

/// <summary>Input of the field mesh build.</summary>
public sealed class BuildFieldMeshCommandData
{
    /// <summary>Where a new field mesh object goes when the scene has none.</summary>
    public SceneObject? Parent { get; set; }

    public IGameGrid? Grid { get; set; }

    public IGameGridSnapper GridSnapper { get; set; } = new GameGridSnapper();

    public Material? Material { get; set; }
}
