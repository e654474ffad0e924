/*
 * Tests how a map of closed cells is split into rectangles, taking the biggest one first until no
 * free cell is left. Small boards pin down shape, order and the tie rule; random and patterned
 * boards are compared with ReferenceFieldSearch, whose list must match quad for quad. Building
 * closes the cells it covers in the array it is given, so tests that still need their map pass a
 * clone.
 */
using Game.Grid;
using MeshHelpers;

namespace Kickslide.Tests.Geometry;

public class FieldMeshDataBuilderTests
{
    private static readonly GameGridSnapper Snapper = new();

    private static FieldQuad[] Build(bool[,] area) => new FieldMeshDataBuilder().Build(area, Boards.SizeOf(area), Snapper);

    /// <summary>
    /// Turns a quad into its lower corner and size in cells. The quad lies on the ground, so the Y
    /// of its two-part sizes runs along world Z: center (1.5, 0, 1) with size (3, 2) becomes (0, 0,
    /// 3, 2).
    /// </summary>
    private static (float X, float Z, float W, float H) Rect(FieldQuad q) =>
        (q.center.X - q.halfSize.X, q.center.Z - q.halfSize.Y, q.size.X, q.size.Y);

    [Fact]
    public void An_open_board_is_one_quad()
    {
        var quads = Build(Boards.Map("...", "..."));

        var q = Assert.Single(quads);
        Assert.Equal(new Vec3(1.5f, 0, 1), q.center);
        Assert.Equal(new Vec2(3, 2), q.size);
        Assert.Equal(new Vec2(0, 0), q.uvOffset);
        Assert.Equal(0.5f, q.uvScale);
    }

    [Fact]
    public void An_L_shape_takes_the_long_row_first_then_the_single_cell()
    {
        var quads = Build(Boards.Map(
            ".##",
            "..."));

        Assert.Equal(new[] { (0f, 0f, 3f, 1f), (0f, 1f, 1f, 1f) }, quads.Select(Rect));
    }

    [Theory]
    // Seeds (0,0) and (1,0) find the row, (0,1) the column; (1,0) is scanned last, so the row wins.
    [InlineData(".#", "..", 0f, 0f, 2f, 1f, 0f, 1f)]
    // Mirrored: (0,0) and (1,0) find the row, (1,1) the column and comes last, so the column wins.
    [InlineData("#.", "..", 1f, 0f, 1f, 2f, 0f, 0f)]
    public void On_equal_areas_the_seed_met_later_in_the_scan_wins(string top, string bottom,
        float x, float z, float w, float h, float restX, float restZ)
    {
        var quads = Build(Boards.Map(top, bottom));

        // The winner must come first, followed by the one cell it leaves over as a 1 by 1 quad.
        Assert.Equal(new[] { (x, z, w, h), (restX, restZ, 1f, 1f) }, quads.Select(Rect));
    }

    [Fact]
    public void A_single_free_cell_is_one_unit_quad_and_the_map_is_consumed()
    {
        var area = Boards.Map(
            "###",
            "#.#",
            "###");

        var q = Assert.Single(Build(area));

        Assert.Equal(new Vec3(1.5f, 0, 1.5f), q.center);
        Assert.Equal(new Vec2(1, 1), q.size);
        // The array handed to Build is checked itself, not a copy, which shows that the covered
        // cell was closed in place.
        Assert.False(new FieldMeshDataBuilder().HasFreeCell(area, Boards.SizeOf(area)));
    }

    [Fact]
    public void A_covered_board_gives_no_quads() => Assert.Empty(Build(Boards.Map("##", "##")));

    [Fact]
    public void Quads_cover_every_free_cell_exactly_once()
    {
        // The fixed seed makes a failing board come back on the next run.
        var random = new Random(7);
        for (var i = 0; i < 50; i++)
        {
            var area = Boards.Random(random, random.Next(1, 20), random.Next(1, 20), 0.3);
            var size = Boards.SizeOf(area);
            var count = new int[size.Width, size.Height];
            // Works on a clone because the untouched map is needed below to tell which cells
            // should be covered.
            foreach (var q in Build((bool[,])area.Clone()))
            {
                var (x0, z0, w, h) = Rect(q);
                for (var x = (int)x0; x < x0 + w; x++)
                for (var y = (int)z0; y < z0 + h; y++)
                    count[x, y]++;
            }
            // A free cell must be counted once and a closed one not at all, so overlaps, gaps and
            // spills onto closed cells all show up.
            for (var x = 0; x < size.Width; x++)
            for (var y = 0; y < size.Height; y++)
                Assert.True(count[x, y] == (area[x, y] ? 0 : 1), $"cell ({x}, {y}) covered {count[x, y]} times on\n{Boards.Draw(area)}");
        }
    }

    /// <summary>
    /// The rows include strips one cell wide and one cell high, where a rectangle can grow along
    /// one axis only.
    /// </summary>
    public static TheoryData<int, int, int, double> RandomBoards => new()
    {
        // seed, width, height, closed-cell density
        { 1, 8, 8, 0.1 }, { 2, 12, 9, 0.2 }, { 3, 16, 16, 0.2 }, { 4, 16, 16, 0.05 },
        { 5, 20, 11, 0.35 }, { 6, 1, 17, 0.2 }, { 7, 17, 1, 0.2 }, { 8, 24, 24, 0.45 },
        { 9, 32, 32, 0.2 }, { 10, 13, 29, 0.6 },
    };

    [Theory]
    [MemberData(nameof(RandomBoards))]
    public void Gives_the_same_quads_in_the_same_order_as_the_plain_search(int seed, int width, int height, double density)
    {
        var random = new Random(seed);
        for (var i = 0; i < 30; i++)
        {
            // The density varies from 0 up to twice the row's value. With 0.6 it can reach 1 or
            // more, which closes every cell and also tests the empty result.
            var area = Boards.Random(random, width, height, density * random.NextDouble() * 2);
            var expected = ReferenceFieldSearch.Build((bool[,])area.Clone(), Boards.SizeOf(area));

            Assert.True(expected.SequenceEqual(Build((bool[,])area.Clone())), $"Build differs on\n{Boards.Draw(area)}");

            // Repeats the split through the public single-step methods, which must give the same
            // list as Build. The loop ends because GetBiggestQuad closes the cells of the quad it
            // returns in field; without that HasFreeCell would stay true.
            var stepwise = new List<FieldQuad>();
            var field = (bool[,])area.Clone();
            var builder = new FieldMeshDataBuilder();
            while (builder.HasFreeCell(field, Boards.SizeOf(field))) stepwise.Add(builder.GetBiggestQuad(field, Boards.SizeOf(field), Snapper));
            Assert.True(expected.SequenceEqual(stepwise), $"GetBiggestQuad rounds differ on\n{Boards.Draw(area)}");
        }
    }

    [Fact]
    public void Gives_the_plain_search_result_on_structured_boards()
    {
        // Corridors, combs and stair steps make long thin rectangles whose growth areas overlap a lot.
        var boards = new List<bool[,]>();
        // Sizes 6, 12, 18 and 24 with three patterns each give 12 boards.
        for (var n = 6; n <= 24; n += 6)
        {
            var comb = new bool[n, n];
            var stairs = new bool[n, n];
            var checker = new bool[n, n];
            for (var x = 0; x < n; x++)
            for (var y = 0; y < n; y++)
            {
                // Odd columns are closed except in the first and last row, leaving one-cell
                // corridors joined at both ends.
                comb[x, y] = x % 2 == 1 && y > 0 && y < n - 1;
                // Closes every fourth diagonal, so the free cells form slanted bands.
                stairs[x, y] = (x + y) % 4 == 0;
                // No two free cells share a side, so every candidate is a single cell and the
                // order rests entirely on the tie rule.
                checker[x, y] = (x + y) % 2 == 0;
            }
            boards.AddRange(new[] { comb, stairs, checker });
        }
        foreach (var area in boards)
            Assert.True(ReferenceFieldSearch.Build((bool[,])area.Clone(), Boards.SizeOf(area)).SequenceEqual(Build((bool[,])area.Clone())),
                $"differs on\n{Boards.Draw(area)}");
    }
}
