/*
 * Tests StageChecks by drawing a board as text, turning it into a model through the lab and
 * comparing the verdicts with exact values. Checks that judge lines or pieces take par as an
 * argument, so par is solved or known before they are called. Rows are drawn top to bottom while
 * cells count from 0,0 at the bottom left, so K in the second of six rows stands on 0,4. xUnit
 * builds a new instance, and so a new lab, for each test, while the content store is static and
 * shared.
 */
using Engine;
using Kickslide.Campaign;
using Kickslide.Editor;
using Kickslide.Solver;

namespace Kickslide.Tests.Campaign;

/// <summary>The content checks on small drawn boards, each built so that one check decides it.</summary>
public sealed class StageChecksTests : IDisposable
{
    private static readonly ContentStore Content = new(ContentStore.Locate());
    private readonly BoardLab _lab = new(Content);

    public void Dispose() => _lab.Dispose();

    /// <summary>
    /// A board that cannot become a model throws with the lab's own error text, so a badly drawn
    /// fixture stops here and not in a later assertion.
    /// </summary>
    private BoardModel Model(EditorBoard board) => _lab.Model(board, out var error) ?? throw new InvalidOperationException(error);

    [Fact]
    public void A_cone_off_every_line_is_named_idle_and_the_pieces_that_count_are_not()
    {
        var board = BoardText.Parse(
            ".G...",
            ".....",
            ".....",
            "o..B.",
            ".....",
            "...P.");
        var solved = StageSolver.Solve(Model(board), new SolveOptions { Fair = false });
        // Par is pinned first because the literal 4 handed to IdlePieces below has to be this
        // board's par.
        Assert.Equal(4, solved.Par);
        var idle = StageChecks.IdlePieces(_lab, board, 4, needsWait: false, new CheckOptions()).ToList();
        Assert.Equal(new[] { "the cone on 0,2 does not matter" }, idle);
    }

    [Fact]
    public void Optimal_lines_are_counted_up_to_the_cap()
    {
        var one = BoardText.Parse(
            "..G..",
            ".....",
            "..B..",
            ".....",
            "..P..");
        Assert.Equal(1, StageChecks.CountOptimalLines(Model(one), 1, 3, 100_000));

        // Found by the generator: the referee lets the ball round it on either side.
        var two = BoardText.Parse(
            ".....G.",
            ".......",
            ".......",
            "....B..",
            ".X.....",
            ".......",
            "....P..",
            ".......",
            ".......");
        var par = StageSolver.Solve(Model(two), new SolveOptions { Fair = false }).Par!.Value;
        Assert.Equal(2, StageChecks.CountOptimalLines(Model(two), par, 3, 100_000));
        // The same board holds two optimal lines, so a cap of 1 returns 1: a result equal to the
        // cap means "at least this many".
        Assert.Equal(1, StageChecks.CountOptimalLines(Model(two), par, 1, 100_000));
    }

    [Fact]
    public void Turns_that_move_no_ball_are_walks_and_an_open_board_is_won_by_random_play()
    {
        var board = BoardText.Parse(
            "..G..",
            ".....",
            "..B..",
            ".....",
            "..P..");
        var model = Model(board);
        // The pair is (turns that move a ball, walks). "R L" only runs along the bottom row, two
        // rows under the ball, giving (0, 2); "U" runs up the ball's column and kicks it, giving
        // (1, 0).
        Assert.Equal((0, 2), StageChecks.BallTurns(model, LineStep.ParseLine("R L")));
        Assert.Equal((1, 0), StageChecks.BallTurns(model, LineStep.ParseLine("U")));
        Assert.True(StageChecks.RandomWinShare(model, new CheckOptions()) > 0.10, "random swipes win a board this open");
    }

    /// <summary>
    /// Returns a board whose goalkeepers all carry the given route; other entities pass through
    /// unchanged. Only the route is replaced, so a keeper keeps the cell it was drawn on.
    /// </summary>
    private static EditorBoard WithRoute(EditorBoard board, params Game.Grid.GridPosition[] route) =>
        board.With(board.Entities.Select(e => e.Template == "goalkeeper" ? e with { Route = System.Collections.Immutable.ImmutableArray.Create(route) } : e));

    [Fact]
    public void A_goalkeeper_that_only_times_a_swipe_is_sound_but_falls_short_of_the_design_rule()
    {
        var rows = new[]
        {
            "..G...",
            "K.....",
            "......",
            "..B...",
            "......",
            "..P...",
        };
        // Walking across the shot, it at most decides when the player may shoot: the line is still "U".
        var timing = WithRoute(BoardText.Parse(rows), new Game.Grid.GridPosition(0, 4), new Game.Grid.GridPosition(3, 4));
        var keeper = timing.Entities.IndexOf(timing.Entities.First(e => e.Template == "goalkeeper"));
        Assert.Equal((1, false), StageChecks.WithoutPiece(_lab, timing, keeper, 100_000, 3)!.Value);
        // A needed wait is enough for the content checks; the design rule names it.
        Assert.Empty(StageChecks.IdlePieces(_lab, timing, 1, needsWait: true, new CheckOptions()));
        // Only needsWait differs from the call above: the keeper counts when the stage is meant to
        // need a wait, and is named idle when it is not.
        Assert.Equal(new[] { "the goalkeeper on 0,4 does not matter" }, StageChecks.IdlePieces(_lab, timing, 1, needsWait: false, new CheckOptions()).ToList());
        var report = StageChecks.Check(_lab, timing, new CheckOptions { FirstLevel = true });
        Assert.DoesNotContain(report.Failures, f => f.Contains("goalkeeper"));
        Assert.Equal(new[] { "the goalkeeper on 0,4 changes neither par nor the optimal lines: it only times the swipes" }, report.DesignFailures);
        // Emptying the failures leaves the design failure as the reason for Ok being false, so
        // this shows that a design failure is enough to refuse a stage.
        Assert.False((report with { Failures = Array.Empty<string>() }).Ok, "the generator keeps only stages that meet the design rule");
        Assert.Empty(StageChecks.Check(_lab, timing, new CheckOptions { FirstLevel = true, Design = false }).DesignFailures);

        // Standing in the shot's column for good, it closes the short route: par is another.
        var wall = WithRoute(BoardText.Parse(rows), new Game.Grid.GridPosition(2, 4), Game.Grid.GridPosition.Undefined);
        // The new route does not move the keeper's start, which is still 0,4 from the drawing, so
        // its cell is set to 2,4 too, between the ball on 2,2 and the goal on 2,5.
        wall = wall.With(wall.Entities.Select(e => e.Template == "goalkeeper" ? e with { Cell = new Game.Grid.GridPosition(2, 4) } : e));
        var par = StageSolver.Solve(Model(wall), new SolveOptions { Fair = false }).Par;
        // A null par, meaning no solution was found, passes here as well, which is why the next
        // call falls back to 0.
        Assert.NotEqual(1, par);
        Assert.Empty(StageChecks.KeeperOnlyTimes(_lab, wall, par ?? 0, new CheckOptions()));
    }
}
