/*
 * Plays turns on boards drawn as text and checks what is left on the pitch and which signals
 * fired. A test loads a drawing, swipes, then compares the rendered board, the signals or the
 * game's flags with what the rules give. Board.Swipe plays the turn out before it returns, so the
 * result can be read on the next line; the edge test calls b.Player.Swipe and runs frames itself,
 * because it looks at the slide on its way. Signals are seen only by handlers added before the
 * swipe. Columns count from 0 at the left, rows from 0 at the bottom.
 */
using Engine;
using Game.Entity;
using Game.Grid;
using Game.Signals;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Core;

/// <summary>Whole turns on small boards: slide, kick, score, catch, send-off, edges.</summary>
public sealed class PlayTests
{
    /// <summary>
    /// The returned list is live: it is empty at first and the handler fills it as signals fire, so
    /// call this before the swipe under test. InputMove is dropped so that traces hold the outcomes
    /// of a turn and not the swipe that began it.
    /// </summary>
    private static List<object> Trace(Board b)
    {
        var seen = new List<object>();
        b.Player.Bus.Fired += s =>
        {
            if (s is not InputMove) seen.Add(s);
        };
        return seen;
    }

    [Fact]
    public void Player_slides_until_the_wall_and_the_turn_ends()
    {
        using var b = Board.Load(
            "#######",
            "#P....#",
            "#######");
        b.Swipe('R');
        Assert.Equal(Board.Text(
            "#######",
            "#....P#",
            "#######"), b.Render());
        Assert.False(b.Player.Game.IsInTurn);
        Assert.False(b.Player.Game.IsPaused);
    }

    [Fact]
    public void A_kicked_ball_rolls_into_the_goal_and_wins_the_stage()
    {
        using var b = Board.Load(
            "########",
            "#P.B..G#",
            "########");
        // The player starts in column 1 and the ball in column 3, so the player slides one cell
        // and stops in column 2, behind the ball. The ball goes on to the goal in column 6 and is
        // missing from the drawing afterwards.
        var trace = Trace(b);
        b.Swipe('R');
        Assert.Equal(Board.Text(
            "########",
            "#.P...G#",
            "########"), b.Render());
        // Compares the whole sequence, so a reordered, repeated or extra signal fails too: the
        // goal comes first, then the win it causes, then the pause.
        Assert.Equal(new[] { typeof(GoalReached), typeof(StageCompleted), typeof(GamePaused) }, trace.Select(s => s.GetType()));
        Assert.True(b.Player.Game.IsPaused);
    }

    [Fact]
    public void A_moving_ball_stops_short_of_a_resting_ball_and_sends_it_on()
    {
        using var b = Board.Load(
            "#########",
            "#PB..B..#",
            "#########");
        // The player is already beside the first ball and kicks without leaving column 1. That
        // ball rolls from column 2 to 4, and the resting one goes from 5 to the last free cell, 7.
        b.Swipe('R');
        Assert.Equal(Board.Text(
            "#########",
            "#P..B..B#",
            "#########"), b.Render());
    }

    [Fact]
    public void Two_balls_need_two_goals_the_first_only_detaches()
    {
        using var b = Board.Load(
            "#######",
            "#P.B.G#",
            "#.....#",
            "#P.B.G#",
            "#######");
        var trace = Trace(b);
        // One swipe moves both players, so both balls score within the same turn. The stage must
        // be completed once, not once per goal.
        b.Swipe('R');
        Assert.Equal(2, trace.OfType<GoalReached>().Count());
        Assert.Single(trace.OfType<StageCompleted>());
        Assert.All(b.All<BallController>(), ball => Assert.False(ball.IsAttached));
    }

    [Fact]
    public void The_goalkeeper_catches_a_ball_and_the_stage_is_lost_even_with_another_ball_left()
    {
        // The callback gives the keeper a route with a single point, his own cell, and returns
        // null for other letters. The second ball lies one row below the kick, so nothing touches
        // it and it must still be attached when the stage is lost.
        using var b = Board.FromSchema(Board.Schema(new[]
        {
            "#########",
            "#PB...K.#",
            "#.....B.#",
            "#######G#",
        }, (c, x, y) => c == 'K' ? Board.Route($"{x},{y},0") : null));
        var trace = Trace(b);
        b.Swipe('R');
        var caught = Assert.Single(trace.OfType<TargetCaught>());
        Assert.Single(trace.OfType<GameOver>());
        Assert.True(b.Player.Game.IsPaused);
        Assert.False(caught.Target!.IsAttached, "the caught ball leaves the board");
        // Single also proves that exactly one other ball exists; it throws on none or several.
        Assert.True(b.All<BallController>().Single(ball => ball != caught.Target).IsAttached);
    }

    [Fact]
    public void A_red_referee_sends_off_the_only_player_and_the_stage_is_lost()
    {
        using var b = Board.Load(
            "######",
            "#P.X.#",
            "######");
        var trace = Trace(b);
        b.Swipe('R');
        var killed = Assert.Single(trace.OfType<VictimKilled>());
        Assert.IsType<PlayerController>(killed.Target);
        Assert.Single(trace.OfType<GameOver>());
        // The lookup still finds the player after he has left the board, so the attached flag is
        // what tells that he is gone.
        Assert.False(b.Single<PlayerController>().IsAttached);
    }

    [Fact]
    public void Sending_off_one_of_two_players_does_not_end_the_stage()
    {
        using var b = Board.Load(
            "######",
            "#P.X.#",
            "#P...#",
            "######");
        var trace = Trace(b);
        // Both players slide, but only the upper row has a referee. The lower player remains, so
        // neither GameOver nor a pause may follow.
        b.Swipe('R');
        Assert.Single(trace.OfType<VictimKilled>());
        Assert.Empty(trace.OfType<GameOver>());
        Assert.False(b.Player.Game.IsPaused);
    }

    [Fact]
    public void An_enemy_sends_the_ball_on_in_its_facing_from_the_cell_in_front_of_it()
    {
        // The ball starts in column 2, and the goal is in column 4, two rows above the enemy. Only
        // a ball turned upward in column 4 can score: one sent up from column 3, short of the
        // enemy, would pass beside the goal.
        using var b = Board.Load(
            "#######",
            "#...G.#",
            "#.....#",
            "#PB.^.#",
            "#######");
        var trace = Trace(b);
        b.Swipe('R');
        Assert.Single(trace.OfType<GoalReached>());
        Assert.Single(trace.OfType<StageCompleted>());
    }

    [Fact]
    public void A_player_at_the_board_edge_stops_as_if_a_wall_stood_there()
    {
        using var b = Board.Load(
            "P...",
            "....");
        // From (0, 1) the first swipe ends at (3, 1) and the second at (3, 0). The second is
        // accepted only if the first turn ended at the open edge.
        b.Swipe('R');
        b.Swipe('D');
        Assert.Equal(Board.Text(
            "....",
            "...P"), b.Render());
        Assert.False(b.Player.Game.IsInTurn);
    }

    /// <summary>
    /// From the middle of an open board the player slides three cells to each edge. Cells truncate
    /// toward zero, so the strip outside the left and bottom edges reads as column or row 0: a mover
    /// there must still stop where it would at the right and top, not run on off the pitch first.
    /// </summary>
    [Fact]
    public void The_four_board_edges_stop_a_slide_alike_on_the_edge_cell_and_never_off_the_pitch()
    {
        // Frames needed per direction, compared after the loop, since an edge that lets the player
        // run on would take longer.
        var frames = new Dictionary<char, int>();
        foreach (var (dir, end) in new[] { ('L', (0, 3)), ('R', (6, 3)), ('D', (3, 0)), ('U', (3, 6)) })
        {
            using var b = Board.Load(
                ".......",
                ".......",
                ".......",
                "...P...",
                ".......",
                ".......",
                ".......");
            var player = b.Single<PlayerController>();
            // Up and down on the board are the Z axis of the world, not Y.
            b.Player.Swipe(dir switch { 'L' => -Vec3.UnitX, 'R' => Vec3.UnitX, 'D' => -Vec3.UnitZ, _ => Vec3.UnitZ });
            var count = 0;
            var (min, max) = (float.MaxValue, float.MinValue);
            // A frame must run before IsMoving is read, as the swipe alone need not have set the
            // player going yet. The limit of 600 frames makes a slide that never stops fail
            // instead of hang.
            do
            {
                b.Driver.RunFrame();
                count++;
                // The world position is sampled every frame because the final cell alone would
                // hide a short overshoot that was put right at the end.
                var at = player.GameObject.Position;
                min = MathF.Min(min, MathF.Min(at.X, at.Z));
                max = MathF.Max(max, MathF.Max(at.X, at.Z));
            } while (player.IsMoving && count < 600);
            Assert.Equal(new GridPosition(end.Item1, end.Item2), player.Position);
            Assert.True(min >= 0 && max <= 7, $"{dir}: the player reached {min:0.00}..{max:0.00}, off the 7 x 7 pitch");
            frames[dir] = count;
        }
        // One frame of difference is allowed, as a stop may fall on either side of a frame
        // boundary.
        Assert.True(frames.Values.Max() - frames.Values.Min() <= 1, "frames per direction: " + string.Join(", ", frames));
    }

    [Fact]
    public void A_ball_kicked_off_the_board_stops_at_the_edge()
    {
        using var b = Board.Load("PB...");
        b.Swipe('R');
        Assert.Equal("P...B", b.Render());
    }

    [Fact]
    public void A_collector_picks_up_a_coin_on_its_way_without_stopping()
    {
        using var b = Board.Load(
            "######",
            "#PC..#",
            "######");
        var trace = Trace(b);
        b.Swipe('R');
        var collected = Assert.Single(trace.OfType<ItemCollected>());
        Assert.IsType<CoinController>(collected.Target);
        // No value is set for the coin here, and it scores 1. The player still ends in column 4,
        // so the pickup in column 2 did not cost him his slide.
        Assert.Equal(1f, Assert.Single(trace.OfType<ScoreCollected>()).Value);
        Assert.False(b.Single<CoinController>().IsAttached);
        Assert.Equal(Board.Text(
            "######",
            "#...P#",
            "######"), b.Render());
    }

    [Fact]
    public void A_swipe_into_an_adjacent_wall_is_a_turn_that_ends_at_once()
    {
        using var b = Board.Load("#P#");
        var recorded = 0;
        // Counts InputMove itself, since Trace leaves it out. The swipe must be signalled once
        // even though nobody can move.
        b.Player.Bus.Fired += s => recorded += s is InputMove ? 1 : 0;
        b.Swipe('R');
        Assert.Equal("#P#", b.Render());
        Assert.Equal(1, recorded);
        Assert.False(b.Player.Game.IsInTurn);
    }
}
