using Kickslide.App;
using Kickslide.Solver;
using StageSolver = Kickslide.Solver.StageSolver;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Solver;

/// <summary>Boards drawn as text whose par is known by hand; every line found is replayed through the real turn loop.</summary>
// The debug check is one static hook: a search beside one that sets it would be checked (and slowed) too.
[Collection("solver debug check")]
public class StageSolverTests
{
    private static LoadedBoard Open(string[] rows, Func<char, int, int, string?>? characteristics = null) =>
        LoadedBoard.FromSchema(Board.Content, Board.Schema(rows, characteristics));

    private static string Keeper(string route, int speed) =>
        Board.Route(route) + $",{{\"Name\":\"Kinetic\",\"Attributes\":[{{\"Name\":\"Speed\",\"Value\":\"{speed}\"}}]}}";

    [Fact]
    public void Par_is_the_fewest_swipes_and_the_line_wins_in_the_turn_loop()
    {
        // Right along the bottom, up beside the ball, then the kick to the left: three swipes.
        using var board = Open(new[]
        {
            "######",
            "#G.B.#",
            "#....#",
            "#P...#",
            "######",
        });
        var r = StageSolver.Solve(board.Model);
        Assert.Equal(SolveOutcome.Solved, r.Outcome);
        Assert.Equal(3, r.Par);
        Assert.Equal("R U L", r.Solution);
        Assert.Equal(3, r.FairPar); // nothing moves on its own: every winning line is fair
        Assert.Equal(global::Game.StageOutcome.Won, board.Play(r.SolutionSteps!));
    }

    [Fact]
    public void A_board_that_needs_a_wait_is_solved_with_one()
    {
        // The keeper starts in the ball's lane and walks right: a kick at once is caught, a kick a
        // quarter of a second later passes behind it.
        using var board = Open(new[]
        {
            "#######",
            "#..G..#",
            "#..K..#",
            "#..B..#",
            "#..P..#",
            "#######",
        }, (c, x, y) => c == 'K' ? Board.Route("3,3,0;5,3,0") : null);
        Assert.Equal(LineOutcome.Lost, StageSolver.Play(board.Model, LineStep.ParseLine("U")));
        Assert.Equal(global::Game.StageOutcome.Lost, board.Play(LineStep.ParseLine("U")));

        var r = StageSolver.Solve(board.Model);
        Assert.Equal(1, r.Par);
        Assert.StartsWith("W", r.Solution);
        Assert.EndsWith("U", r.Solution);
        Assert.True(r.ParWaitFrames > 0);
        Assert.Equal(global::Game.StageOutcome.Won, board.Play(r.SolutionSteps!));
        Assert.Equal(1, r.FairPar);
        Assert.Equal(global::Game.StageOutcome.Won, board.Play(r.FairSteps!));
        Assert.True(StageSolver.IsFair(board.Model, r.FairSteps!));
    }

    [Fact]
    public void A_board_whose_only_wins_hang_on_the_frame_has_no_fair_line()
    {
        // The only way up is the middle lane, which a fast keeper crosses twice a second: it is
        // free for a quarter of a second at a time, less than a human's half second of slack.
        using var board = Open(new[]
        {
            "#####",
            "##G##",
            "##.##",
            "#K..#",
            "##.##",
            "##B##",
            "##P##",
            "#####",
        }, (c, x, y) => c == 'K' ? Keeper("1,4,0;3,4,0", 4) : null);
        var r = StageSolver.Solve(board.Model, new SolveOptions { FairSlack = 2 });
        Assert.Equal(SolveOutcome.Solved, r.Outcome);
        Assert.Equal(1, r.Par);
        Assert.Equal(global::Game.StageOutcome.Won, board.Play(r.SolutionSteps!));
        Assert.False(StageSolver.IsFair(board.Model, r.SolutionSteps!));
        Assert.Null(r.FairPar);
        Assert.Null(r.FairSolution);
    }

    [Fact]
    public void A_ball_in_a_corner_is_proven_unsolvable()
    {
        // The ball can only be pushed up or left, into the walls it stands against.
        using var board = Open(new[]
        {
            "#####",
            "#B..#",
            "#.G.#",
            "#..P#",
            "#####",
        });
        var r = StageSolver.Solve(board.Model);
        Assert.Equal(SolveOutcome.Unsolvable, r.Outcome);
        Assert.Null(r.Par);
        Assert.InRange(r.States, 2, 1000);
    }

    public static TheoryData<string, SolveOptions> Bounds => new()
    {
        { "states", new SolveOptions { MaxStates = 3 } },
        { "memory", new SolveOptions { MaxBytes = 64 << 10 } },
        { "time", new SolveOptions { TimeLimit = TimeSpan.Zero } },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_search_that_hits_a_bound_says_it_does_not_know_and_which(string bound, SolveOptions options)
    {
        using var board = Open(new[]
        {
            "######",
            "#G.B.#",
            "#....#",
            "#P...#",
            "######",
        });
        Assert.Equal(SolveOutcome.Solved, StageSolver.Solve(board.Model).Outcome);
        var r = StageSolver.Solve(board.Model, options);
        Assert.Equal(SolveOutcome.Unknown, r.Outcome);
        Assert.Equal(bound, r.Bound);
        Assert.Null(r.Par);
    }

    [Fact]
    public void The_memory_bound_holds_what_a_wide_search_allocates()
    {
        // Two keepers patrolling an open pitch with no way to the goal: every phase of their walk
        // is another state, so the search grows until a bound stops it.
        var rows = new List<string> { new('#', 22) };
        rows.Add("#" + "G" + new string('.', 19) + "#");
        for (var y = 0; y < 14; y++) rows.Add("#" + (y == 6 ? "K" + new string('.', 18) + "K" : new string('.', 20)) + "#");
        rows.Add("#" + new string('.', 9) + "PB" + new string('.', 9) + "#");
        rows.Add(new string('#', 22));
        var keepers = 0;
        using var board = Open(rows.ToArray(), (c, x, y) => c == 'K' ? Keeper(keepers++ == 0 ? "1,7,0;20,7,0" : "20,7,0;1,7,0", 3) : null);
        const long budget = 16 << 20;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var r = StageSolver.Solve(board.Model, new SolveOptions { MaxBytes = budget, Fair = false });
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("memory", r.Bound);
        // Every array the search grew, old and new, added up: what a doubling store allocates in all
        // is about twice what it holds at the end.
        Assert.True(allocated < 3 * budget, $"{allocated >> 20} MiB allocated under a bound of {budget >> 20} MiB ({r.States} states)");
    }

    [Fact]
    public void A_coin_off_every_short_line_is_still_found_on_a_longer_win()
    {
        // The quick win kicks straight up; the coin lies behind the player, a step back first.
        using var board = Open(new[]
        {
            "#####",
            "#.G.#",
            "#.B.#",
            "#.P.#",
            "#.C.#",
            "#####",
        });
        var coin = board.Model.Coins.Single();
        var quick = StageSolver.Solve(board.Model, new SolveOptions { Fair = false });
        Assert.Equal(1, quick.Par);
        var withCoin = StageSolver.Solve(board.Model, new SolveOptions { Fair = false, RequireCoin = coin });
        Assert.Equal(SolveOutcome.Solved, withCoin.Outcome);
        Assert.Equal("D U", withCoin.Solution);
        Assert.Equal(global::Game.StageOutcome.Won, board.Play(withCoin.SolutionSteps!));
    }

    [Theory]
    [InlineData("R W0.5 U", "R W0.5 U", 2)]
    [InlineData("W W0.25 L", "W W0.25 L", 1)]
    [InlineData("W0.75 D W0.25", "W0.75 D W0.25", 1)]
    public void Lines_read_and_write_the_wait_tokens(string text, string written, int swipes)
    {
        var steps = LineStep.ParseLine(text);
        Assert.Equal(written, LineStep.Format(steps));
        Assert.Equal(swipes, LineStep.Swipes(steps));
        Assert.Equal("W W0.25", LineStep.Format(new[] { LineStep.Wait(75) }));
    }

    [Theory]
    [InlineData("R W0.3 U")]
    [InlineData("X")]
    [InlineData("W2")]
    public void A_bad_token_is_refused_by_name(string text)
    {
        var e = Assert.Throws<FormatException>(() => LineStep.ParseLine(text));
        Assert.Contains('"' + text.Split(' ').First(t => !LineStep.TryParse(t, out _)) + '"', e.Message);
    }
}
