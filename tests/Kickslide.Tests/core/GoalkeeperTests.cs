using Game.Entity;
using Game.Grid;
using Game.Signals;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Core;

public sealed class GoalkeeperTests
{
    /// <summary>
    /// The route lists waypoints parted by semicolons, each starting with the cell's x and y. Rows
    /// are drawn from the top down while y counts from the bottom, so in a drawing of four rows the
    /// second one is y = 2. Cells other than K get no extra data.
    /// </summary>
    private static Board Keeper(string route, params string[] rows) =>
        Board.FromSchema(Board.Schema(rows, (c, x, y) => c == 'K' ? Board.Route(route) : null));

    [Fact]
    public void Walks_a_two_point_route_back_and_forth_turning_at_or_just_past_each_centre()
    {
        using var b = Keeper("2,1,0;5,1,0",
            "########",
            "#.K....#",
            "########");
        var keeper = b.Single<GoalkeeperController>();
        var xs = new List<float>();
        // Eight seconds at 2 cells/s cover 16 cells. A round trip between cells 2 and 5 is about
        // 6, so both ends are reached more than once.
        for (var i = 0; i < 60 * 8; i++)
        {
            b.Driver.RunFrame();
            xs.Add(keeper.GameObject.Position.X);
        }
        // Speed 2 cells/s: one frame's travel is 1/30 of a cell; turning happens at most that far past a centre.
        Assert.InRange(xs.Max(), 5.5f, 5.5f + 1 / 30f + 1e-4f);
        // The mirrored case at the left end: 2.5 is the centre of cell 2, and the keeper may be at
        // most one frame's travel to the left of it.
        Assert.InRange(xs.Min(), 2.5f - 1 / 30f - 1e-4f, 2.5f);
        Assert.All(b.All<GoalkeeperController>(), k => Assert.Equal(1, k.Position.Y));
        Assert.True(xs.Count(x => x > 5.4f) > 1 && xs.Count(x => x < 2.6f) > 1, "it should visit both ends more than once");
    }

    [Fact]
    public void A_right_angle_corner_is_turned_on_the_grid_lines_with_the_overrun_carried_along_the_new_leg()
    {
        using var b = Keeper("2,1,0;5,1,0;5,4,0;2,4,0",
            "########",
            "#......#",
            "#......#",
            "#......#",
            "#.K....#",
            "########");
        var keeper = b.Single<GoalkeeperController>();
        var onLines = true;
        var cells = new HashSet<(int, int)>();
        var at = new Dictionary<int, System.Numerics.Vector3>();
        // Two rounds of the square: twelve cells a round at two cells a second.
        for (var frame = 1; frame <= 60 * 12; frame++)
        {
            b.Driver.RunFrame();
            var p = keeper.GameObject.Position;
            onLines &= MathF.Abs(p.X - 2.5f) < 1e-4f || MathF.Abs(p.X - 5.5f) < 1e-4f || MathF.Abs(p.Z - 1.5f) < 1e-4f || MathF.Abs(p.Z - 4.5f) < 1e-4f;
            cells.Add((keeper.Position.X, keeper.Position.Y));
            at[frame] = p;
        }
        Assert.True(onLines, "the keeper left the square's grid lines");
        Assert.Equal(12, cells.Count); // the square's border and nothing inside it
        // Carrying the overrun keeps the round at the keeper's own speed: it sets off in the first
        // frame and walks from the second, so half a round (six cells) ends 180 frames later, a whole round 360.
        Assert.True(System.Numerics.Vector3.Distance(at[181], new System.Numerics.Vector3(5.5f, 0, 4.5f)) < 1e-3f, $"after 3 s at {at[181]}");
        Assert.True(System.Numerics.Vector3.Distance(at[361], new System.Numerics.Vector3(2.5f, 0, 1.5f)) < 1e-3f, $"after 6 s at {at[361]}");
    }

    [Fact]
    public void An_empty_route_never_moves()
    {
        using var b = Board.Load("#.K..#");
        // In these two seconds a keeper with a route would have walked about four cells.
        b.Driver.RunFrames(120);
        var keeper = b.Single<GoalkeeperController>();
        Assert.False(keeper.IsMoving);
        Assert.Equal(new GridPosition(2, 0), keeper.Position);
    }

    [Fact]
    public void A_wall_on_the_way_sends_it_back_to_the_waypoint_it_came_from_and_out_again()
    {
        using var b = Keeper("1,1,0;6,1,0",
            "########",
            "#K..#..#",
            "########");
        var keeper = b.Single<GoalkeeperController>();
        var xs = new List<float>();
        for (var i = 0; i < 60 * 10; i++)
        {
            b.Driver.RunFrame();
            xs.Add(keeper.GameObject.Position.X);
        }
        Assert.True(xs.Max() < 4f, "never enters the wall's cell");
        // A return is a visit to the first waypoint after one to the wall: two cells each way at two
        // cells a second leaves room for four in ten seconds.
        var (returns, atWall) = (0, false);
        foreach (var x in xs)
        {
            if (x > 3.4f) atWall = true;
            else if (x < 1.6f && atWall) (returns, atWall) = (returns + 1, false);
        }
        Assert.True(returns >= 3, $"keeps going back to its first waypoint and out again: {returns} returns");
    }

    [Fact]
    public void Walking_over_a_coin_it_leaves_the_coin_where_it_is()
    {
        using var b = Keeper("1,1,0;5,1,0",
            "#######",
            "#K.C..#",
            "#######");
        var keeper = b.Single<GoalkeeperController>();
        var furthest = 0f;
        for (var i = 0; i < 60 * 3; i++)
        {
            b.Driver.RunFrame();
            furthest = MathF.Max(furthest, keeper.GameObject.Position.X);
        }
        Assert.True(furthest > 5f, "the keeper should have walked past the coin");
        Assert.True(b.Single<CoinController>().IsAttached);
    }

    [Fact]
    public void Skipping_the_waypoints_under_its_feet_is_bounded_to_one_pass()
    {
        using var b = Keeper("2,0,0;2,0,0;2,0,0", "#.K..#");
        var keeper = b.Single<GoalkeeperController>();
        b.Player.World.Invoke(keeper.Continue); // every waypoint is its own cell: must return
        // Returning from the call is not enough; the keeper must also stay on its cell through
        // another second of frames.
        b.Driver.RunFrames(60);
        Assert.Equal(new GridPosition(2, 0), keeper.StaticPosition);
    }

    /// <summary>
    /// Route 3 → 5 → 1 along one row. The undo comes while the keeper walks from 5 toward 1: back on
    /// its launch cell it must start the route afresh (on to 5, rightward), not go on toward 1.
    /// </summary>
    [Fact]
    public void Undo_puts_it_back_on_its_launch_cell_and_at_the_start_of_its_route()
    {
        using var b = Keeper("3,2,0;5,2,0;1,2,0",
            "#######",
            "#..K..#",
            "#P....#",
            "#######");
        var keeper = b.Single<GoalkeeperController>();
        b.Swipe('R');
        b.Driver.RunUntil(() => keeper.Movement!.Direction.X < 0 && keeper.GameObject.Position.X < 4.6f, 300);
        Assert.True(keeper.Movement!.Direction.X < 0, "the keeper should be on its way back toward 1");
        b.Player.Undo();
        b.Driver.RunFrame();
        Assert.Equal(new GridPosition(3, 2), keeper.StaticPosition);
        Assert.Equal(new GridPosition(1, 1), b.Single<PlayerController>().Position);
        b.Driver.RunFrames(30);
        Assert.True(keeper.GameObject.Position.X > 3.6f, $"walks on toward 5 as at launch, is at {keeper.GameObject.Position.X:0.00}");
        Assert.Equal(2, keeper.StaticPosition.Y);
    }

    [Fact]
    public void A_stop_marker_ends_the_patrol_on_the_waypoint_before_it()
    {
        using var b = Keeper("1,2,0;3,2,0;stop",
            "########",
            "#K.....#",
            "#......#",
            "########");
        var keeper = b.Single<GoalkeeperController>();
        b.Driver.RunFrames(60 * 5);
        Assert.False(keeper.IsMoving);
        Assert.Equal(new GridPosition(3, 2), keeper.StaticPosition);
        Assert.Equal(3.5f, keeper.GameObject.Position.X, 3);
    }

    /// <summary>
    /// A slow ball (1 cell/s) rolls on the keeper's row while the faster keeper (4 cells/s) walks
    /// into it, three cells or more from the waypoint it left. A ball rolling away ahead of it does
    /// not turn it back; one rolling toward it does. Either way the ball is caught.
    /// </summary>
    [Theory]
    [InlineData("#K.B.....#", 1, false)]
    [InlineData("#K.....B.#", -1, true)]
    public void Walking_into_a_rolling_ball_it_catches_it_and_turns_back_unless_the_ball_rolls_its_way(string row, int ballDirection, bool turnsBack)
    {
        using var b = Board.FromSchema(Board.Schema(new[]
        {
            "##########",
            row,
            "#P.......#",
            "##########",
        }, (c, x, y) => c switch
        {
            'K' => Board.Route("1,2,0;8,2,0") + ",{\"Name\":\"Kinetic\",\"Attributes\":[{\"Name\":\"Speed\",\"Value\":\"4\"}]}",
            'B' => "{\"Name\":\"Kinetic\",\"Attributes\":[{\"Name\":\"Speed\",\"Value\":\"1\"}]}",
            _ => null,
        }));
        var keeper = b.Single<GoalkeeperController>();
        var caught = new List<(TargetCaught Signal, float KeeperX, float Heading)>();
        b.Player.Bus.Fired += s =>
        {
            if (s is TargetCaught t) caught.Add((t, keeper.GameObject.Position.X, keeper.Movement!.Direction.X));
        };
        var ball = b.Single<BallController>();
        b.Player.World.Invoke(() => ball.Move(new GridPosition(ballDirection, 0)));
        b.Driver.RunFrames(240);
        var (_, at, heading) = Assert.Single(caught);
        Assert.True(at > 3f, $"caught at {at:0.00}: too close to the first waypoint to tell turning back from walking on");
        Assert.True(turnsBack ? heading < 0 : heading > 0, $"heading {heading} at the catch");
    }
}
