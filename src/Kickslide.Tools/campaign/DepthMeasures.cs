using Game.Grid;
using Kickslide.Editor;
using Kickslide.Solver;

namespace Kickslide.Campaign;

/// <summary>Bounds and seeds of the depth measures; the defaults are the campaign's.</summary>
public sealed record DepthOptions
{
    /// <summary>States the exploration may store; past it the figures are lower bounds.</summary>
    public int MaxStates { get; init; } = 150_000;

    /// <summary>Distinct optimal lines looked at, at most.</summary>
    public int MaxLines { get; init; } = 64;

    public int GreedyTries { get; init; } = 40;
    public int RandomTries { get; init; } = 200;
    public int Swipes { get; init; } = 20;

    /// <summary>A human's pause before each swipe, in frames: 0.3 to 1.5 s.</summary>
    public int MinPauseFrames { get; init; } = 18;
    public int MaxPauseFrames { get; init; } = 90;

    public int Seed { get; init; } = 20261224;
}

/// <summary>The depth measures of a stage (see <see cref="DepthReport"/>), read off its <see cref="DepthGraph"/>.</summary>
public static class DepthMeasures
{
    private static readonly (int Dx, int Dy)[] Dirs = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    public static DepthReport Measure(BoardModel start, EditorBoard board, IReadOnlyList<LineStep>? line, DepthOptions? options = null) =>
        Measure(new DepthGraph(start, (options ?? new DepthOptions()).MaxStates), start, board, line, options);

    public static DepthReport Measure(DepthGraph graph, BoardModel start, EditorBoard board, IReadOnlyList<LineStep>? line, DepthOptions? options = null)
    {
        options ??= new DepthOptions();
        var goals = board.Entities.Where(e => e.Template == "goal").Select(e => e.Cell).ToList();
        var dist = graph.Distances();

        var dead = new Dictionary<string, bool>();
        for (var n = 0; n < graph.Count; n++)
        {
            var p = graph.Position(n);
            var lost = dist[n] == int.MaxValue;
            dead[p] = dead.TryGetValue(p, out var was) ? was && lost : lost;
        }

        var firstMoves = 0;
        for (var d = 0; d < 4; d++)
        {
            if (graph.Wins(0, d)) firstMoves++;
            else if (graph.Edges(0).Where(e => e.Move == d).Select(e => e.Child).FirstOrDefault(-1) is var child and >= 0 && dist[child] != int.MaxValue)
                firstMoves++;
        }

        var lines = OptimalLines(graph, start, goals, options.MaxLines);
        return new DepthReport(
            dead.Count,
            graph.Complete,
            dead.Count(kv => kv.Value),
            firstMoves,
            line is null ? 0 : CounterIntuitive(start, goals, line),
            lines.Lines.Count,
            lines.Lines.Count(kv => kv.Value),
            GreedyWinShare(start, goals, options),
            RandomWinShare(start, options));
    }

    /// <summary>
    /// The distinct optimal lines (swipes only, in order) and, for each, whether some way of
    /// playing it never takes a ball further from its goal. <c>Complete</c> is false when the graph
    /// or the cap cut the count short.
    /// </summary>
    public static (Dictionary<string, bool> Lines, bool Complete) OptimalLines(DepthGraph graph, BoardModel start, IReadOnlyList<GridPosition> goals, int cap)
    {
        var dist = graph.Distances();
        var lines = new Dictionary<string, bool>();
        if (dist[0] >= int.MaxValue - 1) return (lines, graph.Complete);
        var far = new Dictionary<int, int[]>();
        int[] Far(int n) => far.TryGetValue(n, out var f) ? f : far[n] = BallDistances(graph.Load(n), goals);
        var budget = 200_000;
        var complete = graph.Complete;
        var path = new List<char>();
        var onPath = new HashSet<int>();

        void Walk(int n, int chain, bool counter)
        {
            if (--budget < 0 || lines.Count > cap) { complete = false; return; }
            var r = dist[n];
            if (r == 1)
                for (var d = 0; d < 4; d++)
                    if (graph.Wins(n, d))
                    {
                        path.Add(DepthGraph.Token(d));
                        var key = new string(path.ToArray());
                        lines[key] = (lines.TryGetValue(key, out var plain) && plain) || !counter;
                        path.RemoveAt(path.Count - 1);
                    }
            foreach (var (c, m) in graph.Edges(n))
            {
                if (onPath.Contains(c)) continue;
                if (m == DepthGraph.Wait)
                {
                    if (dist[c] != r || chain >= graph.MaxChain) continue;
                    onPath.Add(c);
                    Walk(c, chain + 1, counter);
                    onPath.Remove(c);
                    continue;
                }
                if (dist[c] != r - 1) continue;
                var away = Away(Far(n), Far(c));
                path.Add(DepthGraph.Token(m));
                onPath.Add(c);
                Walk(c, 0, counter || away);
                onPath.Remove(c);
                path.RemoveAt(path.Count - 1);
            }
        }

        onPath.Add(0);
        Walk(0, 0, false);
        if (lines.Count > cap) complete = false;
        return (lines, complete);
    }

    /// <summary>
    /// Up to <paramref name="cap"/> optimal lines as played, waits included (a quarter second per
    /// wait of the graph), each a different way to win in par swipes: the candidates a stored
    /// line is chosen from.
    /// </summary>
    public static List<IReadOnlyList<LineStep>> OptimalPlays(DepthGraph graph, int cap)
    {
        var dist = graph.Distances();
        var plays = new List<IReadOnlyList<LineStep>>();
        if (dist[0] >= int.MaxValue - 1) return plays;
        var path = new List<LineStep>();
        var onPath = new HashSet<int> { 0 };
        var budget = 100_000;

        void Walk(int n, int chain)
        {
            if (--budget < 0 || plays.Count >= cap) return;
            var r = dist[n];
            if (r == 1)
                for (var d = 0; d < 4 && plays.Count < cap; d++)
                    if (graph.Wins(n, d))
                        plays.Add(Merge(path.Append(LineStep.Move(DepthGraph.Token(d)))));
            foreach (var (c, m) in graph.Edges(n))
            {
                if (onPath.Contains(c) || plays.Count >= cap) continue;
                var wait = m == DepthGraph.Wait;
                if (wait ? dist[c] != r || chain >= graph.MaxChain : dist[c] != r - 1) continue;
                path.Add(wait ? LineStep.Wait(DepthGraph.WaitFrames) : LineStep.Move(DepthGraph.Token(m)));
                onPath.Add(c);
                Walk(c, wait ? chain + 1 : 0);
                onPath.Remove(c);
                path.RemoveAt(path.Count - 1);
            }
        }

        Walk(0, 0);
        return plays;
    }

    private static List<LineStep> Merge(IEnumerable<LineStep> steps)
    {
        var line = new List<LineStep>();
        foreach (var s in steps)
            if (s.IsWait && line.Count > 0 && line[^1].IsWait) line[^1] = LineStep.Wait(line[^1].WaitFrames + s.WaitFrames);
            else line.Add(s);
        return line;
    }

    /// <summary>Swipes of <paramref name="line"/> after which some ball on the board stands further from its nearest goal.</summary>
    public static int CounterIntuitive(BoardModel start, IReadOnlyList<GridPosition> goals, IReadOnlyList<LineStep> line)
    {
        var sim = start.Clone();
        var count = 0;
        foreach (var s in line)
        {
            if (sim.IsOver) break;
            if (s.IsWait)
            {
                sim.RunFrames(s.WaitFrames);
                continue;
            }
            var before = BallDistances(sim, goals);
            sim.Swipe(s.Dx, s.Dy);
            sim.Settle();
            if (Away(before, BallDistances(sim, goals))) count++;
        }
        return count;
    }

    // -1 for a ball off the board (scored): it is neither nearer nor further.
    private static int[] BallDistances(BoardModel sim, IReadOnlyList<GridPosition> goals)
    {
        var balls = sim.Balls;
        var d = new int[balls.Count];
        for (var i = 0; i < balls.Count; i++)
        {
            var b = sim.EntityAt(balls[i]);
            d[i] = !b.Attached || goals.Count == 0 ? -1 : goals.Min(g => Math.Abs(g.X - b.X) + Math.Abs(g.Y - b.Y));
        }
        return d;
    }

    private static bool Away(int[] before, int[] after)
    {
        for (var i = 0; i < before.Length; i++)
            if (before[i] >= 0 && after[i] > before[i]) return true;
        return false;
    }

    private static int Sum(int[] d) => d.Sum(x => Math.Max(0, x));

    /// <summary>
    /// A hand that never thinks ahead: it takes a winning swipe when there is one, never a swipe
    /// that loses on the spot, and otherwise the one that brings the balls nearest their goals
    /// (ties drawn by lot), with a human's pause before each swipe.
    /// </summary>
    public static double GreedyWinShare(BoardModel start, IReadOnlyList<GridPosition> goals, DepthOptions options)
    {
        var rng = new Random(options.Seed);
        var wins = 0;
        var probe = start.Clone();
        var buf = new int[start.StateSize];
        for (var t = 0; t < options.GreedyTries; t++)
        {
            var sim = start.Clone();
            for (var k = 0; k < options.Swipes && !sim.IsOver; k++)
            {
                sim.RunFrames(rng.Next(options.MinPauseFrames, options.MaxPauseFrames + 1));
                if (sim.IsOver) break;
                sim.Save(buf, 0);
                var best = new List<int>();
                var bestScore = int.MaxValue;
                var won = -1;
                for (var d = 0; d < 4; d++)
                {
                    probe.Load(buf, 0);
                    probe.Swipe(Dirs[d].Dx, Dirs[d].Dy);
                    var settled = probe.Settle();
                    if (probe.IsWon) { won = d; break; }
                    if (probe.IsOver || !settled) continue;
                    var score = Sum(BallDistances(probe, goals));
                    if (score < bestScore) { bestScore = score; best.Clear(); }
                    if (score == bestScore) best.Add(d);
                }
                var pick = won >= 0 ? won : best.Count > 0 ? best[rng.Next(best.Count)] : rng.Next(4);
                sim.Swipe(Dirs[pick].Dx, Dirs[pick].Dy);
                if (!sim.Settle()) break;
            }
            if (sim.IsWon) wins++;
        }
        return options.GreedyTries == 0 ? 0 : (double)wins / options.GreedyTries;
    }

    /// <summary>Random swipes, each after a human's pause (0.3 to 1.5 s): seeded, the same on every run.</summary>
    public static double RandomWinShare(BoardModel start, DepthOptions options)
    {
        var rng = new Random(options.Seed);
        var wins = 0;
        for (var t = 0; t < options.RandomTries; t++)
        {
            var sim = start.Clone();
            for (var k = 0; k < options.Swipes && !sim.IsOver; k++)
            {
                sim.RunFrames(rng.Next(options.MinPauseFrames, options.MaxPauseFrames + 1));
                if (sim.IsOver) break;
                var (dx, dy) = Dirs[rng.Next(4)];
                sim.Swipe(dx, dy);
                if (!sim.Settle()) break;
            }
            if (sim.IsWon) wins++;
        }
        return options.RandomTries == 0 ? 0 : (double)wins / options.RandomTries;
    }
}
