using Engine;
using Game.Entity;
using MeshHelpers.Commands;

namespace MeshHelpers.Perimeter;

/// <summary>
/// Authoring step: traces the outline of the playable area (in-field obstacles count as obstacles
/// here) into straight pieces and outer corners and stores them, with the settings, in the scene's
/// perimeter mesh component (made under the parent when there is none).
/// </summary>
public sealed class BuildPerimeterMeshCommand : BaseCommandWithData<BuildPerimeterMeshCommandData>
{
    public const string ObjectName = "PerimeterMeshBuilder";

    public override void Execute()
    {
        if (data?.Grid is not { } grid || data.Parent is not { } parent)
        {
            Log.Error("The perimeter mesh build needs a grid and a parent object.");
            return;
        }

        // Traced before the component is looked up or made: a guard error leaves the scene as it was.
        var tracer = new PerimeterMeshDataBuilder();
        var quads = tracer.BuildPerimeter(PlayableArea(grid), grid.GridSize, data.GridSnapper);
        var corners = tracer.BuildCorners(PlayableArea(grid), grid.GridSize, data.GridSnapper);

        var builder = parent.Scene.FindComponent<PerimeterMeshBuilder>() ?? CreateBuilder(parent);
        builder.Init(data.Settings, data.Material);
        builder.Init(quads);
        builder.Init(corners);
        builder.Build();
    }

    private static bool[,] PlayableArea(Game.Grid.IGameGrid grid)
    {
        var blockers = GridEntityFilter.GetFieldEntitiesSchema<GoalController, ObstacleController>(grid, ignoreInfieldEntities: false);
        return BuilderUtils.GetPlayableClosedArea(blockers, grid.GridSize, grid.GameEntities);
    }

    private static PerimeterMeshBuilder CreateBuilder(SceneObject parent)
    {
        var obj = new SceneObject(parent.World, ObjectName, parent.Scene);
        obj.SetParent(parent, worldPositionStays: false);
        obj.LocalPosition = Vec3.Zero;
        obj.LocalRotation = System.Numerics.Quaternion.Identity;
        return obj.AddComponent<PerimeterMeshBuilder>();
    }
}
