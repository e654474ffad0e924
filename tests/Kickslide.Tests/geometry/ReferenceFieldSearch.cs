/*
 * Serves as a slow model for the fast field builder: it covers the free cells, those that are
 * false, with rectangles and returns one quad for each. A round grows a rectangle from each free
 * cell, first through GetMin and then GetMax, keeps the largest, marks it in the field and starts
 * again until HasFreeCell finds nothing.
 */
using Engine;
using Game.Grid;
using MeshHelpers;

namespace Kickslide.Tests.Geometry;

/// <summary>
/// The rectangle cover done the slow, obvious way: every round tries every free cell as a seed on
/// a fresh copy of the map, growing down-left then up-right with marks on that copy. The fast
/// builder must give exactly these quads in exactly this order.
/// </summary>
internal static class ReferenceFieldSearch
{
    /// <summary>
    /// Fills the caller's array: on return all cells within size are true, so pass a copy if the
    /// map is needed afterwards.
    /// </summary>
    public static FieldQuad[] Build(bool[,] field, GridSize size)
    {
        var snapper = new GameGridSnapper();
        var quads = new List<FieldQuad>();
        // Each round covers at least the seed cell of its winner, so the loop ends.
        while (HasFreeCell(field, size))
        {
            var bestMin = new Vec2i(0, 0);
            var bestMax = new Vec2i(0, 0);
            var bestArea = Area(bestMin, bestMax);
            for (var x = 0; x < size.Width; x++)
            for (var y = 0; y < size.Height; y++)
            {
                if (field[x, y]) continue;
                // Growing marks cells, and the next seed must see the field without those marks.
                var scratch = (bool[,])field.Clone();
                var cell = new Vec2i(x, y);
                var min = GetMin(scratch, cell, cell);
                var max = GetMax(scratch, size, min, cell);
                // Equal areas replace the best, so the last seed in x-then-y order wins a tie. The
                // starting area of 1 is thus replaced by the first free cell.
                if (Area(min, max) < bestArea) continue;
                bestArea = Area(min, max);
                bestMin = min;
                bestMax = max;
            }
            for (var x = bestMin.X; x <= bestMax.X; x++)
            for (var y = bestMin.Y; y <= bestMax.Y; y++)
                field[x, y] = true;
            quads.Add(new FieldQuad(
                snapper.GetWorldPosition(new GridPosition(bestMin.X, bestMin.Y, 0)),
                snapper.GetWorldPosition(new GridPosition(bestMax.X, bestMax.Y, 0)), 0.5f));
        }
        return quads.ToArray();
    }

    /// <summary>
    /// Both corners belong to the rectangle: (1, 1) to (3, 2) gives 3 * 2 = 6.
    /// </summary>
    private static int Area(Vec2i min, Vec2i max) => (max.X - min.X + 1) * (max.Y - min.Y + 1);

    private static bool HasFreeCell(bool[,] field, GridSize size)
    {
        for (var x = 0; x < size.Width; x++)
        for (var y = 0; y < size.Height; y++)
            if (!field[x, y]) return true;
        return false;
    }

    private static Vec2i GetMin(bool[,] map, Vec2i min, Vec2i max)
    {
        var start = min;
        if (min.X > 0 && Enumerable.Range(min.Y, max.Y - min.Y + 1).All(y => !map[min.X - 1, y])) min = new Vec2i(min.X - 1, min.Y);
        // Uses the X just found, so after a step left the row below must be free under the new
        // column too.
        if (min.Y > 0 && Enumerable.Range(min.X, max.X - min.X + 1).All(x => !map[x, min.Y - 1])) min = new Vec2i(min.X, min.Y - 1);
        for (var x = min.X; x <= max.X; x++) map[x, min.Y] = true;
        for (var y = min.Y; y <= max.Y; y++) map[min.X, y] = true;
        // Stops when neither side moved; a step in one direction alone is enough for another
        // round.
        return min == start ? min : GetMin(map, min, max);
    }

    private static Vec2i GetMax(bool[,] map, GridSize size, Vec2i min, Vec2i max)
    {
        var start = max;
        // The column must be free over the full height from min, which is why GetMin has to finish
        // first.
        if (max.X + 1 < size.Width && Enumerable.Range(min.Y, max.Y - min.Y + 1).All(y => !map[max.X + 1, y])) max = new Vec2i(max.X + 1, max.Y);
        if (max.Y + 1 < size.Height && Enumerable.Range(min.X, max.X - min.X + 1).All(x => !map[x, max.Y + 1])) max = new Vec2i(max.X, max.Y + 1);
        for (var x = min.X; x <= max.X; x++) map[x, max.Y] = true;
        for (var y = min.Y; y <= max.Y; y++) map[max.X, y] = true;
        return max == start ? max : GetMax(map, size, min, max);
    }
}
