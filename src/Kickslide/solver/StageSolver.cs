using System.Diagnostics;

namespace Kickslide.Solver;

/// <summary>
/// Proves stages. The search is breadth first over swipes and, inside one swipe count, cheapest
/// first over waiting, so the first win found has the fewest swipes and, among those, the least
/// waiting. Waits of a quarter second are offered wherever something moves on its own, up to one
/// full patrol cycle between two swipes; every swipe is played at the first idle frame.
/// States are exact: a goalkeeper a fraction of a cell further on is another state.
/// Safe to call from any thread: it works on its own copy of the model.
/// </summary>
public static class StageSolver
{
    private static readonly (int Dx, int Dy, char Token)[] Swipes = { (1, 0, 'R'), (-1, 0, 'L'), (0, 1, 'U'), (0, -1, 'D') };
    private const byte WaitMove = 4;

    // Fair candidates tested per swipe count; past that the hunt moves on to longer lines.
    private const int FairCandidatesPerLayer = 400;

    public static SolveResult Solve(BoardModel start, SolveOptions? options = null, CancellationToken cancel = default)
    {
        options ??= new SolveOptions();
        var clock = Stopwatch.StartNew();
        var sim = start.Clone();
        if (sim.IsInTurn && !sim.IsOver) sim.Settle();
        if (sim.IsWon) return new SolveResult(SolveOutcome.Solved, 0, "", 0, "", 1, clock.Elapsed.TotalSeconds) { SolutionSteps = Array.Empty<LineStep>(), FairSteps = Array.Empty<LineStep>() };
        if (sim.IsOver) return new SolveResult(SolveOutcome.Unsolvable, null, null, null, null, 1, clock.Elapsed.TotalSeconds);

        var size = sim.StateSize;
        var buf = new int[size];
        var store = new StateStore(size);
        sim.Save(buf, 0);
        sim.Canonicalize(buf, 0);
        var root = store.Add(buf, -1, 255, 0, 0, 0);
        var maxChain = sim.HasDynamic && options.WaitFrames > 0 ? (sim.PatrolCycleFrames + options.WaitFrames - 1) / options.WaitFrames : 0;

        var layer = new List<List<int>> { new() { root } };
        var wins = new List<(int Node, int Dir)>();
        IReadOnlyList<LineStep>? best = null;
        IReadOnlyList<LineStep>? fair = null;
        int? par = null;
        string? bound = null;
        var exhausted = false;

        for (var swipes = 0; swipes < options.MaxSwipes && bound is null; swipes++)
        {
            var next = new List<List<int>>();
            for (var w = 0; w < layer.Count && bound is null; w++)
            {
                var bucket = layer[w];
                for (var i = 0; i < bucket.Count; i++)
                {
                    if (cancel.IsCancellationRequested)
                    {
                        bound = "cancelled";
                        break;
                    }
                    if (store.Count >= options.MaxStates)
                    {
                        bound = "states";
                        break;
                    }
                    var n = bucket[i];
                    if (store.Expanded[n] || store.Wait[n] != w || store.Swipes[n] != swipes) continue;
                    store.Expanded[n] = true;
                    for (var d = 0; d < Swipes.Length; d++)
                    {
                        sim.Load(store.Arena, store.Offset(n));
                        sim.Swipe(Swipes[d].Dx, Swipes[d].Dy);
                        var settled = sim.Settle();
                        if (sim.IsWon)
                        {
                            if (options.RequireCoin is not { } coin || !sim.EntityAt(coin).Attached) wins.Add((n, d));
                            continue;
                        }
                        if (sim.IsOver || !settled) continue;
                        sim.Save(buf, 0);
                        sim.Canonicalize(buf, 0);
                        Offer(store, buf, n, (byte)d, swipes + 1, w, 0, next);
                    }
                    if (store.Chain[n] < maxChain)
                    {
                        sim.Load(store.Arena, store.Offset(n));
                        sim.RunFrames(options.WaitFrames);
                        if (sim.IsOver) continue; // caught while waiting
                        sim.Save(buf, 0);
                        sim.Canonicalize(buf, 0);
                        Offer(store, buf, n, WaitMove, swipes, w + 1, store.Chain[n] + 1, layer);
                    }
                }
            }
            if (bound is not null && wins.Count == 0) break;

            if (wins.Count > 0)
            {
                if (par is null)
                {
                    par = swipes + 1;
                    best = LineOf(store, wins[0].Node, wins[0].Dir, options.WaitFrames);
                }
                if (!options.Fair) break;
                var tested = 0;
                foreach (var (node, dir) in wins)
                {
                    if (cancel.IsCancellationRequested || tested++ >= FairCandidatesPerLayer) break;
                    var line = LineOf(store, node, dir, options.WaitFrames);
                    if (!IsFair(start, line, options)) continue;
                    fair = line;
                    break;
                }
                wins.Clear();
                if (fair is not null || swipes + 1 >= par + options.FairSlack) break;
            }
            if (next.All(b => b.Count == 0))
            {
                exhausted = true;
                break;
            }
            layer = next;
        }

        var seconds = clock.Elapsed.TotalSeconds;
        if (par is { } p)
        {
            return new SolveResult(SolveOutcome.Solved, p, LineStep.Format(best!), fair is null ? null : LineStep.Swipes(fair),
                fair is null ? null : LineStep.Format(fair), store.Count, seconds)
            {
                SolutionSteps = best,
                FairSteps = fair,
                ParWaitFrames = best!.Where(s => s.IsWait).Sum(s => s.WaitFrames),
                Bound = fair is null && options.Fair ? bound ?? "fair" : null,
            };
        }
        var outcome = exhausted && bound is null ? SolveOutcome.Unsolvable : SolveOutcome.Unknown;
        return new SolveResult(outcome, null, null, null, null, store.Count, seconds) { Bound = outcome == SolveOutcome.Unknown ? bound ?? "swipes" : null };
    }

    // Keeps, for each state, the fewest swipes and then the least waiting; a better offer for a
    // state not yet expanded replaces the old one (which is skipped when its bucket comes up).
    private static void Offer(StateStore store, int[] buf, int parent, byte move, int swipes, int wait, int chain, List<List<int>> buckets)
    {
        var found = store.Find(buf);
        if (found < 0)
        {
            Bucket(buckets, wait).Add(store.Add(buf, parent, move, swipes, wait, chain));
            return;
        }
        if (store.Expanded[found]) return;
        if (swipes > store.Swipes[found] || (swipes == store.Swipes[found] && wait >= store.Wait[found])) return;
        store.Parent[found] = parent;
        store.Move[found] = move;
        store.Swipes[found] = swipes;
        store.Wait[found] = wait;
        store.Chain[found] = chain;
        Bucket(buckets, wait).Add(found);
    }

    private static List<int> Bucket(List<List<int>> buckets, int wait)
    {
        while (buckets.Count <= wait) buckets.Add(new List<int>());
        return buckets[wait];
    }

    private static IReadOnlyList<LineStep> LineOf(StateStore store, int node, int lastDir, int waitFrames)
    {
        var reversed = new List<LineStep> { LineStep.Move(Swipes[lastDir].Token) };
        for (var n = node; store.Parent[n] >= 0; n = store.Parent[n])
        {
            var m = store.Move[n];
            reversed.Add(m == WaitMove ? LineStep.Wait(waitFrames) : LineStep.Move(Swipes[m].Token));
        }
        reversed.Reverse();
        // Runs of waits become one step.
        var line = new List<LineStep>();
        foreach (var s in reversed)
        {
            if (s.IsWait && line.Count > 0 && line[^1].IsWait) line[^1] = LineStep.Wait(line[^1].WaitFrames + s.WaitFrames);
            else line.Add(s);
        }
        return line;
    }

    /// <summary>How a line ends when played from <paramref name="start"/>, each swipe at the first idle frame.</summary>
    public static LineOutcome Play(BoardModel start, IReadOnlyList<LineStep> line, Func<int, int>? delayBeforeSwipe = null)
    {
        var sim = start.Clone();
        var swipeIndex = 0;
        foreach (var s in line)
        {
            if (sim.IsOver) break;
            if (s.IsWait)
            {
                sim.RunFrames(s.WaitFrames);
                continue;
            }
            if (delayBeforeSwipe is not null)
            {
                sim.RunFrames(delayBeforeSwipe(swipeIndex));
                if (sim.IsOver) break;
            }
            swipeIndex++;
            sim.Swipe(s.Dx, s.Dy);
            if (!sim.Settle()) return LineOutcome.Stuck;
        }
        return sim.IsWon ? LineOutcome.Won : sim.IsOver ? LineOutcome.Lost : LineOutcome.Playing;
    }

    /// <summary>
    /// A line is fair when it still wins in every one of the replays that add an independent
    /// random delay (0 to half a second, whole frames) before each of its swipes. Seeded, so the
    /// verdict is the same on every run.
    /// </summary>
    public static bool IsFair(BoardModel start, IReadOnlyList<LineStep> line, SolveOptions? options = null)
    {
        options ??= new SolveOptions();
        if (Play(start, line) != LineOutcome.Won) return false;
        // Nothing moves on its own: when a swipe comes does not matter.
        if (!start.HasDynamic) return true;
        var random = new Random(options.FairSeed);
        for (var r = 0; r < options.FairReplays; r++)
            if (Play(start, line, _ => random.Next(0, options.FairMaxDelayFrames + 1)) != LineOutcome.Won) return false;
        return true;
    }

    /// <summary>
    /// The next swipe of a fair optimal line from the board as it stands (an optimal one when no
    /// fair line is known), or why there is none. Never touches the game: it works on the model.
    /// </summary>
    public static HintResult Hint(BoardModel now, SolveOptions? options = null, CancellationToken cancel = default)
    {
        options ??= new SolveOptions { MaxStates = 300_000, FairSlack = 2 };
        var r = Solve(now, options, cancel);
        var line = r.FairSteps ?? r.SolutionSteps;
        if (r.Outcome == SolveOutcome.Solved && line is { Count: > 0 })
        {
            var wait = 0;
            foreach (var s in line)
            {
                if (!s.IsWait) return new HintResult(HintKind.Swipe, s.Swipe, wait, r.FairSteps is not null, r);
                wait += s.WaitFrames;
            }
        }
        return new HintResult(r.Outcome == SolveOutcome.Unsolvable ? HintKind.NoWin : HintKind.Unknown, null, 0, false, r);
    }
}

public enum LineOutcome { Won, Lost, Playing, Stuck }
