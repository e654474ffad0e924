/*
 * Pins down the arithmetic between board cells and world space. GridPosition holds the cell and an
 * elevation, GameGridSnapper converts in both directions, and GameGrid uses that mapping when it
 * places an object. World x maps to grid X and world z to grid Y, while world y is height. The
 * snapper is shared by the tests.
 */
using System.Numerics;
using Engine;
using Game.Grid;

namespace Kickslide.Tests.Core;

/// <summary>Board coordinates and their one conversion to the world.</summary>
public sealed class ModelTests
{
    private static readonly GameGridSnapper Snapper = new();

    [Fact]
    public void Positions_compare_cells_and_ignore_elevation()
    {
        // Equality leaves elevation out, which is why the sums and clamps below are compared as
        // tuples of their parts.
        Assert.True(new GridPosition(3, 4, 0.5f) == new GridPosition(3, 4, 0));
        Assert.True(new GridPosition(3, 4) != new GridPosition(4, 3));
        var sum = new GridPosition(2, -1, 0) + new GridPosition(1, 1, 1.5f);
        Assert.Equal((3, 0, 1.5f), (sum.X, sum.Y, sum.Elevation));
        // Clamp limits X and Y to the range -1 to 1, so (5, -3) becomes (1, -1), and leaves the
        // elevation of 2 as it is.
        var clamp = new GridPosition(5, -3, 2).Clamp;
        Assert.Equal((1, -1, 2f), (clamp.X, clamp.Y, clamp.Elevation));
        Assert.Equal(GridPosition.Zero, GridPosition.Zero.Clamp);
        Assert.True(GridPosition.Undefined == GridPosition.Undefined);
        Assert.True(GridPosition.Undefined != new GridPosition(0, 0));
    }

    /// <summary>
    /// Truncation differs from flooring below zero: -0.5 gives cell 0 and -1.2 gives -1, where
    /// flooring would give -1 and -2.
    /// </summary>
    [Theory]
    [InlineData(2.99f, 0f, 0f, 2, 0)]
    [InlineData(-0.5f, 0f, 3.2f, 0, 3)]
    [InlineData(-1.2f, 0f, 0f, -1, 0)]
    public void Grid_position_truncates_toward_zero(float x, float y, float z, int gx, int gy)
    {
        var p = Snapper.GetGridPosition(new Vec3(x, y, z));
        Assert.Equal((gx, gy), (p.X, p.Y));
    }

    /// <summary>
    /// A mover 0.005 short of a boundary already counts as being in the next cell: 2.995 going +x
    /// reads 3, and 3.005 going -x reads 2.
    /// </summary>
    [Theory]
    [InlineData(2.995f, 1.5f, 1f, 0f, 3, 1)]   // boundary reached: counts as the next cell
    [InlineData(1.5f, 2.995f, 1f, 1f, 1, 3)]   // both positive: only z is nudged
    [InlineData(3.005f, 1.5f, -1f, 0f, 2, 1)]
    public void Estimate_nudges_ahead_in_the_direction_of_travel(float x, float z, float dx, float dz, int gx, int gy)
    {
        var p = Snapper.EstimateGridPosition(new Vec3(x, 0, z), new Vec3(dx, 0, dz));
        Assert.Equal((gx, gy), (p.X, p.Y));
    }

    [Fact]
    public void World_conversions_use_cell_centres_and_signs()
    {
        Assert.Equal(new Vec3(0.5f, 0, 0.5f), Snapper.GetWorldPosition(new GridPosition(0, 0)));
        // Snapping centres x and z but keeps the height: 3.9 falls in cell 3, whose centre is 3.5,
        // and 0.7 stays.
        Assert.Equal(new Vec3(1.5f, 0.7f, 3.5f), Snapper.Snap(new Vec3(1.2f, 0.7f, 3.9f)));
        // An x of 0.00005 is treated as zero, so tiny drift does not turn a straight direction
        // into a diagonal.
        Assert.Equal(new GridPosition(0, -1), Snapper.GetGridDirection(new Vec3(0.00005f, 0, -1)));
        Assert.Equal(new Vec3(-1, 0, 0), Snapper.GetWorldDirection(new GridPosition(-1, 0)));
        var diagonal = Snapper.GetGridDirection(new Vec3(0.3f, 0, 0.3f));
        Assert.Equal((1, 1), (diagonal.X, diagonal.Y));
    }

    [Theory]
    [InlineData(135f, 90f)]
    [InlineData(90f, 90f)]
    [InlineData(89f, 0f)]
    [InlineData(359f, 270f)]
    public void Rotation_snaps_down_to_quarter_turns(float yaw, float expected)
    {
        var snapped = Snapper.SnapRotation(MathUtil.YawRotation(yaw));
        Assert.Equal(expected, MathUtil.Yaw(snapped), 2);
    }

    [Fact]
    public void A_placed_entity_stands_on_the_cell_centre_at_height_zero()
    {
        var world = new World();
        var gridObject = world.CreateObject("GameGrid");
        var grid = gridObject.AddComponent<GameGrid>();
        var thing = world.CreateObject("thing");
        // The elevation of 3 does not lift the object: cell (4, 2) puts it at (4.5, 0, 2.5). The
        // last argument is the facing, and grid (0, -1) means world -z.
        grid.AddObject(thing, new GridPosition(4, 2, 3), new GridPosition(0, -1));
        Assert.Equal(new Vec3(4.5f, 0, 2.5f), thing.Position);
        Assert.Same(gridObject, thing.Parent);
        Assert.True(Vector3.Distance(new Vec3(0, 0, -1), thing.Forward) < 1e-5f);
    }
}
