/*
 * Checks the verdict shown for a board: its par and fair par, or why it has none. The first tests
 * run SolverVerdict on small boards, once with a search function that lies, to see that a wrong
 * solution line is caught. The later ones put stub judges behind VerdictScheduler, which runs them
 * away from the calling thread, and control when each answers. Those tests depend on signals
 * between threads, and their waits are bounded so that a failure ends the test instead of hanging
 * it.
 */
using Engine;
using Kickslide.Editor;
using Kickslide.Solver;
using Kickslide.Tests.Fixtures;
using Microsoft.Extensions.Logging;
using StageSolver = Kickslide.Solver.StageSolver;

namespace Kickslide.Tests.Editor;

public class VerdictTests
{
    /// <summary>
    /// In the second board the player stands one column right of the ball and below it, so it must
    /// first swipe left into the ball's column and then up, which makes two. In the third, walls
    /// cut the ball off from the goal.
    /// </summary>
    [Theory]
    [InlineData("par 1 · fair 1", new[] { "G", ".", "B", "P" })]
    [InlineData("par 2 · fair 2", new[] { "G.", "B.", "..", ".P" })]
    [InlineData("no win", new[] { "G#", "##", "BP" })]
    [InlineData("no ball", new[] { "G..", "P.." })]
    public void The_search_gives_the_par_of_a_board_or_says_why_there_is_none(string line, string[] rows)
    {
        var verdict = new SolverVerdict(Board.Content).Judge(BoardText.Parse(rows), CancellationToken.None);
        Assert.Equal(line, verdict.Line);
    }

    [Fact]
    public void The_solver_gives_par_first_then_the_fair_par_and_says_when_its_bound_is_too_small()
    {
        var seen = new List<string>();
        var board = BoardText.Parse("G.", "B.", "..", ".P");
        var final = new SolverVerdict(Board.Content).Judge(board, CancellationToken.None, v => seen.Add(v.Line));
        // The callback gets the interim answer only; the final verdict is the return value and is
        // not reported through it as well.
        Assert.Equal(new[] { "par 2 · fair …" }, seen);
        Assert.Equal("par 2 · fair 2", final.Line);
        // Tokens starting with W do not count towards the par, so they are left out before
        // comparing with 2.
        Assert.Equal(2, final.Solution.Split(' ').Count(t => !t.StartsWith('W')));

        var wide = BoardText.Parse(
            "#....G....",
            "..........",
            "....K.....",
            "..B.......",
            "..........",
            ".....P....");
        // With at most 3 states the search stops before it has an answer, and that must read
        // differently from "no win", which is a proven result.
        Assert.Equal("too big to prove", new SolverVerdict(Board.Content, maxStates: 3).Judge(wide, CancellationToken.None).Line);
    }

    [Theory]
    // The par's own line is refuted: no par is ever shown.
    [InlineData(false, new string[0])]
    // The par holds, the fair line does not: the par shows while the fair line is sought, then the error.
    [InlineData(true, new[] { "par 2 · fair …" })]
    public void A_line_the_game_does_not_win_as_promised_is_shown_as_an_internal_error_with_the_board_code(bool onlyFairLies, string[] firstAnswers)
    {
        var board = BoardText.Parse("G.", "B.", "..", ".P");
        using var log = Log.Capture();
        // Runs the real solver and swaps only the solution lines, leaving the rest of the result
        // as found. The par is sought with options.Fair off and the fair line with it on, so
        // passing the first result through untouched makes the fair line the only lie.
        var liar = new SolverVerdict(Board.Content, search: (model, options, cancel) =>
        {
            var r = StageSolver.Solve(model, options, cancel);
            if (onlyFairLies && !options.Fair) return r;
            // Two swipes, as par says, but the wrong two: the player walks off up the empty column.
            return r with { Solution = "U L", SolutionSteps = LineStep.ParseLine("U L"), FairSolution = "U L", FairSteps = LineStep.ParseLine("U L") };
        });
        var seen = new List<string>();
        var verdict = liar.Judge(board, CancellationToken.None, v => seen.Add(v.Line));
        Assert.Equal(firstAnswers, seen);
        Assert.Equal(VerdictKind.Disagreement, verdict.Kind);
        // The detail is the board's share code, so the board behind the disagreement can be
        // rebuilt from the message or from the log.
        Assert.Equal(ShareCode.Encode(board), verdict.Detail);
        Assert.Equal($"internal error: solver and game disagree · {ShareCode.Encode(board)}", verdict.Line);
        Assert.DoesNotContain("par", verdict.Line);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(verdict.Detail));
    }

    [Fact]
    public void A_cancelled_search_ends_without_an_answer()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        // The token is cancelled before Judge begins, on a board that would otherwise give par 1.
        // ThrowsAny also accepts subclasses such as TaskCanceledException.
        Assert.ThrowsAny<OperationCanceledException>(() =>
            new SolverVerdict(Board.Content).Judge(BoardText.Parse("G", ".", "B", "P"), cancel.Token));
    }

    [Fact]
    public void The_verdict_line_reads_as_authors_expect()
    {
        // Seven tokens, of which W0.5 is not counted, give par 6; the fair par is passed in as a
        // number.
        Assert.Equal("par 6 · fair 7", Verdict.Solved("R U W0.5 L D R U", 7).Line);
        Assert.Equal("too big to prove", Verdict.TooBig.Line);
        Assert.Equal("no win", Verdict.NoWin.Line);
        Assert.Equal("par 6 · fair …", (Verdict.Solved("R U L D R U") with { FairPending = true }).Line);
    }

    /// <summary>Gives par at once and the fair par when let go.</summary>
    private sealed class TwoStep : IBoardVerdict, IDisposable
    {
        public readonly ManualResetEventSlim Release = new();

        public Verdict Judge(EditorBoard board, CancellationToken cancel, Action<Verdict>? progress = null)
        {
            progress?.Invoke(Verdict.Solved("U U") with { FairPending = true });
            // Holds the final answer back until the test sets Release. Cancelling throws out of
            // the wait; after 20 seconds without a signal it goes on to the final answer.
            Release.Wait(TimeSpan.FromSeconds(20), cancel);
            return Verdict.Solved("U U", fairPar: 3);
        }

        public void Dispose() => Release.Dispose();
    }

    [Fact]
    public async Task A_first_answer_shows_while_the_fair_line_is_still_searched()
    {
        using var verdict = new TwoStep();
        // Declared after the judge so that it is disposed first, while the event its search may be
        // waiting on still exists.
        using var scheduler = new VerdictScheduler(verdict);
        scheduler.Request(EditorBoard.Empty(3, 3));
        // The interim answer does not complete Pending, so Current is polled. The 10 second limit
        // is shorter than the judge's 20, so the final answer cannot come by itself during this
        // wait.
        Assert.True(SpinWait.SpinUntil(() => scheduler.Current.Line == "par 2 · fair …", TimeSpan.FromSeconds(10)));
        verdict.Release.Set();
        await scheduler.Pending.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("par 2 · fair 3", scheduler.Current.Line);
    }

    /// <summary>Blocks the first board until it is cancelled; answers the others at once.</summary>
    private sealed class Slow : IBoardVerdict, IDisposable
    {
        public readonly ManualResetEventSlim FirstStarted = new();
        /// <summary>
        /// Written on the search's thread and polled from the test's, hence volatile.
        /// </summary>
        public volatile bool FirstCancelled;
        private int _calls;

        public Verdict Judge(EditorBoard board, CancellationToken cancel, Action<Verdict>? progress = null)
        {
            // Calls may overlap, since the second board can be judged while the first is still
            // unwinding, so the count is atomic.
            if (Interlocked.Increment(ref _calls) == 1)
            {
                FirstStarted.Set();
                try
                {
                    // Wait() wraps the cancellation in an AggregateException. The handler records
                    // it and then throws a plain OperationCanceledException, as a cancelled judge
                    // is expected to.
                    Task.Delay(TimeSpan.FromSeconds(20), cancel).Wait();
                }
                catch (AggregateException)
                {
                    FirstCancelled = true;
                    cancel.ThrowIfCancellationRequested();
                }
                return Verdict.Solved("U U U");
            }
            // The par equals the board's width, so the verdict tells which board was answered:
            // width 2 gives "R R", par 2. The first board would give par 3 if it were never
            // cancelled.
            return Verdict.Solved(string.Join(' ', Enumerable.Repeat("R", board.Size.Width)));
        }

        public void Dispose() => FirstStarted.Dispose();
    }

    [Fact]
    public async Task A_new_board_cancels_the_search_of_the_one_before_and_only_its_answer_is_kept()
    {
        using var slow = new Slow();
        using var scheduler = new VerdictScheduler(slow);
        scheduler.Request(EditorBoard.Empty(9, 9));
        // The first search must be running before the second request is made; otherwise the second
        // board could become call number one and block.
        Assert.True(slow.FirstStarted.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(VerdictKind.Working, scheduler.Current.Kind);
        scheduler.Request(EditorBoard.Empty(2, 9));
        await scheduler.Pending.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("par 2", scheduler.Current.Line);
        // The second answer can arrive before the first search has noticed its cancellation, so
        // this waits for the flag. The line is then checked again, to show that the late end of
        // the first search did not replace the kept answer.
        SpinWait.SpinUntil(() => slow.FirstCancelled, TimeSpan.FromSeconds(10));
        Assert.True(slow.FirstCancelled);
        Assert.Equal("par 2", scheduler.Current.Line);
    }
}
