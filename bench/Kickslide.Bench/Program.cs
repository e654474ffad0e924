/*
 * Picks one report by the first argument and runs it on the console, or hands the whole command
 * line to BenchmarkDotNet when no report name matches.
 */
using BenchmarkDotNet.Running;

namespace Kickslide.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["alloc-profile", ..])
        {
            AllocationProfile.Run(Console.Out);
            return;
        }
        if (args is ["hint-times", ..])
        {
            HintTimes.Run(Console.Out);
            return;
        }
        // Must stay ahead of the plain solver-report case, whose pattern also matches these
        // arguments and would run the full report.
        if (args is ["solver-report", "--quick", ..])
        {
            SolverReport.Run(Console.Out, quick: true);
            return;
        }
        if (args is ["solver-report", ..])
        {
            SolverReport.Run(Console.Out);
            return;
        }
        // The slice passes on whatever follows the verb as board files.
        if (args is ["board-limits", .. var files])
        {
            BoardLimitTimes.Run(Console.Out, files);
            return;
        }
        if (args is ["editor-verdict", ..])
        {
            EditorVerdictTimes.Run(Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
