using Game.UI;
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
        var hints = new HintService(board.Player.Game, Board.Content);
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
        var hints = new HintService(board.Player.Game, Board.Content);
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
        var hints = new HintService(board.Player.Game, Board.Content) { Options = StageSolver.HintOptions with { TimeLimit = TimeSpan.Zero } };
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
    public void A_search_cancelled_by_a_change_of_board_never_shows()
    {
        using var board = Open(RightThenUp);
        var hints = new HintService(board.Player.Game, Board.Content);
        var task = hints.Request();
        hints.OnBoardChanged();
        task.Wait(TimeSpan.FromSeconds(10));
        Assert.Null(hints.Text);
        Assert.Null(hints.Direction);
    }
}
