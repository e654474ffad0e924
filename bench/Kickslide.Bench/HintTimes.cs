using System.Diagnostics;
using Game.UI;
using Kickslide.App;
using Kickslide.Solver;

namespace Kickslide.Bench;

/// <summary>
/// `hint-times`: how long the in-game hint takes on every shipped stage, as the HUD asks it: from
/// the stage's start and again one swipe into its stored line (keepers mid-stride), the search and
/// the replay of its line through a turn loop of its own, and how long the frame that asked is held
/// (the board read on the main thread). Run: dotnet run -c Release --project bench/Kickslide.Bench -- hint-times
/// </summary>
internal static class HintTimes
{
    public static void Run(TextWriter o)
    {
        var totals = new List<double>();
        var replays = new List<double>();
        var frames = new List<double>();
        var shown = 0;
        var asked = 0;
        var names = SolverBoards.Campaign().ToList();
        var records = StageRecords.Load(SolverBoards.Content);
        // The first stage once more up front: its time is the one-off start-up of the code paths, not a hint's.
        foreach (var (name, warm) in names.Take(1).Select(n => (n, true)).Concat(names.Select(n => (n, false))))
        {
            using var board = LoadedBoard.Open(SolverBoards.Content, name);
            var stored = records.Lines.TryGetValue(name, out var l) ? LineStep.ParseLine(l) : Array.Empty<LineStep>();
            foreach (var into in new[] { 0, 1 })
            {
                board.Play(stored.TakeWhile((s, i) => stored.Take(i).Count(x => !x.IsWait) < into).ToList());
                if (board.Outcome != global::Game.StageOutcome.Playing) continue;
                var hints = new HintService(board.Player.Game, new LiveBoards(SolverBoards.Content));
                using var log = Engine.Log.Capture();
                var clock = Stopwatch.StartNew();
                var task = hints.Request();
                var frame = clock.Elapsed.TotalMilliseconds;
                task.Wait();
                if (warm) continue;
                foreach (var line in log.Lines.Where(x => x.Level >= Microsoft.Extensions.Logging.LogLevel.Warning)) o.WriteLine($"  {line.Level}: {line.Message}");
                asked++;
                if (hints.Direction is not null) shown++;
                totals.Add(hints.LastDuration.TotalMilliseconds);
                replays.Add(hints.LastReplayDuration.TotalMilliseconds);
                frames.Add(frame);
                o.WriteLine($"{name,-7} +{into}  {hints.LastDuration.TotalMilliseconds,7:0} ms (replay {hints.LastReplayDuration.TotalMilliseconds,5:0.0} ms, frame {frame,5:0.0} ms)  {hints.Text}");
            }
        }
        static string Spread(List<double> v)
        {
            v.Sort();
            return $"median {v[v.Count / 2]:0.0} ms, 90th {v[(int)(v.Count * 0.9)]:0.0} ms, max {v[^1]:0.0} ms";
        }
        o.WriteLine($"hints asked {asked}, arrows shown {shown}; whole answer {Spread(totals)}, {totals.Count(t => t <= 250)} within 250 ms; " +
                    $"replay {Spread(replays)}; main-thread read {Spread(frames)}");
    }
}
