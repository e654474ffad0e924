using Engine;
using Game.Entity;
using MeshHelpers.Commands;

namespace MeshHelpers;

/// <summary>
/// Authoring step: computes the playable area of the grid, covers it with rectangles and stores
/// them in the scene's field mesh component (made under the parent when there is none).
/// </summary>
public sealed class BuildFieldMeshCommand : BaseCommandWithData<BuildFieldMeshCommandData>
{
    public const string ObjectName = "FieldMeshBuilder";

    public override void Execute()
    {
        if (data?.Grid is not { } grid || data.Parent is not { } parent)
        {
            Log.Error("The field mesh build needs a grid and a parent object.");
            return;
        }

        var builder = parent.Scene.FindComponent<FieldMeshBuilder>() ?? CreateBuilder(parent);
        var blockers = GridEntityFilter.GetFieldEntitiesSchema(grid,
            typeof(GoalController), typeof(ObstacleController), typeof(InfieldObstacleController));
        var area = BuilderUtils.GetPlayableClosedArea(blockers, grid.GridSize, grid.GameEntities);
        builder.Init(data.Material);
        builder.Init(new FieldMeshDataBuilder().Build(area, grid.GridSize, data.GridSnapper));
        builder.Build();
    }

    private static FieldMeshBuilder CreateBuilder(SceneObject parent)
    {
        var obj = new SceneObject(parent.World, ObjectName, parent.Scene);
        obj.SetParent(parent, worldPositionStays: false);
        obj.LocalPosition = Vec3.Zero;
        obj.LocalRotation = System.Numerics.Quaternion.Identity;
        return obj.AddComponent<FieldMeshBuilder>();
    }
}
