using BenchmarkDotNet.Attributes;
using Kickslide.App;
using Kickslide.Solver;
using StageSolver = Kickslide.Solver.StageSolver;

namespace Kickslide.Bench;

/// <summary>
/// The solver: a bounded search of the 10×12 board with two balls and a patrolling keeper (states
/// per second = the search's stored states divided by the mean time; solver-report prints it), one
/// frame of the compact model, and a mid-sized campaign stage solved optimally.
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    public const int States = 100_000;

    private LoadedBoard _keeper = null!;
    private LoadedBoard _stage = null!;
    private BoardModel _frame = null!;

    [GlobalSetup]
    public void Setup()
    {
        _keeper = SolverBoards.KeeperBoard();
        _stage = LoadedBoard.Open(SolverBoards.Content, "be1s1");
        _frame = _keeper.Model.Clone();
        _frame.Swipe(0, 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _keeper.Dispose();
        _stage.Dispose();
    }

    [Benchmark(Description = "10x12 keeper board, 100 000 states")]
    public long KeeperBoardSearch() => StageSolver.Solve(_keeper.Model, new SolveOptions { Fair = false, MaxStates = States }).States;

    [Benchmark(Description = "be1s1 solved optimally")]
    public int? CampaignStage() => StageSolver.Solve(_stage.Model, new SolveOptions { Fair = false }).Par;

    [Benchmark(Description = "one model frame, keeper walking")]
    public bool ModelFrame()
    {
        _frame.Frame();
        return _frame.IsOver;
    }
}
