/*
 * Plays the small demo board of a piece card until one round is over, then checks the signals that
 * round raised and where the pieces ended. Played does the stepping for the tests and hands back
 * both the demo and the last pieces seen before the round was counted. Signals are read from the
 * demo, positions from that list.
 */
using Game.UI;
using Kickslide.App;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.UI.Tutorial;

/// <summary>Each piece card's tiny board, played by its own turn loop, shows the piece doing what the card says.</summary>
public sealed class PieceDemoTests
{
    /// <summary>
    /// The caller owns the returned demo and must dispose it, hence the using at each call.
    /// </summary>
    private static IPieceDemo Played(PieceKind kind, out List<DemoPiece> end)
    {
        var demo = new PieceDemos(Board.Content).Start(kind)!;
        end = new List<DemoPiece>();
        // The limit is 1200 steps, so a board that never finishes a round fails the assertion
        // below instead of hanging.
        for (var i = 0; i < 60 * 20 && demo.Rounds == 0; i++)
        {
            demo.Step();
            // The list is taken only while Rounds is still 0. The step that completes the round is
            // left out, so the list shows the end of play and not what the board holds afterwards.
            if (demo.Rounds == 0) end = demo.Pieces.ToList();
        }
        Assert.True(demo.Rounds > 0, $"the {kind} board never played out");
        return demo;
    }

    [Theory]
    [InlineData(PieceKind.Kicker, "GoalReached", "StageCompleted")]
    [InlineData(PieceKind.Referee, "VictimKilled", "GameOver")]
    [InlineData(PieceKind.Keeper, "TargetCaught", "GameOver")]
    [InlineData(PieceKind.Coin, "ItemCollected", null)]
    [InlineData(PieceKind.SecondGoal, "GoalReached", "StageCompleted")]
    public void A_round_of_the_board_raises_what_the_piece_does(PieceKind kind, string signal, string? outcome)
    {
        using var demo = Played(kind, out _);

        Assert.Contains(signal, demo.LastRoundSignals);
        // A null outcome means the piece does not end the stage by losing; only GameOver is ruled
        // out.
        if (outcome is null) Assert.DoesNotContain("GameOver", demo.LastRoundSignals);
        else Assert.Contains(outcome, demo.LastRoundSignals);
    }

    [Fact]
    public void The_kicker_sends_the_ball_up_the_way_he_faces_and_a_caught_ball_stays_in_the_keepers_gloves()
    {
        using (var kicker = Played(PieceKind.Kicker, out var end))
        {
            var enemy = end.Single(p => p.Look == "enemy");
            // Facing (0, 1) is up, as Y grows upwards on the board.
            Assert.Equal((0, 1), (enemy.FacingX, enemy.FacingY));
            // The ball went up into the goal above the kicker, not on into the wall beyond him, and lies there to be seen.
            var scored = end.Single(p => p.Look == "ball");
            var goal = end.Single(p => p.Look == "goal");
            Assert.True(scored.InPlay);
            // The ball's position is a float, so it is rounded to its cell before it is compared
            // with the goal's.
            Assert.Equal((goal.X, goal.Y), (MathF.Round(scored.X), MathF.Round(scored.Y)));
            Assert.Contains("GoalReached", kicker.LastRoundSignals);
        }
        using var keeper = Played(PieceKind.Keeper, out var caught);
        var k = caught.Single(p => p.Look == "goalkeeper");
        var held = caught.Where(p => p.Look == "ball" && p.InPlay).ToList();
        var ball = Assert.Single(held);
        // The ball need not sit at the keeper's exact centre; less than 0.6 of a cell on each axis
        // counts as held.
        Assert.True(MathF.Abs(ball.X - k.X) < 0.6f && MathF.Abs(ball.Y - k.Y) < 0.6f, $"the ball is held at {ball.X},{ball.Y}, the keeper stands at {k.X},{k.Y}");
    }

    [Fact]
    public void The_cone_stops_the_player_on_the_cell_before_it()
    {
        using var demo = Played(PieceKind.Cone, out var end);

        var player = end.Single(p => p.Look == "player");
        var cone = end.Single(p => p.Look == "cone");
        // The player comes from the left along the cone's row, so stopping before it means one
        // less in X and the same Y.
        Assert.Equal(cone.X - 1, player.X, 3);
        Assert.Equal(cone.Y, player.Y, 3);
    }
}
