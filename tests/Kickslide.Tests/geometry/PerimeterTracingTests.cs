/*
 * Checks how PerimeterMeshDataBuilder turns a cell map, where true means closed, into outlines,
 * pieces and corner rings. Boards draws maps as text with the highest y on the first row, and
 * block (x, y) is the 2x2 group of cells around the point (x + 1, 0, y + 1). Outlines runs the
 * builder's scan and walk step by step over one shared set of traced blocks, so tests can hold its
 * points against what BuildPerimeter and BuildCorners return. Small drawn maps pin exact points,
 * and seeded random boards check counts and order on larger shapes.
 */
using Engine;
using Game.Grid;
using MeshHelpers.Perimeter;

namespace Kickslide.Tests.Geometry;

public class PerimeterTracingTests
{
    private static readonly GameGridSnapper Snapper = new();
    private static readonly PerimeterMeshDataBuilder Tracer = new();
    /// <summary>
    /// R * R + R * R is 1, so a vector such as (R, 0, -R) has length one and points diagonally into
    /// a cell.
    /// </summary>
    private static readonly float R = MathF.Sqrt(0.5f);

    /// <summary>Every outline in the order the builder finds them, each as its points in walking order.</summary>
    private static List<PerimeterPointData[]> Outlines(bool[,] map)
    {
        var size = Boards.SizeOf(map);
        var traced = new HashSet<long>();
        var result = new List<PerimeterPointData[]>();
        // The scan and the walk share the traced set: the walk has to record its blocks there, or
        // the scan would offer the same start again and this loop would not end.
        while (Tracer.TryGetNotBuiltPathIndex(map, size, traced) is { } start)
            result.Add(Tracer.BuildPathData(map, size, start, traced, Snapper));
        return result;
    }

    // Twice the signed area in the x-z plane: positive anticlockwise seen from above (x right, z up).
    private static float Winding(PerimeterPointData[] path) =>
        path.Select((p, i) => (p.Position, Next: path[(i + 1) % path.Length].Position))
            .Sum(e => e.Position.X * e.Next.Z - e.Next.X * e.Position.Z);

    private static void Near(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The open cell (1, 1) has the corners (1, 1) to (2, 2), and its outline starts at block (0,
    /// 0), which is the point (1, 0, 1). From there the walk goes up, right and down, which is
    /// clockwise from above.
    /// </summary>
    [Fact]
    public void A_single_cell_is_walked_clockwise_from_block_0_0()
    {
        var map = Boards.Map(
            "###",
            "#.#",
            "###");

        Assert.Equal(new Vec2i(0, 0), Tracer.TryGetNotBuiltPathIndex(map, Boards.SizeOf(map), new HashSet<long>()));
        var path = Assert.Single(Outlines(map));

        Assert.Equal(new[] { new Vec3(1, 0, 1), new Vec3(1, 0, 2), new Vec3(2, 0, 2), new Vec3(2, 0, 1) }, path.Select(p => p.Position));
        // Each offset points from its corner into the open cell, so the first corner, at the lower
        // left, has both components positive.
        var offsets = new[] { new Vec3(R, 0, R), new Vec3(R, 0, -R), new Vec3(-R, 0, -R), new Vec3(-R, 0, R) };
        for (var i = 0; i < 4; i++) Near(offsets[i], path[i].OffsetDirection);
        Assert.All(path, p => Assert.False(p.InnerCorner));

        var pieces = Tracer.BuildPerimeter(map, Boards.SizeOf(map), Snapper);
        Assert.Equal(4, pieces.Length);
        // Piece i runs from point i to the next one. The remainder lets the last piece end at
        // point 0, which closes the ring.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(path[i].Position, pieces[i].position0);
            Assert.Equal(path[(i + 1) % 4].Position, pieces[i].position1);
            Assert.Equal(path[(i + 1) % 4].OffsetDirection, pieces[i].direction1);
        }

        // One ring per point, in walking order: the angle falls by 90 degrees at each turn, with
        // 180 standing for -180 at the last corner.
        var angles = Tracer.BuildCorners(map, Boards.SizeOf(map), Snapper).Select(c => c.startAngle).ToArray();
        Assert.Equal(new[] { 90f, 0f, -90f, 180f }, angles, new FloatNear(1e-4f));
    }

    /// <summary>
    /// The 3 by 2 room has an outline of ten blocks, but six of them lie on straight edges. Only
    /// the four turns may become points, so each piece spans a whole side.
    /// </summary>
    [Fact]
    public void Straight_stretches_add_no_points()
    {
        var map = Boards.Map(
            "#####",
            "#...#",
            "#...#",
            "#####");

        var path = Assert.Single(Outlines(map));

        Assert.Equal(new[] { new Vec3(1, 0, 1), new Vec3(1, 0, 3), new Vec3(4, 0, 3), new Vec3(4, 0, 1) }, path.Select(p => p.Position));
    }

    [Fact]
    public void A_hole_is_walked_anticlockwise_with_inner_corners_and_gives_pieces_but_no_corners()
    {
        var map = Boards.Map(
            "#####",
            "#...#",
            "#.#.#",
            "#...#",
            "#####");

        var outlines = Outlines(map);

        Assert.Equal(2, outlines.Count);
        var (outer, hole) = (outlines[0], outlines[1]);
        // Winding is negative for clockwise. The single-cell outline of the first test would give
        // 1 - 2 - 2 + 1 = -2, twice its area of 1.
        Assert.True(Winding(outer) < 0, "the outer outline runs clockwise");
        Assert.True(Winding(hole) > 0, "the hole runs anticlockwise");
        Assert.All(outer, p => Assert.False(p.InnerCorner));
        Assert.All(hole, p => Assert.True(p.InnerCorner));
        // Both sides are sorted because the test leaves open at which block the hole's walk
        // starts; the direction is already checked through Winding.
        Assert.Equal(new[] { new Vec3(2, 0, 2), new Vec3(3, 0, 2), new Vec3(3, 0, 3), new Vec3(2, 0, 3) }.Order(new ByXz()),
            hole.Select(p => p.Position).Order(new ByXz()));

        // Four pieces for the outer outline and four for the hole. Inner corners get no ring, so
        // the corners below match the outer points alone, in the same order.
        Assert.Equal(8, Tracer.BuildPerimeter(map, Boards.SizeOf(map), Snapper).Length);
        var corners = Tracer.BuildCorners(map, Boards.SizeOf(map), Snapper);
        Assert.Equal(outer.Select(p => p.Position), corners.Select(c => c.position));
    }

    [Fact]
    public void A_diagonal_touch_is_a_point_on_each_pass_with_the_step_chosen_by_the_arrival()
    {
        // The closed cells (2,2) and (3,3) meet at the corner (3, 3); the open cells (3,2) and (2,3)
        // touch there too, so block (2,2) is a diagonal on the hole's outline.
        var map = Boards.Map(
            "######",
            "#....#",
            "#..#.#",
            "#.#..#",
            "#....#",
            "######");

        var outlines = Outlines(map);

        Assert.Equal(2, outlines.Count);
        // The walk passes this block twice, so the traced set must not shut it after the first
        // pass.
        var atDiagonal = outlines[1].Where(p => p.Position == new Vec3(3, 0, 3)).ToArray();
        Assert.Equal(2, atDiagonal.Length);
        Assert.All(atDiagonal, p => Assert.False(p.InnerCorner));
        // One pass faces the open cell (3, 2), the other (2, 3). Sorting by exact X is sound
        // despite rounding, since the two X values are R and -R; the comparison itself then allows
        // for rounding.
        Assert.Equal(new[] { new Vec3(R, 0, -R), new Vec3(-R, 0, R) }.Order(new ByXz()),
            atDiagonal.Select(p => p.OffsetDirection).Order(new ByXz()), new VecNear());
        // Diagonals are no inner corners, so they get corner rings even on a hole.
        var corners = Tracer.BuildCorners(map, Boards.SizeOf(map), Snapper);
        Assert.Equal(2, corners.Count(c => c.position == new Vec3(3, 0, 3)));
    }

    /// <summary>
    /// The rim of the grid is no boundary by itself: an outline needs open and closed cells side by
    /// side within a block.
    /// </summary>
    [Fact]
    public void An_all_open_grid_has_no_perimeter()
    {
        var map = Boards.Map("....", "....", "....");

        Assert.Empty(Tracer.BuildPerimeter(map, Boards.SizeOf(map), Snapper));
        Assert.Empty(Tracer.BuildCorners(map, Boards.SizeOf(map), Snapper));
    }

    /// <summary>
    /// The other two blocks of the hole collide as well: (1, 2) gives 1 ^ 8 = 9, as (5, 3) does
    /// with 5 ^ 12, and (2, 2) gives 10, as (6, 3) does.
    /// </summary>
    [Fact]
    public void A_hole_whose_blocks_share_numbers_with_the_outer_outline_is_still_traced()
    {
        // Numbering blocks x ^ (y << 2) would make (2,1) and (6,0) look alike, and every block of
        // this hole collides with a block of the outer outline: the hole would get no strip.
        var map = Boards.Map(
            "########",
            "#......#",
            "#.#....#",
            "#......#",
            "########");

        var outlines = Outlines(map);

        Assert.Equal(2, outlines.Count);
        Assert.Equal(8, Tracer.BuildPerimeter(map, Boards.SizeOf(map), Snapper).Length);
    }

    [Fact]
    public void Every_boundary_corner_of_a_framed_board_lies_on_a_traced_outline()
    {
        // A playable area is one region open in four directions. With a closed frame around it every
        // boundary block is inside the scanned range, so its outlines together must pass each
        // corner block once and each diagonal block twice.
        var random = new Random(11);
        for (var i = 0; i < 200; i++)
        {
            var w = random.Next(3, 30);
            var h = random.Next(3, 30);
            var map = Boards.Random(random, w, h, random.NextDouble() * 0.6);
            for (var x = 0; x < w; x++) map[x, 0] = map[x, h - 1] = true;
            for (var y = 0; y < h; y++) map[0, y] = map[w - 1, y] = true;
            map = Boards.Region(map);
            var size = Boards.SizeOf(map);
            var mapper = new PerimeterPathMapper();
            int corners = 0, outer = 0;
            // A block reaches one cell further in x and y, so the last one starts at w - 2 and h -
            // 2.
            for (var x = 0; x < w - 1; x++)
            for (var y = 0; y < h - 1; y++)
            {
                var m = Tracer.GetMap(map, size, new Vec2i(x, y));
                if (mapper.IsCorner(m)) corners++;
                if (mapper.IsCorner(m) && !mapper.IsInnerCorner(m)) outer++;
                // Each of the two passes gives a point that starts a piece and carries a ring,
                // hence two in both counts.
                if (mapper.IsSpecialCorner(m)) { corners += 2; outer += 2; }
            }

            Assert.True(corners == Tracer.BuildPerimeter(map, size, Snapper).Length, $"pieces on\n{Boards.Draw(map)}");
            Assert.True(outer == Tracer.BuildCorners(map, size, Snapper).Length, $"corners on\n{Boards.Draw(map)}");
        }
    }

    /// <summary>
    /// Outlines calls the scan afresh after each walk, which makes it a plain model for
    /// BuildPerimeter. SequenceEqual also compares order, so a faster scan must still find the
    /// outlines in the same sequence with the same starting points.
    /// </summary>
    [Fact]
    public void Gives_the_pieces_of_a_scan_restarted_from_the_first_block_for_every_outline()
    {
        var random = new Random(5);
        for (var i = 0; i < 200; i++)
        {
            var map = Boards.Random(random, random.Next(2, 25), random.Next(2, 25), random.NextDouble() * 0.7);
            var expected = Outlines(map).SelectMany(path => path.Select((p, k) =>
                new PerimeterQuad(p.Position, p.OffsetDirection, path[(k + 1) % path.Length].Position, path[(k + 1) % path.Length].OffsetDirection)));

            Assert.True(expected.SequenceEqual(Tracer.BuildPerimeter(map, Boards.SizeOf(map), Snapper)), $"differs on\n{Boards.Draw(map)}");
        }
    }

    [Theory]
    [InlineData(0, "0000")]
    [InlineData(15, "1111")]
    public void A_walk_from_a_block_without_a_rule_is_logged_and_ends_with_what_it_found(int open, string text)
    {
        // In the logged text 1 means open. Block (1, 0) is the last that fits into a map of 3 by 2
        // cells, and here all its cells are alike, so there is no edge to follow.
        var map = open == 0 ? Boards.Map("###", "###") : Boards.Map("...", "...");
        using var log = Log.Capture();

        var path = Tracer.BuildPathData(map, Boards.SizeOf(map), new Vec2i(1, 0), new HashSet<long>(), Snapper);

        Assert.Empty(path);
        Assert.Contains($"Error in position: (1, 0). Unexpected 2x2 map: {text}", log.Messages);
    }

    [Fact]
    public void A_walk_stops_at_its_millionth_step_and_fails_on_the_next()
    {
        // One open row between closed rows: its outline has 2 * (width - 1) blocks.
        static bool[,] Strip(int width)
        {
            var map = new bool[width, 3];
            for (var x = 0; x < width; x++) map[x, 0] = map[x, 2] = true;
            map[0, 1] = map[width - 1, 1] = true;
            return map;
        }

        // 2 * 500,000 is exactly one million blocks, yet only the four turns become pieces. One
        // more column makes 1,000,002 blocks and passes the limit.
        var exactly = Strip(500_001);
        Assert.Equal(4, Tracer.BuildPerimeter(exactly, Boards.SizeOf(exactly), Snapper).Length);

        var longer = Strip(500_002);
        var e = Assert.Throws<IterationsLimitException>(() => Tracer.BuildPerimeter(longer, Boards.SizeOf(longer), Snapper));
        Assert.Equal("Iterations exceed their limit in position {currentPos}!", e.Message);
    }

    private sealed class ByXz : IComparer<Vec3>
    {
        public int Compare(Vec3 a, Vec3 b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Z.CompareTo(b.Z);
    }

    private sealed class VecNear : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and near ones would hash
        /// differently, so all get the same.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}

internal sealed class FloatNear(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
    public int GetHashCode(float f) => 0;
}
