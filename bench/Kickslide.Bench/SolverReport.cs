using System.Globalization;
using System.Diagnostics;
using Kickslide.App;
using Kickslide.Solver;
using StageSolver = Kickslide.Solver.StageSolver;

namespace Kickslide.Bench;

/// <summary>
/// `solver-report`: the solver's figures in one run, quicker than the full benchmarks — states per
/// second on the keeper board, the time to solve the whole campaign, and how the cost grows with
/// board size and par.
/// </summary>
internal static class SolverReport
{
    /// <param name="quick">States per second and the optimal campaign only (no fair hunt, no growth boards).</param>
    public static void Run(TextWriter o, bool quick = false)
    {
        Warm();
        using (var board = SolverBoards.KeeperBoard())
        {
            var r = Best(() => StageSolver.Solve(board.Model, new SolveOptions { Fair = false, MaxStates = 300_000 }));
            o.WriteLine($"10x12, two balls, patrolling keeper: {r.OutcomeText} par {r.Par?.ToString(CultureInfo.InvariantCulture) ?? "-"}, {r.States:N0} states in {r.Seconds:0.000} s = {r.States / r.Seconds:N0} states/s");
        }

        var total = 0.0;
        var fairTotal = 0.0;
        var states = 0L;
        o.WriteLine("stage   size   par fair  states     solve s  fair s");
        foreach (var name in SolverBoards.Campaign())
        {
            using var board = LoadedBoard.Open(SolverBoards.Content, name);
            var r = StageSolver.Solve(board.Model, new SolveOptions { Fair = false });
            var f = quick ? r : StageSolver.Solve(board.Model, new SolveOptions { Fair = true });
            total += r.Seconds;
            fairTotal += f.Seconds;
            states += r.States;
            o.WriteLine($"{name,-7} {board.Model.Width,2}x{board.Model.Height,-3} {r.Par,3} {f.FairPar?.ToString(CultureInfo.InvariantCulture) ?? "-",4} {r.States,8:N0} {r.Seconds,10:0.000} {f.Seconds,7:0.000}");
        }
        o.WriteLine($"campaign: optimal {total:0.00} s ({states:N0} states, {states / total:N0} states/s); with fair lines {fairTotal:0.00} s");
        if (quick) return;

        // Random boards of each size, the solvable ones ordered by par: how states and time grow.
        o.WriteLine("growth (no keeper): side, boards solved, then par: states, seconds for the longest ones");
        foreach (var n in new[] { 8, 12, 16 })
        {
            var solved = new List<SolveResult>();
            for (var seed = 1; seed <= 150; seed++)
            {
                using var board = LoadedBoard.FromSchema(SolverBoards.Content, SolverBoards.Schema(SolverBoards.Winding(n, seed)));
                var r = StageSolver.Solve(board.Model, new SolveOptions { Fair = false, MaxStates = 1_000_000 });
                if (r.Par is not null) solved.Add(r);
            }
            var top = solved.OrderByDescending(r => r.Par).ThenByDescending(r => r.States).Take(6).ToList();
            o.WriteLine($"{n,3}x{n}: {solved.Count} solved; " + string.Join("; ", top.Select(r => $"par {r.Par}: {r.States:N0} states, {r.Seconds:0.000} s")));
        }
    }

    private static void Warm()
    {
        using var board = SolverBoards.KeeperBoard();
        StageSolver.Solve(board.Model, new SolveOptions { Fair = false, MaxStates = 20_000 });
    }

    private static SolveResult Best(Func<SolveResult> run)
    {
        SolveResult? best = null;
        for (var i = 0; i < 3; i++)
        {
            var r = run();
            if (best is null || r.Seconds < best.Seconds) best = r;
        }
        return best!;
    }
}
