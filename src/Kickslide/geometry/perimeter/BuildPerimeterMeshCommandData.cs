using Engine;
using Game.Grid;

namespace MeshHelpers.Perimeter;

/// <summary>Input of the perimeter mesh build.</summary>
public sealed class BuildPerimeterMeshCommandData
{
    /// <summary>Where a new perimeter mesh object goes when the scene has none.</summary>
    public SceneObject? Parent { get; set; }

    public IGameGrid? Grid { get; set; }

    public IGameGridSnapper GridSnapper { get; set; } = new GameGridSnapper();

    public PerimeterMeshSettingsData Settings { get; set; } = new();

    public Material? Material { get; set; }
}
