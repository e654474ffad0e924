using System.Globalization;
using Engine;
using Game.Grid;

namespace MeshHelpers.Perimeter;

/// <summary>
/// Traces the outline of the playable area block by block and turns it into straight pieces and
/// outer corners. A cell is open when it lies inside the grid and is playable (false in the map);
/// everything else, the cells outside the grid included, is closed.
/// </summary>
public sealed class PerimeterMeshDataBuilder
{
    public const int IterationsThreshold = 1000000;

    private const float RadToDeg = 57.29578f;
    private static readonly PerimeterPathMapper Mapper = new();

    /// <summary>Every outline as a closed ring of pieces, one piece per pair of consecutive corner points.</summary>
    public PerimeterQuad[] BuildPerimeter(bool[,] grid, GridSize size, IGameGridSnapper snapper)
    {
        var result = new List<PerimeterQuad>();
        foreach (var path in TraceAll(grid, size, snapper))
        {
            var n = path.Length;
            for (var k = 0; k < n; k++)
            {
                var a = path[k];
                var b = path[(k + 1) % n];
                result.Add(new PerimeterQuad(a.Position, a.OffsetDirection, b.Position, b.OffsetDirection));
            }
        }
        return result.ToArray();
    }

    /// <summary>The corners that are not inner corners (outer ones and diagonals), with their ring start angles.</summary>
    public CornerData[] BuildCorners(bool[,] grid, GridSize size, IGameGridSnapper snapper)
    {
        var result = new List<CornerData>();
        foreach (var path in TraceAll(grid, size, snapper))
        foreach (var p in path)
        {
            if (p.InnerCorner) continue;
            var angle = MathF.Atan2(p.OffsetDirection.Z, p.OffsetDirection.X) * RadToDeg + 45f;
            result.Add(new CornerData(p.Position, angle));
        }
        return result.ToArray();
    }

    /// <summary>The first block, x outer and y inner, lying wholly inside the grid, not yet traced, that can start a walk.</summary>
    public Vec2i? TryGetNotBuiltPathIndex(bool[,] grid, GridSize size, HashSet<long> builtPaths) =>
        TryGetNotBuiltPathIndex(grid, size, builtPaths, 0);

    /// <summary>
    /// Walks one outline from <paramref name="start"/> until it is back there, collecting a point at
    /// every corner and diagonal; straight blocks add none. A block without a rule ends the walk with
    /// the points found so far (logged); running past the guard limit is an error for the caller.
    /// </summary>
    public PerimeterPointData[] BuildPathData(bool[,] grid, GridSize size, Vec2i start, HashSet<long> builtPaths, IGameGridSnapper snapper)
    {
        var points = new List<PerimeterPointData>();
        var prevDir = new Vec2i(0, 0);
        var current = start;
        var steps = 0;
        while (true)
        {
            if (++steps > IterationsThreshold)
                throw new IterationsLimitException("Iterations exceed their limit in position {currentPos}!");
            builtPaths.Add(BlockKey(current, size));
            var map = GetMap(grid, size, current);
            Vec2i dir;
            try
            {
                if (Mapper.IsCorner(map) || Mapper.IsSpecialCorner(map))
                {
                    var o = Mapper.GetOffset(map, prevDir);
                    points.Add(new PerimeterPointData(PointOf(current, snapper), Vec3.Normalize(new Vec3(o.X, 0f, o.Y)), Mapper.IsInnerCorner(map)));
                }
                dir = Mapper.GetDirection(map, prevDir);
            }
            catch (PerimeterMapException e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Error in position: {0}. {1}", $"({current.X}, {current.Y})", e.Message));
                return points.ToArray();
            }
            current = new Vec2i(current.X + dir.X, current.Y + dir.Y);
            prevDir = dir;
            if (current == start) return points.ToArray();
        }
    }

    /// <summary>The block's open cells as bits: 8 = (x, y + 1), 4 = (x + 1, y + 1), 2 = (x, y), 1 = (x + 1, y).</summary>
    public byte GetMap(bool[,] grid, GridSize size, Vec2i leftBottomCorner)
    {
        var x = leftBottomCorner.X;
        var y = leftBottomCorner.Y;
        var map = 0;
        if (IsOpen(grid, size, x, y + 1)) map |= 8;
        if (IsOpen(grid, size, x + 1, y + 1)) map |= 4;
        if (IsOpen(grid, size, x, y)) map |= 2;
        if (IsOpen(grid, size, x + 1, y)) map |= 1;
        return (byte)map;
    }

    // Blocks before the last start stay unusable: the traced set only grows and the map is fixed.
    // So the scan for the next start picks up where the last one stopped instead of from (0, 0),
    // which finds the same blocks in the same order.
    private IEnumerable<PerimeterPointData[]> TraceAll(bool[,] grid, GridSize size, IGameGridSnapper snapper)
    {
        var builtPaths = new HashSet<long>();
        var outlines = 0;
        var from = 0;
        while (TryGetNotBuiltPathIndex(grid, size, builtPaths, from) is { } start)
        {
            from = start.X * (size.Height - 1) + start.Y;
            yield return BuildPathData(grid, size, start, builtPaths, snapper);
            if (outlines > IterationsThreshold) throw new IterationsLimitException("Iterations exceed their limit.");
            outlines++;
        }
    }

    private Vec2i? TryGetNotBuiltPathIndex(bool[,] grid, GridSize size, HashSet<long> builtPaths, int from)
    {
        var rows = size.Height - 1;
        if (size.Width < 2 || rows < 1) return null;
        var total = (size.Width - 1) * rows;
        for (var i = from; i < total; i++)
        {
            var block = new Vec2i(i / rows, i % rows);
            if (builtPaths.Contains(BlockKey(block, size))) continue;
            if (Mapper.IsPath(GetMap(grid, size, block))) return block;
        }
        return null;
    }

    // One number per block. Walks also pass blocks hanging over the grid's low and high edges
    // (x or y from -1 up to Width - 1 or Height - 1), so the numbering makes room for those.
    private static long BlockKey(Vec2i block, GridSize size) => (long)(block.X + 1) * (size.Height + 1) + (block.Y + 1);

    private static bool IsOpen(bool[,] grid, GridSize size, int x, int y) =>
        x >= 0 && y >= 0 && x < size.Width && y < size.Height && !grid[x, y];

    // The corner shared by the block's four cells: midway between the centres of (x, y) and (x + 1, y + 1).
    private static Vec3 PointOf(Vec2i block, IGameGridSnapper snapper) =>
        (snapper.GetWorldPosition(new GridPosition(block.X, block.Y, 0f)) +
         snapper.GetWorldPosition(new GridPosition(block.X + 1, block.Y + 1, 0f))) * 0.5f;
}
