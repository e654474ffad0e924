using Engine;
using Engine.Rendering;
using Game.Grid;
using MeshHelpers.Commands;
using MeshHelpers.Perimeter;

namespace MeshHelpers;

/// <summary>
/// The authoring bake of one grid: the field and perimeter build commands, one after the other,
/// and what they stored. Guard errors of the tracing (<see cref="IterationsLimitException"/>)
/// reach the caller.
/// </summary>
public static class GeometryBaker
{
    public static GeometryBakeResult Bake(IGameGrid grid, SceneObject parent, PerimeterMeshSettingsData settings,
        IGameGridSnapper? snapper = null, Material? fieldMaterial = null, Material? perimeterMaterial = null)
    {
        snapper ??= new GameGridSnapper();
        var executer = new CommandsExecuter();
        executer.Execute<BuildFieldMeshCommand, BuildFieldMeshCommandData>(new BuildFieldMeshCommandData
        {
            Parent = parent, Grid = grid, GridSnapper = snapper, Material = fieldMaterial,
        });
        executer.Execute<BuildPerimeterMeshCommand, BuildPerimeterMeshCommandData>(new BuildPerimeterMeshCommandData
        {
            Parent = parent, Grid = grid, GridSnapper = snapper, Settings = settings, Material = perimeterMaterial,
        });

        var field = parent.Scene.FindComponent<FieldMeshBuilder>()!;
        var perimeter = parent.Scene.FindComponent<PerimeterMeshBuilder>()!;
        return new GeometryBakeResult(
            field.FieldQuads.ToArray(),
            perimeter.PerimeterQuads?.ToArray() ?? Array.Empty<PerimeterQuad>(),
            perimeter.CornersData?.ToArray() ?? Array.Empty<CornerData>(),
            perimeter.Data,
            field.Mesh ?? new Mesh(),
            perimeter.Mesh ?? new Mesh());
    }
}
