using System.Reflection;
using Engine;
using Game.Enity;
using Game.Grid;
using Serialization;

namespace MeshHelpers;

/// <summary>
/// Field maps: a yes/no entry per cell telling whether an entity of the asked kinds stands there.
/// Every entity writes its own cell, so when two share a cell the later one in the grid's list wins.
/// </summary>
public static class GridEntityFilter
{
    /// <summary>The map with an exact-class test: subclasses of a listed class do not count.</summary>
    public static bool[,] GetFieldEntitiesSchema(IGameGrid grid, params Type[] classes)
    {
        var size = grid.GridSize;
        var map = new bool[size.Width, size.Height];
        foreach (var entity in grid.GameEntities)
        {
            if (!TryGetCell(size, entity, out var cell)) continue;
            map[cell.X, cell.Y] = Array.IndexOf(classes, entity.GetType()) >= 0;
        }
        return map;
    }

    /// <summary>The map with a kind-of test for <typeparamref name="T"/>.</summary>
    public static bool[,] GetFieldEntitiesSchema<T>(IGameGrid grid, bool ignoreInfieldEntities) =>
        GetKindOfSchema(grid, ignoreInfieldEntities, e => e is T);

    /// <summary>The map with a kind-of test for either class.</summary>
    public static bool[,] GetFieldEntitiesSchema<T1, T2>(IGameGrid grid, bool ignoreInfieldEntities) =>
        GetKindOfSchema(grid, ignoreInfieldEntities, e => e is T1 || e is T2);

    /// <summary>True unless the entity's own class carries <see cref="IgnoreInFieldEditorAttribute"/>.</summary>
    public static bool CheckAttributes(IGameEntityController entity) =>
        !entity.GetType().IsDefined(typeof(IgnoreInFieldEditorAttribute), inherit: false);

    private static bool[,] GetKindOfSchema(IGameGrid grid, bool ignoreInfieldEntities, Func<IGameEntityController, bool> isKind)
    {
        var size = grid.GridSize;
        var map = new bool[size.Width, size.Height];
        foreach (var entity in grid.GameEntities)
        {
            if (!TryGetCell(size, entity, out var cell)) continue;
            map[cell.X, cell.Y] = isKind(entity) && (!ignoreInfieldEntities || CheckAttributes(entity));
        }
        return map;
    }

    // Stage templates never place an entity off the board; a hand-edited schema might. The map has
    // no entry for such a cell, so the entity is left out rather than failing the whole build.
    private static bool TryGetCell(GridSize size, IGameEntityController entity, out GridPosition cell)
    {
        cell = entity.Position;
        if (size.Contains(cell)) return true;
        Log.Warning($"{entity} stands outside the {size.Width}x{size.Height} grid; the field map leaves it out.");
        return false;
    }
}
