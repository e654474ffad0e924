/*
 * Tests the rules that guide a walk along the border of an area, decided from the four cells
 * around a grid point. The cells are packed into a 4-bit map with a set bit for an open cell, and
 * the mapper turns a map into the next step and, at corners, an offset direction. The tests check
 * these results by geometry instead of repeating the mapper's table.
 */
using MeshHelpers.Perimeter;

namespace Kickslide.Tests.Geometry;

public class PerimeterPathMapperTests
{
    private static readonly PerimeterPathMapper Mapper = new();

    // Cells of a block by bit, as (dx, dy) from its lower-left cell.
    private static bool Open(int map, int dx, int dy) => (map & (dx, dy) switch
    {
        (0, 1) => 8, (1, 1) => 4, (0, 0) => 2, _ => 1,
    }) != 0;

    public static TheoryData<int, int, int> Walks()
    {
        // map, and the step it arrives with (only diagonals care)
        var data = new TheoryData<int, int, int>();
        // Maps 0 and 15 are missing because no border passes through them, and 6 and 9 are added
        // below with an arriving step.
        foreach (var m in new[] { 1, 2, 3, 4, 5, 7, 8, 10, 11, 12, 13, 14 }) data.Add(m, 0, 0);
        // In 6 and 9 the open cells touch only by their corners, so two steps satisfy the rule.
        // For 6 these are up and down, and the arriving step picks one.
        data.Add(6, 1, 0);
        data.Add(6, 0, -1);
        data.Add(9, 0, 1);
        data.Add(9, -1, 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void Every_step_leaves_with_open_cells_on_its_right_and_every_offset_points_into_them(int map, int ax, int ay)
    {
        var m = (byte)map;
        var step = Mapper.GetDirection(m, new Engine.Vec2i(ax, ay));

        // The edge from the block's centre point along the step separates two of its cells.
        var (right, left) = (step.X, step.Y) switch
        {
            (1, 0) => ((1, 0), (1, 1)),
            (0, 1) => ((1, 1), (0, 1)),
            (-1, 0) => ((0, 1), (0, 0)),
            _ => ((0, 0), (1, 0)),
        };
        // Map 3 has its two lower cells open, so the step must be (1, 0): lower right open on its
        // right, upper right closed on its left.
        Assert.True(Open(map, right.Item1, right.Item2), $"map {map}: right of {step} is closed");
        Assert.False(Open(map, left.Item1, left.Item2), $"map {map}: left of {step} is open");

        // The offset is checked at corners alone, so straight maps stop here.
        if (!Mapper.IsCorner(m) && !Mapper.IsSpecialCorner(m)) return;
        var o = Mapper.GetOffset(m, new Engine.Vec2i(ax, ay));
        // Offset parts are -1 or 1 and become cell indices 0 or 1, so (1, -1) means the
        // lower-right cell (1, 0).
        Assert.True(Open(map, (o.X + 1) / 2, (o.Y + 1) / 2), $"map {map}: offset {o} points at a closed cell");
        // An inner corner's offset is the one open cell opposite the closed one.
        if (Mapper.IsInnerCorner(m)) Assert.False(Open(map, (1 - o.X) / 2, (1 - o.Y) / 2));
    }

    [Theory]
    [InlineData(0, "Unexpected 2x2 map: 0000")]
    [InlineData(15, "Unexpected 2x2 map: 1111")]
    public void Maps_off_the_boundary_have_no_rule(int map, string message)
    {
        Assert.False(Mapper.IsPath((byte)map));
        // The message shows the map as four binary digits, and the arriving step does not matter
        // because the map itself has no rule.
        Assert.Equal(message, Assert.Throws<PerimeterMapException>(() => Mapper.GetDirection((byte)map, default)).Message);
        Assert.Equal(message, Assert.Throws<PerimeterMapException>(() => Mapper.GetOffset((byte)map, default)).Message);
    }

    [Fact]
    public void A_diagonal_rule_asked_of_another_map_names_it_in_four_digits()
    {
        // The special methods answer for the diagonal maps alone. The name is padded with leading
        // zeros, so 3 reads 0011.
        Assert.Equal("Unknown special map type: 0011", Assert.Throws<PerimeterMapException>(() => Mapper.GetSpecialDirection(3, default)).Message);
        Assert.Equal("Unknown special map type: 0100", Assert.Throws<PerimeterMapException>(() => Mapper.GetSpecialOffest(4, default)).Message);
        Assert.Equal("0110", Mapper.GetMapString(6));
    }
}
