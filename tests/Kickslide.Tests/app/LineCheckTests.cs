using Engine;
using Game.Signals;
using Kickslide.App;
using Kickslide.Editor;
using Kickslide.Solver;
using Kickslide.Tests.Fixtures;
using Microsoft.Extensions.Logging;
using StageSolver = Kickslide.Solver.StageSolver;

namespace Kickslide.Tests.App;

/// <summary>The one check every handed-out line passes: played through the real turn loop, from the board's start or from a board as a game stands.</summary>
public class LineCheckTests
{
    private static readonly string[] Open = { "######", "#G.B.#", "#....#", "#P...#", "######" };

    // The keeper starts in the ball's lane and walks right: a kick at once is caught, a kick a
    // little later passes behind it.
    private static readonly string[] Lane = { "#######", "#..G..#", "#..K..#", "#..B..#", "#..P..#", "#######" };

    private static string? LaneRoute(char c, int x, int y) => c == 'K' ? Board.Route("3,3,0;5,3,0") : null;

    [Fact]
    public void A_solved_line_replays_as_a_win_with_its_swipes_and_the_cells_it_ends_on()
    {
        using var board = LoadedBoard.FromSchema(Board.Content, Board.Schema(Open));
        var r = StageSolver.Solve(board.Model);
        var replay = LineCheck.Replay(board, r.SolutionSteps!);
        Assert.Equal(new LineReplay(global::Game.StageOutcome.Won, 3, replay.Frames, replay.Cells), replay);
        Assert.Equal("Goal 1,3|Target 1,3 off|Player 4,3", string.Join("|", replay.Cells.Where(c => !c.StartsWith("Wall", StringComparison.Ordinal))));
        using var log = Log.Capture();
        Assert.Null(LineCheck.Check(board, new LinePromise("solution", r.SolutionSteps!, r.Par)));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    // The kick at once: the keeper catches the ball.
    [InlineData("U", 1, "lost after 1 swipe")]
    // A win, but not with the swipes promised.
    [InlineData("W0.25 U", 2, "won after 1 swipe")]
    public void A_line_the_turn_loop_plays_otherwise_is_a_loud_disagreement_with_the_board_code(string line, int par, string did)
    {
        using var board = LoadedBoard.FromSchema(Board.Content, Board.Schema(Lane, LaneRoute));
        using var log = Log.Capture();
        var d = LineCheck.Check(board, new LinePromise("solution", LineStep.ParseLine(line), par));
        Assert.NotNull(d);
        Assert.StartsWith(LineDisagreement.Headline, d.Message);
        Assert.Contains($"promised a win in {par} swipe", d.Message);
        Assert.Contains($"the turn loop {did}", d.Message);
        // The code reproduces the board.
        Assert.Equal(BoardText.Rows(BoardFormats.FromDescription(board.Board, Game.Settings.GameEntities.Load(Board.Content))), BoardText.Rows(ShareCode.Decode(d.Code)));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message == d.Message && l.Message.Contains(d.Code));
    }

    [Fact]
    public void A_board_taken_from_a_running_game_replays_exactly_as_the_game_goes_on_from_there()
    {
        // Mid-stride: the keeper is caught between cells, a quarter of its way to the next waypoint.
        using var game = LoadedBoard.FromSchema(Board.Content, Board.Schema(Lane, LaneRoute));
        game.Play(Array.Empty<LineStep>());
        game.Player.Driver.RunFrames(7);
        var model = BoardModel.Capture(game.Player.Game);
        var live = LiveBoard.Capture(game.Player.Game, Board.Content, out var error);
        Assert.True(live is not null, error);

        var hint = StageSolver.Hint(model);
        Assert.Equal(HintKind.Swipe, hint.Kind);
        var replay = live.Replay(hint.Line!);
        Assert.Equal(global::Game.StageOutcome.Won, replay.Outcome);
        Assert.Null(live.Check(new LinePromise("hint", hint.Line!)));

        // The same line played on in the game itself ends on the same cells.
        foreach (var s in hint.Line!)
        {
            if (s.IsWait) game.Player.Driver.RunFrames(s.WaitFrames);
            else
            {
                game.Player.Swipe(new Vec3(s.Dx, 0, s.Dy));
                game.Player.Settle();
            }
        }
        Assert.Equal(global::Game.StageOutcome.Won, game.Outcome);
        Assert.Equal(LineReplay.CellsOf(game.Grid), replay.Cells);

        // And a kick that the game, from where it stood, would have lost is refused.
        var wrong = live.Check(new LinePromise("hint", LineStep.ParseLine("U")));
        Assert.NotNull(wrong);
        Assert.Equal(global::Game.StageOutcome.Lost, wrong.Replay.Outcome);
    }
}
