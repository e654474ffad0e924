using Game.Entity;
using Game.View;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Core.View;

/// <summary>A caught ball ends in the keeper's gloves, not gone short of him, until the board is put back.</summary>
public sealed class KeeperCatchViewTests
{
    [Fact]
    public void The_caught_ball_flies_into_the_gloves_is_held_there_and_is_let_go_by_a_revive()
    {
        using var b = Board.Load("#PB..K.#");
        var keeper = b.Single<GoalkeeperController>();
        var view = (GoalkeeperView)keeper.View!;
        b.Swipe('R');
        b.Driver.RunUntil(() => view.HeldBall is not null, 60 * 5);
        var held = Assert.IsType<Engine.SceneObject>(view.HeldBall);
        var ball = b.Single<BallController>();
        Assert.False(ball.IsAttached);
        // It starts where the turn loop stopped the ball, short of the keeper, and is then carried in.
        // (the frame of the catch has carried it a first step already).
        var gloves = keeper.GameObject.TransformPoint(GoalkeeperView.GlovesLocal);
        Assert.True(Vec3.Distance(held.Position, ball.GameObject.Position) < Vec3.Distance(held.Position, gloves),
            $"held at {held.Position}, the ball was stopped at {ball.GameObject.Position}, the gloves are at {gloves}");
        b.Driver.RunFrames(30);
        Assert.True(Vec3.Distance(held.LocalPosition, GoalkeeperView.GlovesLocal) < 1e-4f, $"held at {held.LocalPosition}");
        Assert.Same(held, view.HeldBall);

        b.Player.Undo(force: true);
        b.Driver.RunFrames(2);
        Assert.Null(view.HeldBall);
        Assert.True(ball.IsAttached);
    }
}
