using Engine;
using Game.Grid;

namespace MeshHelpers;

/// <summary>
/// Covers the playable area with axis-aligned rectangles, biggest first. Each round grows a
/// rectangle from every still-uncovered cell (towards lower indices first, then higher, x before y
/// in every pass) and keeps the biggest; on equal areas the seed met later in the scan (X outer,
/// Y inner) wins. Those orders decide which rectangle a cell ends up in, so any faster search has
/// to reproduce them exactly.
/// </summary>
public sealed class FieldMeshDataBuilder
{
    public const float UvScale = 0.5f;

    /// <summary>Consumes <paramref name="field"/> (false = still to cover; covered cells become true).</summary>
    public FieldQuad[] Build(bool[,] field, GridSize gridSize, IGameGridSnapper snapper)
    {
        var search = new FieldQuadSearch(field, gridSize);
        var quads = new List<FieldQuad>();
        while (search.HasFreeCell)
        {
            var (min, max) = search.TakeBiggest();
            quads.Add(MakeQuad(snapper, min, max));
        }
        return quads.ToArray();
    }

    /// <summary>True while some cell is still to cover.</summary>
    public bool HasFreeCell(bool[,] field, GridSize gridSize)
    {
        for (var x = 0; x < gridSize.Width; x++)
        for (var y = 0; y < gridSize.Height; y++)
            if (!field[x, y]) return true;
        return false;
    }

    /// <summary>
    /// One round on its own: the biggest rectangle over all seeds, marked covered in
    /// <paramref name="field"/>. Growing marks cells of a scratch map; the marks are undone after
    /// each seed instead of copying the whole map, which gives the same rectangles.
    /// </summary>
    public FieldQuad GetBiggestQuad(bool[,] field, GridSize size, IGameGridSnapper snapper)
    {
        var scratch = (bool[,])field.Clone();
        Vec2i bestMin = default, bestMax = default;
        var bestArea = 0;
        for (var x = 0; x < size.Width; x++)
        for (var y = 0; y < size.Height; y++)
        {
            if (field[x, y]) continue;
            var seed = new Vec2i(x, y);
            var min = GetMin(scratch, seed, seed);
            var max = GetMax(scratch, size, min, seed);
            // Every cell of the grown rectangle was free in the real map; the marks lie inside it.
            for (var i = min.X; i <= max.X; i++)
            for (var j = min.Y; j <= max.Y; j++)
                scratch[i, j] = false;
            var area = (max.X - min.X + 1) * (max.Y - min.Y + 1);
            if (area < bestArea) continue;
            bestArea = area;
            bestMin = min;
            bestMax = max;
        }
        for (var i = bestMin.X; i <= bestMax.X; i++)
        for (var j = bestMin.Y; j <= bestMax.Y; j++)
            field[i, j] = true;
        return MakeQuad(snapper, bestMin, bestMax);
    }

    /// <summary>Grows the rectangle towards lower indices until neither side can move; marks its low edges.</summary>
    public Vec2i GetMin(bool[,] field, Vec2i min, Vec2i max)
    {
        while (true)
        {
            var changed = false;
            if (min.X > 0 && ColumnFree(field, min.X - 1, min.Y, max.Y))
            {
                min = min with { X = min.X - 1 };
                changed = true;
            }
            if (min.Y > 0 && RowFree(field, min.Y - 1, min.X, max.X))
            {
                min = min with { Y = min.Y - 1 };
                changed = true;
            }
            for (var x = min.X; x <= max.X; x++) field[x, min.Y] = true;
            for (var y = min.Y; y <= max.Y; y++) field[min.X, y] = true;
            if (!changed) return min;
        }
    }

    /// <summary>Grows the rectangle towards higher indices until neither side can move; marks its high edges.</summary>
    public Vec2i GetMax(bool[,] field, GridSize size, Vec2i min, Vec2i max)
    {
        while (true)
        {
            var changed = false;
            if (max.X + 1 < size.Width && ColumnFree(field, max.X + 1, min.Y, max.Y))
            {
                max = max with { X = max.X + 1 };
                changed = true;
            }
            if (max.Y + 1 < size.Height && RowFree(field, max.Y + 1, min.X, max.X))
            {
                max = max with { Y = max.Y + 1 };
                changed = true;
            }
            for (var x = min.X; x <= max.X; x++) field[x, max.Y] = true;
            for (var y = min.Y; y <= max.Y; y++) field[max.X, y] = true;
            if (!changed) return max;
        }
    }

    private static bool ColumnFree(bool[,] field, int x, int fromY, int toY)
    {
        for (var y = fromY; y <= toY; y++)
            if (field[x, y]) return false;
        return true;
    }

    private static bool RowFree(bool[,] field, int y, int fromX, int toX)
    {
        for (var x = fromX; x <= toX; x++)
            if (field[x, y]) return false;
        return true;
    }

    private static FieldQuad MakeQuad(IGameGridSnapper snapper, Vec2i min, Vec2i max) =>
        new(snapper.GetWorldPosition(new GridPosition(min.X, min.Y, 0f)),
            snapper.GetWorldPosition(new GridPosition(max.X, max.Y, 0f)), UvScale);
}
