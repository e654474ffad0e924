using Engine;
using Game.UI;
using Microsoft.Extensions.Logging;
using Kickslide.App;
using Kickslide.Solver;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.UI;

public class HintServiceTests
{
    // A board whose fair shortest line starts R, then U.
    private static readonly string[] RightThenUp = { "######", "#G.B.#", "#....#", "#P...#", "######" };

    private static LoadedBoard Open(params string[] rows) => LoadedBoard.FromSchema(Board.Content, Board.Schema(rows));

    [Fact]
    public async Task The_hint_points_along_the_next_swipe_from_the_board_as_it_stands_and_changes_nothing()
    {
        using var board = Open(RightThenUp);
        var hints = new HintService(board.Player.Game, new LiveBoards(Board.Content));
        var before = BoardModel.Capture(board.Player.Game).Describe(true);
        await hints.Request();
        Assert.Equal('R', hints.Direction);
        Assert.Equal("Swipe RIGHT", hints.Text);
        Assert.Equal(before, BoardModel.Capture(board.Player.Game).Describe(true));

        // One swipe on, the hint is cleared, and asked again it points at the next swipe of the line.
        board.Player.Swipe(new Vec3(1, 0, 0));
        hints.OnBoardChanged();
        Assert.Null(hints.Text);
        board.Player.Settle();
        await hints.Request();
        Assert.Equal('U', hints.Direction);
    }

    [Fact]
    public async Task Where_no_win_is_left_the_hint_says_so_and_points_at_undo()
    {
        // The ball stands in a corner: it can only be kicked against its own walls.
        using var board = Open(
            "#####",
            "#B..#",
            "#.G.#",
            "#..P#",
            "#####");
        var hints = new HintService(board.Player.Game, new LiveBoards(Board.Content));
        await hints.Request();
        Assert.True(hints.PointsAtUndo, hints.Text);
        Assert.Null(hints.Direction);
        Assert.Contains("undo", hints.Text);
    }

    [Fact]
    public async Task A_quick_search_that_runs_out_of_time_searches_again_with_patience_before_giving_up()
    {
        using var board = Open(RightThenUp);
        // No time at all for the quick search: the answer has to come from the patient one.
        var hints = new HintService(board.Player.Game, new LiveBoards(Board.Content)) { Options = StageSolver.HintOptions with { TimeLimit = TimeSpan.Zero } };
        await hints.Request();
        Assert.Equal('R', hints.Direction);

        // Without patience the same board has no hint.
        hints.OnBoardChanged();
        hints.PatientLimit = TimeSpan.Zero;
        await hints.Request();
        Assert.Null(hints.Direction);
        Assert.Equal("No hint found", hints.Text);
    }

    [Fact]
    public async Task A_hint_asked_while_a_keeper_is_mid_stride_is_replayed_from_exactly_there()
    {
        // The keeper walks across the ball's lane: the kick waits for it, from wherever it is now.
        using var board = LoadedBoard.FromSchema(Board.Content, Board.Schema(
            new[] { "#######", "#..G..#", "#..K..#", "#..B..#", "#..P..#", "#######" },
            (c, x, y) => c == 'K' ? Board.Route("3,3,0;5,3,0") : null));
        board.Player.Driver.RunFrames(7);
        using var log = Log.Capture();
        var hints = new HintService(board.Player.Game, new LiveBoards(Board.Content));
        await hints.Request();
        Assert.Equal('U', hints.Direction);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    // Two keepers, a cone and a coin; a keeper, a kicker and a coin; a referee. Asked at the start
    // and two swipes into the stored line, keepers mid-stride.
    [InlineData("gr9s1")]
    [InlineData("be5s1")]
    [InlineData("be10s3")]
    public async Task On_shipped_stages_the_hint_is_replayed_and_shown_from_the_start_and_from_the_middle(string stage)
    {
        using var board = LoadedBoard.Open(Board.Content, stage);
        var stored = LineStep.ParseLine(StageRecords.Load(Board.Content).Lines[stage]);
        foreach (var into in new[] { 0, 2 })
        {
            board.Play(stored.TakeWhile((_, i) => LineStep.Swipes(stored.Take(i)) < into).ToList());
            using var log = Log.Capture();
            var hints = new HintService(board.Player.Game, new LiveBoards(Board.Content));
            await hints.Request();
            Assert.True(hints.Direction is not null, $"{stage} +{into}: {hints.Text} {string.Join("; ", log.Messages)}");
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
    }

    [Fact]
    public async Task A_hint_whose_line_the_game_does_not_win_shows_nothing_and_is_logged_with_the_board_code()
    {
        using var board = Open(RightThenUp);
        using var log = Log.Capture();
        var hints = new HintService(board.Player.Game, new LiveBoards(Board.Content))
        {
            // A search that points left, into the wall, and promises a win by it.
            Search = (model, options, cancel) => StageSolver.Hint(model, options, cancel) with { Direction = 'L', Line = LineStep.ParseLine("L U R") },
        };
        await hints.Request();
        Assert.Null(hints.Direction);
        Assert.Null(hints.Text);
        Assert.False(hints.PointsAtUndo);
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.StartsWith("internal error: solver and game disagree", error);
        Assert.Contains("hint \"L U R\"", error);
        Assert.Matches("board code KS1\\.[A-Za-z0-9_-]+", error);
    }

    [Fact]
    public async Task A_search_cancelled_by_a_change_of_board_never_shows()
    {
        using var board = Open(RightThenUp);
        var hints = new HintService(board.Player.Game, new LiveBoards(Board.Content));
        var task = hints.Request();
        hints.OnBoardChanged();
        await task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(hints.Text);
        Assert.Null(hints.Direction);
    }
}
