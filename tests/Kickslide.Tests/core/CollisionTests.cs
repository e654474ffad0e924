/*
 * Tests which handler, if any, decides a meeting of two entities, and where movers end up
 * afterwards. Most tests load a small board, start a move by a swipe or by calling the ball
 * directly, let frames run and then read positions, signals or the drawn board. Direct calls go
 * through World.Invoke, while a swipe goes through the board fixture. Boards drawn as text hold
 * one entity per cell, so tests that need two on one cell write the schema by hand.
 */
using Engine.Signals;
using Game.Collision;
using Game.Enity;
using Game.Entity;
using Game.Grid;
using Game.Signals;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Core;

public sealed class CollisionTests
{
    [Fact]
    public void Handlers_are_kept_in_priority_order()
    {
        var bus = new SignalBus();
        // The signals are declared on the bus before the handlers that receive it are built.
        GameSignals.DeclareAll(bus);
        var c = new CollisionController(new ICollisionHandler[]
        {
            new SolidSolidCollision(), new TargetGoalCollision(bus), new TargetCatcherCollision(bus),
            new DynamicSolidCollision(), new BouncerPusherCollision(), new VictimKillerCollision(bus),
            new CollectableCollectorCollision(bus),
        });
        Assert.Equal(new[] { 100, 200, 300, 400, 500, 600, 700 }, c.Handlers.Select(h => h.Priority));
    }

    [Fact]
    public void A_pair_without_a_forward_handler_has_no_effect_even_if_the_reverse_pair_has_one()
    {
        using var b = Board.Load("#PC#");
        var collision = (CollisionController)b.Player.Scene.Resolve<ICollisionController>();
        var coin = b.Single<CoinController>();
        var player = b.Single<PlayerController>();
        var fired = 0;
        b.Player.Bus.Fired += _ => fired++;
        // Player as subject, coin as object: nothing takes (collector, collectable) forward, and the
        // collectable-collector handler that would take the reverse is not consulted.
        var blocked = true;
        // The flag starts as true, so reading false afterwards proves that the call ran and
        // returned it.
        b.Player.World.Invoke(() => blocked = collision.OnCollision(player, coin));
        Assert.False(blocked);
        Assert.Equal(0, fired);
        Assert.True(coin.IsAttached);
    }

    [Fact]
    public void A_ball_meets_only_the_static_entity_when_a_cell_holds_both()
    {
        // A goalkeeper stands in the goal on cell 5. The ball scores; had it met the keeper as well
        // after the goal, which does not stop it, it would have been caught.
        var schema = "{\"GridDimensions\":{\"Width\":8,\"Height\":1},\"Entities\":[" +
                     "{\"Type\":\"Player\",\"Position\":{\"X\":1,\"Y\":0}}," +
                     "{\"Type\":\"Target\",\"Position\":{\"X\":2,\"Y\":0}}," +
                     "{\"Type\":\"Goal\",\"Position\":{\"X\":5,\"Y\":0}}," +
                     "{\"Type\":\"MovingEnemy\",\"Position\":{\"X\":5,\"Y\":0}}]}";
        using var b = Board.FromSchema(schema);
        var fired = new List<string>();
        b.Player.Bus.Fired += s => fired.Add(s.GetType().Name);
        b.Swipe('R');
        // This must hold for the next two checks to mean anything: a ball that never reached cell
        // 5 would raise neither signal.
        Assert.Contains("StageCompleted", fired);
        Assert.DoesNotContain("TargetCaught", fired);
        Assert.DoesNotContain("GameOver", fired);
    }

    [Fact]
    public void A_ball_rolling_into_a_still_player_stops_in_front_of_it()
    {
        using var b = Board.Load(
            "#######",
            "#.....#",
            "#B...P#",
            "#######");
        var ball = b.Single<BallController>();
        // The ball is set rolling without a kick, so the player stays still on 5,1. The ball
        // starts on 1,1 and has to stop on 4,1, the last free cell.
        b.Player.World.Invoke(() => ball.Move(new GridPosition(1, 0)));
        b.Driver.RunFrames(120);
        Assert.Equal(Board.Text(
            "#######",
            "#.....#",
            "#...BP#",
            "#######"), b.Render());
        Assert.False(ball.IsMoving);
    }

    [Fact]
    public void Of_two_static_entities_authored_on_one_cell_the_later_is_in_the_table()
    {
        var schema = "{\"GridDimensions\":{\"Width\":3,\"Height\":1},\"Entities\":[" +
                     "{\"Type\":\"Player\",\"Position\":{\"X\":0,\"Y\":0}}," +
                     "{\"Type\":\"Wall\",\"Position\":{\"X\":2,\"Y\":0}}," +
                     "{\"Type\":\"Goal\",\"Position\":{\"X\":2,\"Y\":0}}]}";
        using var b = Board.FromSchema(schema);
        var collision = (CollisionController)b.Player.Scene.Resolve<ICollisionController>();
        // The lookup by cell holds one static entity, here the goal, which comes after the wall in
        // the schema. The wall is not dropped from the grid: the count of 3 is player, wall and
        // goal.
        Assert.IsType<GoalController>(collision.StaticAt(new GridPosition(2, 0)));
        Assert.Equal(3, b.Grid.GameEntities.Count);
    }

    [Fact]
    public void A_player_swiping_into_a_ball_rolling_toward_it_turns_the_ball_around()
    {
        using var b = Board.Load("#P....B#");
        var ball = b.Single<BallController>();
        b.Player.World.Invoke(() => ball.Move(new GridPosition(-1, 0)));
        b.Swipe('R');
        // The ball started on 6, so ending there would also fit a ball that never moved. Direction
        // 1 shows that it was turned from -1 and sent back to the wall.
        Assert.Equal(1, ball.Direction.X);
        Assert.Equal(6, ball.Position.X);
    }

    [Fact]
    public void A_blocked_mover_ends_on_the_centre_of_the_cell_its_sub_step_began_in()
    {
        using var b = Board.Load("#P..#");
        var player = b.Single<PlayerController>();
        b.Swipe('R');
        // The wall is on cell 4, so the player stops on cell 3, whose centre is 3.5; row 0 has its
        // centre at 0.5. The last argument is the number of decimals compared.
        Assert.Equal(3.5f, player.GameObject.Position.X, 4);
        Assert.Equal(0.5f, player.GameObject.Position.Z, 4);
        // Being blocked does not clear the direction: it still holds the last swipe.
        Assert.Equal(new GridPosition(1, 0), player.Direction);
    }
}
