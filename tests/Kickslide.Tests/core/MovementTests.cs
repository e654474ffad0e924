/*
 * Drives the movement of single entities by hand, below the level of whole turns. StillBall builds
 * a one-row board, runs one frame to set the clock, pauses the game and hands back the ball; the
 * tests then call Move, PreStep, Stop, Detach and Attach themselves and read the ball's view and
 * grid position. The caller owns the returned board and must dispose it.
 */
using Game.Entity;
using Game.Grid;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Core;

public sealed class MovementTests
{
    private static (Board Board, BallController Ball) StillBall(float speed)
    {
        // The ball stands in cell 0 of a ten-cell row, so its view starts at x = 0.5, and its
        // speed comes from the Kinetic attribute in cells per second.
        var b = Board.FromSchema(Board.Schema(new[] { "B........." },
            (c, x, y) => $"{{\"Name\":\"Kinetic\",\"Attributes\":[{{\"Name\":\"Speed\",\"Value\":\"{speed}\"}}]}}"));
        b.Driver.RunFrame(); // the frame clock now reads 1/60 s
        b.Player.World.Invoke(() => b.Player.Game.IsPaused = true);
        return (b, b.Single<BallController>());
    }

    [Fact]
    public void A_slow_mover_advances_in_one_call_per_frame()
    {
        var (b, ball) = StillBall(6);
        using var _ = b;
        ball.Move(new GridPosition(1, 0));
        Assert.Equal(0, ball.PreStep());
        // One frame at speed 6 covers 6 / 60 = 0.1 cells, from 0.5 to 0.6.
        Assert.Equal(0.6f, ball.View!.Position.X, 4);
    }

    [Fact]
    public void Fast_motion_is_split_into_sub_steps_of_at_most_one_cell()
    {
        var (b, ball) = StillBall(150); // 2.5 cells this frame: three sub-steps
        using var _ = b;
        ball.Move(new GridPosition(1, 0));
        var returned = new List<int>();
        var xs = new List<float>();
        var left = 0;
        do
        {
            // PreStep returns how many sub-steps are left, and that number must be passed back in
            // to go on with the same frame. Zero ends the loop.
            left = ball.PreStep(left);
            returned.Add(left);
            xs.Add(ball.View!.Position.X);
        } while (left > 0);
        Assert.Equal(new[] { 2, 1, 0 }, returned);
        // The 2.5 cells are shared evenly, 0.8333 per sub-step, giving x = 1.3333, 2.1667 and 3.
        var expected = new[] { 0.5f + 2.5f / 3, 0.5f + 5f / 3, 3f };
        for (var i = 0; i < 3; i++) Assert.Equal(expected[i], xs[i], 4);
    }

    [Fact]
    public void Stop_snaps_to_the_centre_and_position_reads_the_cell_ahead_while_moving()
    {
        var (b, ball) = StillBall(6);
        using var _ = b;
        ball.Move(new GridPosition(1, 0));
        // Moves the view directly, past the controller. At 3.995 going +x the position already
        // reads cell 4, whose boundary is 0.005 ahead.
        ball.View!.Move(new Vec3(3.995f, 0, 0.5f));
        Assert.Equal(4, ball.Position.X);
        ball.View.Move(new Vec3(3.7f, 0, 0.2f));
        ball.Stop();
        Assert.Equal(new Vec3(3.5f, 0, 0.5f), ball.GameObject.Position);
        Assert.False(ball.IsMoving);
        Assert.Equal(3, ball.Position.X);
    }

    [Fact]
    public void A_detached_entity_ignores_position_writes_and_attaching_again_restores_its_view()
    {
        var (b, ball) = StillBall(6);
        using var _ = b;
        var view = ball.View;
        ball.Detach();
        Assert.False(ball.GameObject.ActiveSelf);
        ball.Position = new GridPosition(7, 0);
        // The write of (7, 0) was dropped while detached, so the ball still reports cell 0.
        Assert.Equal(0, ball.Position.X);
        ball.Attach();
        Assert.Same(view, ball.View);
        Assert.True(ball.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pusher_pushes_into_the_cell_in_front_of_it()
    {
        using var b = Board.Load(
            "....",
            "....",
            "....",
            "..^.",
            "....");
        var enemy = b.Single<EnemyController>();
        // The last text row is Y = 0, so the enemy in the fourth of five rows is at Y = 1. It
        // faces up, towards higher Y, and pushes into (2, 2).
        Assert.Equal(new GridPosition(2, 1), enemy.Position);
        Assert.Equal(new GridPosition(2, 2), enemy.PushPosition);
    }
}
