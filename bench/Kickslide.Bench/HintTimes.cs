using System.Diagnostics;
using Kickslide.App;
using Kickslide.Solver;
using StageSolver = Kickslide.Solver.StageSolver;

namespace Kickslide.Bench;

/// <summary>`hint-times`: how long the in-game hint takes from the start of every shipped stage, and what it says.</summary>
internal static class HintTimes
{
    public static void Run(TextWriter o)
    {
        var times = new List<double>();
        foreach (var name in SolverBoards.Campaign())
        {
            using var board = LoadedBoard.Open(SolverBoards.Content, name);
            var clock = Stopwatch.StartNew();
            var h = StageSolver.Hint(board.Model);
            var ms = clock.Elapsed.TotalMilliseconds;
            times.Add(ms);
            o.WriteLine($"{name,-7} {ms,7:0} ms  {h.Kind} {h.Direction}{(h.Fair ? " (fair)" : "")}");
        }
        times.Sort();
        o.WriteLine($"hint: median {times[times.Count / 2]:0} ms, slowest {times[^1]:0} ms, {times.Count(t => t <= 200)} of {times.Count} within 200 ms");
    }
}
