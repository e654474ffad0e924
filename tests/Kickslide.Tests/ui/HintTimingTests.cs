using Game.UI;
using Kickslide.App;
using Kickslide.Solver;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.UI;

/// <summary>
/// A hint whose line begins with a wait keeps time with the board: it counts the wait down frame by
/// frame of play, says when to swipe, and is worked out again once that moment has passed.
/// </summary>
public sealed class HintTimingTests
{
    // The keeper walks across the ball's lane between the ball and the goal: the kick has to wait
    // until he has passed.
    private static LoadedBoard KeeperInTheLane() => LoadedBoard.FromSchema(Board.Content, Board.Schema(
        new[] { "#######", "#..G..#", "#..K..#", "#..B..#", "#..P..#", "#######" },
        (c, x, y) => c == 'K' ? Board.Route("1,3,0;5,3,0") : null));

    private static void Play(LoadedBoard board, HintService hints, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            board.Player.Driver.RunFrame();
            hints.FollowTime();
        }
    }

    [Fact]
    public async Task The_wait_runs_down_with_the_keeper_and_a_swipe_when_it_says_now_wins()
    {
        using var board = KeeperInTheLane();
        var hints = new HintService(board.Player.Game, new LiveBoards(Board.Content));
        await hints.Request();
        var wait = Assert.IsType<int>(hints.WaitLeftFrames);
        Assert.True(wait > 10, $"the line should start with a wait: {hints.Text}");
        Assert.Equal(1f, hints.WaitLeftShare);
        Assert.Matches(@"^Swipe UP in \d\.\ds$", hints.Text);

        Play(board, hints, 10);
        Assert.Equal(wait - 10, hints.WaitLeftFrames);
        // A paused board does not use the wait up: the keeper stands still too.
        board.Player.Game.IsPaused = true;
        Play(board, hints, 20);
        board.Player.Game.IsPaused = false;
        Assert.Equal(wait - 10, hints.WaitLeftFrames);

        Play(board, hints, wait - 11);
        Assert.Equal("Swipe UP in 0.1s", hints.Text);
        Play(board, hints, 1);
        Assert.Equal(0, hints.WaitLeftFrames);
        Assert.Equal("Swipe UP now", hints.Text);
        board.Player.Swipe(new Vec3(0, 0, 1));
        board.Player.Settle();
        Assert.Equal(Game.StageOutcome.Won, board.Player.Outcome);
    }

    [Fact]
    public async Task Once_the_moment_has_passed_the_hint_is_worked_out_again_from_the_board_as_it_then_stands()
    {
        using var board = KeeperInTheLane();
        var hints = new HintService(board.Player.Game, new LiveBoards(Board.Content));
        await hints.Request();
        var wait = hints.WaitLeftFrames!.Value;

        Play(board, hints, wait + HintService.LateFrames);
        Assert.Equal("Swipe UP now", hints.Text);
        Play(board, hints, 1);
        Assert.True(hints.IsSearching, hints.Text);
        Assert.Equal("Thinking…", hints.Text);
    }

    /// <summary>The keeper walks on while the search runs: an answer that comes back past its moment is not shown but asked again.</summary>
    [Fact]
    public async Task An_answer_that_comes_back_too_late_is_asked_again_and_the_new_one_counts_from_its_own_board()
    {
        using var board = KeeperInTheLane();
        using var gate = new SemaphoreSlim(0);
        var hints = new HintService(board.Player.Game, new LiveBoards(Board.Content))
        {
            Search = (model, options, cancel) =>
            {
                gate.Wait(cancel);
                return StageSolver.Hint(model, options, cancel);
            },
        };
        var first = hints.Request();
        // Longer than any wait the keeper's round can ask for, and more.
        Play(board, hints, 60 * 4);
        gate.Release();
        await first;
        Assert.True(hints.IsSearching, $"a late answer should have been asked again: {hints.Text}");
        Assert.Null(hints.Direction);

        gate.Release();
        while (hints.IsSearching) await Task.Delay(10);
        var direction = Assert.IsType<char>(hints.Direction);
        Play(board, hints, hints.WaitLeftFrames ?? 0);
        board.Player.Swipe(direction switch { 'U' => Vec3.UnitZ, 'D' => -Vec3.UnitZ, 'L' => -Vec3.UnitX, _ => Vec3.UnitX });
        board.Player.Settle();
        Assert.Equal(Game.StageOutcome.Won, board.Player.Outcome);
    }
}
