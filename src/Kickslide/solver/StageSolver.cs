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

    /// <summary>
    /// A grid as the turn loop would launch it (a template or schema built into a scene, an edited
    /// board). The model is read here, on the grid's thread; pass <see cref="BoardModel.FromGrid"/>'s
    /// model to the other overload to search on another thread.
    /// </summary>
    public static SolveResult Solve(Game.Grid.IGameGrid grid, SolveOptions? options = null, CancellationToken cancel = default) =>
        Solve(BoardModel.FromGrid(grid), options, cancel);

    public static SolveResult Solve(BoardModel start, SolveOptions? options = null, CancellationToken cancel = default)
    {
        options ??= new SolveOptions();
        var clock = Stopwatch.StartNew();
        var sim = start.Clone();
        if (sim.IsInTurn && !sim.IsOver) sim.Settle();
        if (sim.IsWon) return new SolveResult(SolveOutcome.Solved, 0, "", 0, "", 1, clock.Elapsed.TotalSeconds) { SolutionSteps = Array.Empty<LineStep>(), FairSteps = Array.Empty<LineStep>() };
        if (sim.IsOver) return new SolveResult(SolveOutcome.Unsolvable, null, null, null, null, 1, clock.Elapsed.TotalSeconds);

        var deadline = options.TimeLimit is { } limit ? clock.Elapsed + limit : (TimeSpan?)null;
        var main = Search(sim, 1, null, options, options.MaxStates, options.MaxSwipes, null, clock, deadline, cancel);
        var states = main.States;
        if (main.Line is not { } best)
        {
            var outcome = main.Exhausted && main.Bound is null ? SolveOutcome.Unsolvable : SolveOutcome.Unknown;
            return new SolveResult(outcome, null, null, null, null, states, clock.Elapsed.TotalSeconds)
            {
                Bound = outcome == SolveOutcome.Unknown ? main.Bound ?? "swipes" : null,
            };
        }

        var par = LineStep.Swipes(best);
        IReadOnlyList<LineStep>? fair = null;
        string? fairBound = null;
        if (options.Fair)
        {
            if (IsFair(sim, best, options)) fair = best;
            else
            {
                // Probe replays travel together through the search, so a line that one of them
                // loses is dropped as early as it fails; a win of them all is then checked in full.
                var probe = Search(sim, Math.Min(options.FairProbes, options.FairReplays), (r, j) => Delay(options, r, j), options,
                    options.MaxFairStates, par + options.FairSlack, line => IsFair(sim, line, options), clock, deadline, cancel);
                states += probe.States;
                fair = probe.Line;
                fairBound = fair is null ? probe.Bound ?? (probe.Exhausted ? "no fair line" : "swipes") : null;
            }
        }
        return new SolveResult(SolveOutcome.Solved, par, LineStep.Format(best), fair is null ? null : LineStep.Swipes(fair),
            fair is null ? null : LineStep.Format(fair), states, clock.Elapsed.TotalSeconds)
        {
            SolutionSteps = best,
            FairSteps = fair,
            ParWaitFrames = best.Where(s => s.IsWait).Sum(s => s.WaitFrames),
            Bound = fairBound,
        };
    }

    private sealed record SearchOutcome(IReadOnlyList<LineStep>? Line, long States, string? Bound, bool Exhausted);

    /// <summary>
    /// Breadth first over swipes, cheapest waiting first inside one swipe count. A node is the
    /// board as each of <paramref name="replays"/> copies of it stands, where copy r waits
    /// <paramref name="delay"/>(r, j) frames before its swipe j: one copy and no delay is the plain
    /// search; several are a line played by several hands at once. A line wins when every copy
    /// has won and <paramref name="accept"/> (if any) agrees; a loss of any copy drops it.
    /// </summary>
    private static SearchOutcome Search(BoardModel start, int replays, Func<int, int, int>? delay, SolveOptions options,
        int maxStates, int maxSwipes, Func<IReadOnlyList<LineStep>, bool>? accept,
        Stopwatch clock, TimeSpan? deadline, CancellationToken cancel)
    {
        var sim = start.Clone();
        var size = sim.StateSize;
        var width = size * replays;
        var buf = new int[width];
        var one = new int[size];
        sim.Save(one, 0);
        sim.Canonicalize(one, 0);
        for (var r = 0; r < replays; r++) Array.Copy(one, 0, buf, r * size, size);
        var store = new StateStore(width);
        var root = store.Add(buf, -1, 255, 0, 0, 0);
        var maxChain = sim.HasDynamic && options.WaitFrames > 0 ? (sim.PatrolCycleFrames + options.WaitFrames - 1) / options.WaitFrames : 0;
        var layer = new List<List<int>> { new() { root } };
        string? bound = null;
        var reuse = replays == 1 && delay is null && options.ReuseTurns && sim.HasDynamic && TurnReuse.Fits(sim) ? new TurnReuse(sim) : null;
        // Copies of a line played by several hands keep meeting the same boards with the same delay
        // before a swipe, in node after node: each such step is played once.
        var memo = replays > 1 ? new SnapshotMap(size + 1, size + 1) : null;
        var key = new int[size + 1];
        var accepted = 0;

        for (var swipes = 0; swipes < maxSwipes; swipes++)
        {
            var next = new List<List<int>>();
            for (var w = 0; w < layer.Count; w++)
            {
                var bucket = layer[w];
                for (var i = 0; i < bucket.Count; i++)
                {
                    if (cancel.IsCancellationRequested) return new SearchOutcome(null, store.Count, "cancelled", false);
                    if (deadline is { } due && (i & 63) == 0 && clock.Elapsed > due) return new SearchOutcome(null, store.Count, "time", false);
                    if (store.Count >= maxStates) return new SearchOutcome(null, store.Count, "states", false);
                    if (store.PeakFor(Swipes.Length + 1) + (reuse?.Bytes ?? 0) + (memo?.Bytes ?? 0) > options.MaxBytes) return new SearchOutcome(null, store.Count, "memory", false);
                    var n = bucket[i];
                    if (store.Expanded[n] || store.Wait[n] != w || store.Swipes[n] != swipes) continue;
                    store.Expanded[n] = true;
                    for (var d = 0; d < Swipes.Length; d++)
                    {
                        var alive = true;
                        var allWon = true;
                        for (var r = 0; r < replays && alive; r++)
                        {
                            var o = store.Offset(n) + r * size;
                            if (IsWonSnapshot(store.Arena, o))
                            {
                                Array.Copy(store.Arena, o, buf, r * size, size);
                                continue;
                            }
                            if (memo is not null)
                            {
                                var step = Memoized(memo, key, sim, store.Arena, o, d, delay?.Invoke(r, swipes) ?? 0, options, buf, r * size, size);
                                if (step == StepWon) continue;
                                allWon = false;
                                if (step == StepDead) { alive = false; break; }
                                continue;
                            }
                            if (reuse is not null)
                            {
                                var known = reuse.Swipe(sim, store.Arena, o, d, options, buf);
                                if (DebugCheck is not null && known != TurnReuse.Full) CheckReuse(sim, store.Arena, o, d, options, buf, known, size);
                                if (known == TurnReuse.Won) { WonSnapshot(buf, r * size, size); continue; }
                                if (known == TurnReuse.Dead) { alive = false; allWon = false; break; }
                                if (known == TurnReuse.Normal) { allWon = false; continue; }
                            }
                            sim.Load(store.Arena, o);
                            if (delay is not null)
                            {
                                sim.RunFrames(delay(r, swipes));
                                if (sim.IsOver) { alive = false; break; }
                            }
                            sim.Swipe(Swipes[d].Dx, Swipes[d].Dy);
                            var settled = sim.Settle();
                            if (sim.IsWon && (options.RequireCoin is not { } coin || !sim.EntityAt(coin).Attached))
                            {
                                WonSnapshot(buf, r * size, size);
                                continue;
                            }
                            allWon = false;
                            if (sim.IsOver || !settled) { alive = false; break; }
                            sim.Save(buf, r * size);
                            sim.Canonicalize(buf, r * size);
                        }
                        if (!alive) continue;
                        if (allWon)
                        {
                            var line = LineOf(store, n, d, options.WaitFrames);
                            if (accept is null || (accepted++ < MaxCandidates && accept(line))) return new SearchOutcome(line, store.Count, null, false);
                            continue;
                        }
                        Offer(store, buf, n, (byte)d, swipes + 1, w, 0, next);
                    }
                    if (store.Chain[n] < maxChain)
                    {
                        var alive = true;
                        for (var r = 0; r < replays && alive; r++)
                        {
                            var o = store.Offset(n) + r * size;
                            if (IsWonSnapshot(store.Arena, o))
                            {
                                Array.Copy(store.Arena, o, buf, r * size, size);
                                continue;
                            }
                            if (memo is not null)
                            {
                                if (Memoized(memo, key, sim, store.Arena, o, -1, 0, options, buf, r * size, size) == StepDead) { alive = false; break; }
                                continue;
                            }
                            if (reuse is not null && reuse.Wait(sim, store.Arena, o, options.WaitFrames, buf))
                            {
                                if (DebugCheck is not null)
                                {
                                    sim.Load(store.Arena, o);
                                    var before = sim.Describe(true);
                                    sim.RunFrames(options.WaitFrames);
                                    var snap = new int[size];
                                    sim.Save(snap, 0);
                                    sim.Canonicalize(snap, 0);
                                    if (sim.IsOver || !snap.AsSpan().SequenceEqual(buf.AsSpan(0, size)))
                                    {
                                        var after = sim.Describe(true);
                                        sim.Load(buf, 0);
                                        DebugCheck($"wait from {before}\n real {after}\n reuse {sim.Describe(true)}");
                                    }
                                }
                                continue;
                            }
                            sim.Load(store.Arena, o);
                            sim.RunFrames(options.WaitFrames);
                            if (sim.IsOver) { alive = false; break; } // caught while waiting
                            sim.Save(buf, r * size);
                            sim.Canonicalize(buf, r * size);
                        }
                        if (alive) Offer(store, buf, n, WaitMove, swipes, w + 1, store.Chain[n] + 1, layer);
                    }
                }
            }
            if (next.All(b => b.Count == 0)) return new SearchOutcome(null, store.Count, bound, true);
            layer = next;
        }
        return new SearchOutcome(null, store.Count, "swipes", false);
    }

    /// <summary>
    /// Checks: when set, every turn and wait the search reuses is also played in full, and any
    /// difference is reported here (one search at a time).
    /// </summary>
    internal static Action<string>? DebugCheck;

    private static void CheckReuse(BoardModel sim, int[] arena, int o, int d, SolveOptions options, int[] buf, int known, int size)
    {
        sim.Load(arena, o);
        var before = sim.Describe(true);
        sim.Swipe(Swipes[d].Dx, Swipes[d].Dy);
        var settled = sim.Settle();
        var real = sim.IsWon && (options.RequireCoin is not { } coin || !sim.EntityAt(coin).Attached) ? TurnReuse.Won
            : sim.IsOver || !settled ? TurnReuse.Dead : TurnReuse.Normal;
        var after = sim.Describe(true);
        var snap = new int[size];
        sim.Save(snap, 0);
        sim.Canonicalize(snap, 0);
        if (real != known || (real == TurnReuse.Normal && !snap.AsSpan().SequenceEqual(buf.AsSpan(0, size))))
        {
            var mine = new int[size];
            Array.Copy(buf, mine, size);
            sim.Load(mine, 0);
            var msg = $"swipe {Swipes[d].Token} from {before}\n real {real} {after}\n reuse {known} {sim.Describe(true)}";
            DebugCheck!(msg);
        }
    }

    private const int StepNormal = 0, StepWon = 1, StepDead = 2;

    /// <summary>
    /// One copy's step from the board at <paramref name="arena"/>[<paramref name="o"/>..]: swipe
    /// <paramref name="d"/> after <paramref name="delayFrames"/> frames, or a wait when d is -1;
    /// the board after it goes to <paramref name="buf"/>[<paramref name="at"/>..]. Boards are exact
    /// and canonical, so the same board, step and delay always end the same: each is played once.
    /// </summary>
    private static int Memoized(SnapshotMap memo, int[] key, BoardModel sim, int[] arena, int o, int d, int delayFrames, SolveOptions options,
        int[] buf, int at, int size)
    {
        Array.Copy(arena, o, key, 0, size);
        key[size] = d < 0 ? -1 : (d << 16) | delayFrames;
        var e = memo.Find(key);
        int status;
        if (e >= 0)
        {
            var vo = memo.ValueOffset(e);
            Array.Copy(memo.Values, vo, buf, at, size);
            return memo.Values[vo + size];
        }
        sim.Load(arena, o);
        if (d < 0)
        {
            sim.RunFrames(options.WaitFrames);
            status = sim.IsOver ? StepDead : StepNormal;
        }
        else
        {
            sim.RunFrames(delayFrames);
            if (sim.IsOver) status = StepDead;
            else
            {
                sim.Swipe(Swipes[d].Dx, Swipes[d].Dy);
                var settled = sim.Settle();
                status = sim.IsWon && (options.RequireCoin is not { } coin || !sim.EntityAt(coin).Attached) ? StepWon
                    : sim.IsOver || !settled ? StepDead : StepNormal;
            }
        }
        if (status == StepWon) WonSnapshot(buf, at, size);
        else if (status == StepNormal)
        {
            sim.Save(buf, at);
            sim.Canonicalize(buf, at);
        }
        else Array.Clear(buf, at, size);
        e = memo.Add(key);
        var to = memo.ValueOffset(e);
        Array.Copy(buf, at, memo.Values, to, size);
        memo.Values[to + size] = status;
        return status;
    }

    // Fair candidates checked in full per search; past that the hunt gives up.
    private const int MaxCandidates = 2000;

    private static bool IsWonSnapshot(int[] a, int o) => (a[o] & 4) != 0;

    // Copies that have won keep nothing else, so they compare equal whatever led there.
    private static void WonSnapshot(int[] buf, int o, int size)
    {
        Array.Clear(buf, o, size);
        buf[o] = 4 | 1;
    }

    /// <summary>The delay before swipe <paramref name="swipe"/> of replay <paramref name="replay"/>: seeded, the same on every run.</summary>
    private static int Delay(SolveOptions options, int replay, int swipe)
    {
        unchecked
        {
            var h = (uint)options.FairSeed * 0x9E3779B1u ^ (uint)replay * 0x85EBCA77u ^ (uint)swipe * 0xC2B2AE3Du;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (int)(h % (uint)(options.FairMaxDelayFrames + 1));
        }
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

    private static List<LineStep> LineOf(StateStore store, int node, int lastDir, int waitFrames)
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
        for (var r = 0; r < options.FairReplays; r++)
        {
            var replay = r;
            if (Play(start, line, j => Delay(options, replay, j)) != LineOutcome.Won) return false;
        }
        return true;
    }

    /// <summary>What a hint searches by default: a fair line if one turns up within the time a player waits for it.</summary>
    public static SolveOptions HintOptions { get; } = new() { MaxStates = 300_000, FairSlack = 2, MaxFairStates = 20_000, TimeLimit = TimeSpan.FromMilliseconds(180) };

    /// <summary>
    /// The next swipe of a fair optimal line from the board as it stands (an optimal one when no
    /// fair line is known), or why there is none. Never touches the game: it works on the model.
    /// </summary>
    public static HintResult Hint(BoardModel now, SolveOptions? options = null, CancellationToken cancel = default)
    {
        options ??= HintOptions;
        var r = Solve(now, options, cancel);
        var line = r.FairSteps ?? r.SolutionSteps;
        if (r.Outcome == SolveOutcome.Solved && line is { Count: > 0 })
        {
            var wait = 0;
            foreach (var s in line)
            {
                if (!s.IsWait) return new HintResult(HintKind.Swipe, s.Swipe, wait, r.FairSteps is not null, r) { Line = line };
                wait += s.WaitFrames;
            }
        }
        return new HintResult(r.Outcome == SolveOutcome.Unsolvable ? HintKind.NoWin : HintKind.Unknown, null, 0, false, r);
    }
}

public enum LineOutcome { Won, Lost, Playing, Stuck }
