using Kickslide.Editor;
using Kickslide.Solver;
using Search = Kickslide.Solver.StageSolver;

namespace Kickslide.Campaign;

/// <summary>
/// The checks a stage of the campaign is held to, beyond being winnable: every piece but the
/// coins matters, few optimal lines, turns that move balls rather than walks, little luck for a
/// random hand, a fair line, coins within reach. Shared by the generator (which keeps only
/// stages that pass) and by validate (which holds the shipped campaign to them).
/// </summary>
public static class StageChecks
{
    public static StageReport Check(BoardLab lab, EditorBoard board, CheckOptions? options = null)
    {
        options ??= new CheckOptions();
        var failures = new List<string>();
        var model = lab.Model(board, out var error);
        if (model is null) return new StageReport(null, null, 0, 0, 0, 0, new[] { error });

        var solved = Search.Solve(model, new SolveOptions { MaxStates = options.MaxStates });
        if (solved.Outcome != SolveOutcome.Solved)
        {
            failures.Add(solved.Outcome == SolveOutcome.Unsolvable ? "no winning line exists" : $"not solved within the bound ({solved.Bound})");
            return new StageReport(null, null, 0, 0, 0, 0, failures);
        }
        var par = solved.Par!.Value;
        var fair = solved.FairSteps;
        if (fair is null) failures.Add("no fair line is known");
        else if (solved.FairPar != par) failures.Add($"the fair line takes {solved.FairPar} swipes, par is {par}");

        // A keeper that only makes a fair hand wait for the gap still matters to the content checks.
        failures.AddRange(IdlePieces(lab, board, par, (fair ?? solved.SolutionSteps!).Any(x => x.IsWait), options));
        var design = options.Design ? KeeperOnlyTimes(lab, board, par, options).ToList() : new List<string>();

        var lines = CountOptimalLines(model, par, options.MaxOptimalLines + 1, options.MaxStates);
        if (lines is null) failures.Add($"the optimal lines cannot be counted within {options.MaxStates} states");
        else if (lines > options.MaxOptimalLines) failures.Add($"more than {options.MaxOptimalLines} distinct optimal lines");

        var (ballTurns, walks) = fair is null ? (0, 0) : BallTurns(model, fair);
        var random = RandomWinShare(model, options);
        if (!options.FirstLevel && fair is not null)
        {
            if (ballTurns < options.MinBallTurns) failures.Add($"only {ballTurns} turn(s) move a ball (at least {options.MinBallTurns})");
            var swipes = ballTurns + walks;
            if (swipes > 0 && walks > options.MaxWalkShare * swipes)
                failures.Add($"{walks} of {swipes} turns only walk (at most {options.MaxWalkShare:P0})");
        }
        if (!options.FirstLevel && random > options.MaxRandomWinShare)
            failures.Add($"random play wins {random:P0} of the time (at most {options.MaxRandomWinShare:P0})");

        foreach (var coin in model.Coins)
        {
            var at = model.EntityAt(coin);
            var r = Search.Solve(model, new SolveOptions { Fair = false, RequireCoin = coin, MaxSwipes = par + options.CoinSlack, MaxStates = options.MaxStates });
            if (r.Outcome != SolveOutcome.Solved) failures.Add($"the coin on {at.X},{at.Y} cannot be picked up on a win within {par + options.CoinSlack} swipes");
        }

        return new StageReport(par, fair is null ? null : LineStep.Format(fair), lines ?? 0, ballTurns, walks, random, failures)
        {
            WaitFrames = fair?.Where(s => s.IsWait).Sum(s => s.WaitFrames) ?? 0,
            DesignFailures = design,
        };
    }

    /// <summary>
    /// Pieces (coins and the player aside) whose removal leaves the stage as it was: the same par,
    /// and, for a stage that needs timing, still a need to wait. A goalkeeper that only makes the
    /// player wait for the gap passes that much; the campaign's design asks more of it (see
    /// <see cref="KeeperOnlyTimes"/>).
    /// </summary>
    public static IEnumerable<string> IdlePieces(BoardLab lab, EditorBoard board, int par, bool needsWait, CheckOptions options)
    {
        for (var i = 0; i < board.Entities.Length; i++)
        {
            var e = board.Entities[i];
            if (e.Template is "player" or "coin") continue;
            var verdict = WithoutPiece(lab, board, i, options.MaxStates, par);
            if (verdict is null) yield return $"the {Name(e)} on {e.Cell.X},{e.Cell.Y}: its removal cannot be judged within {options.MaxStates} states";
            else if (verdict.Value.Par == par && !(needsWait && !verdict.Value.Waits)) yield return $"the {Name(e)} on {e.Cell.X},{e.Cell.Y} does not matter";
        }
    }

    /// <summary>
    /// Goalkeepers that do no more than make the player wait for a gap: without one, par and the
    /// set of optimal lines (their swipes in order) stay the same, so the keeper times a swipe
    /// but never shapes the route. Keepers whose removal changes par are not looked at again.
    /// </summary>
    public static IEnumerable<string> KeeperOnlyTimes(BoardLab lab, EditorBoard board, int par, CheckOptions options)
    {
        for (var i = 0; i < board.Entities.Length; i++)
        {
            var e = board.Entities[i];
            if (e.Template != "goalkeeper") continue;
            if (WithoutPiece(lab, board, i, options.MaxStates, par) is not { } verdict || verdict.Par != par) continue;
            var same = SameOptimalLines(lab, board, board.With(board.Entities.RemoveAt(i)), options.DepthStates);
            if (same is null) yield return $"the goalkeeper on {e.Cell.X},{e.Cell.Y}: whether it changes the optimal lines cannot be judged within {options.DepthStates} states";
            else if (same.Value) yield return $"the goalkeeper on {e.Cell.X},{e.Cell.Y} changes neither par nor the optimal lines: it only times the swipes";
        }
    }

    /// <summary>
    /// Whether two boards have the same optimal lines, as swipes in order (waits left out); null
    /// when either set cannot be listed in full within <paramref name="maxStates"/> states.
    /// </summary>
    public static bool? SameOptimalLines(BoardLab lab, EditorBoard a, EditorBoard b, int maxStates)
    {
        HashSet<string>? Lines(EditorBoard board)
        {
            var model = lab.Model(board, out _);
            if (model is null) return null;
            var graph = new DepthGraph(model, maxStates);
            var goals = board.Entities.Where(e => e.Template == "goal").Select(e => e.Cell).ToList();
            var (lines, complete) = DepthMeasures.OptimalLines(graph, model, goals, 256);
            return complete ? lines.Keys.ToHashSet() : null;
        }
        var (x, y) = (Lines(a), Lines(b));
        return x is null || y is null ? null : x.SetEquals(y);
    }

    /// <summary>
    /// The par (null: unwinnable) and need to wait of the board without piece <paramref name="index"/>;
    /// a par beyond <paramref name="par"/> + 1 is not searched for and reads as int.MaxValue. Null when unknown.
    /// </summary>
    public static (int? Par, bool Waits)? WithoutPiece(BoardLab lab, EditorBoard board, int index, int maxStates, int par)
    {
        var rest = board.With(board.Entities.RemoveAt(index));
        if (!rest.Entities.Any(x => x.Template == "ball")) return (null, false);
        var model = lab.Model(rest, out _);
        if (model is null) return (null, false);
        var r = Search.Solve(model, new SolveOptions { Fair = false, MaxStates = maxStates, MaxSwipes = par + 1 });
        return r.Outcome switch
        {
            SolveOutcome.Solved => (r.Par, r.ParWaitFrames > 0),
            SolveOutcome.Unsolvable => (null, false),
            _ when r.Bound == "swipes" => (int.MaxValue, false),
            _ => null,
        };
    }

    public static string Name(EditorEntity e) => e.Template switch
    {
        "infield_obstacle" => "cone",
        "red_referee" => "referee",
        var t => t,
    };

    /// <summary>Turns of the line in which some ball moved, and turns that only walked.</summary>
    public static (int BallTurns, int Walks) BallTurns(BoardModel start, IReadOnlyList<LineStep> line) =>
        Kickslide.Daily.StageProof.BallTurns(start, line);

    /// <summary>Share of seeded random plays (each swipe at the first idle frame) that win.</summary>
    public static double RandomWinShare(BoardModel start, CheckOptions options)
    {
        var rng = new Random(options.Seed);
        var wins = 0;
        for (var t = 0; t < options.RandomTries; t++)
        {
            var sim = start.Clone();
            for (var k = 0; k < options.RandomSwipes && !sim.IsOver; k++)
            {
                var (dx, dy) = rng.Next(4) switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, 1), _ => (0, -1) };
                sim.Swipe(dx, dy);
                if (!sim.Settle()) break;
            }
            if (sim.IsWon) wins++;
        }
        return options.RandomTries == 0 ? 0 : (double)wins / options.RandomTries;
    }

    /// <summary>
    /// Distinct winning lines of <paramref name="par"/> swipes, up to <paramref name="cap"/>. Lines
    /// that use the same swipes in another order count once: on these boards such lines are the
    /// same plan with independent moves swapped. Waiting is free, so lines that differ only in
    /// how long they wait are one. Null when the search outgrows <paramref name="maxStates"/>.
    /// </summary>
    public static int? CountOptimalLines(BoardModel start, int par, int cap, int maxStates)
    {
        var sim = start.Clone();
        if (par == 0) return 1;
        var size = sim.StateSize;
        var index = new Dictionary<StateKey, int>();
        var layer = new List<int>();
        var swipesOf = new List<int>();
        var chainOf = new List<int>();
        var states = new List<int[]>();
        var edges = new List<List<(int Child, int Dir)>>();
        var wins = new List<List<int>>();
        var maxChain = sim.HasDynamic ? (sim.PatrolCycleFrames + 14) / 15 : 0;

        int Add(int[] s, int swipes, int chain)
        {
            var key = new StateKey(s);
            if (index.TryGetValue(key, out var found)) return found;
            var id = states.Count;
            index[key] = id;
            states.Add(s);
            swipesOf.Add(swipes);
            chainOf.Add(chain);
            edges.Add(new List<(int, int)>());
            wins.Add(new List<int>());
            return id;
        }

        var root = new int[size];
        sim.Save(root, 0);
        sim.Canonicalize(root, 0);
        layer.Add(Add(root, 0, 0));
        for (var swipes = 0; swipes < par; swipes++)
        {
            var next = new List<int>();
            for (var i = 0; i < layer.Count; i++)
            {
                if (states.Count > maxStates) return null;
                var n = layer[i];
                for (var d = 0; d < 4; d++)
                {
                    sim.Load(states[n], 0);
                    var (dx, dy) = d switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, 1), _ => (0, -1) };
                    sim.Swipe(dx, dy);
                    var settled = sim.Settle();
                    if (sim.IsWon)
                    {
                        if (swipes + 1 == par) wins[n].Add(d);
                        continue;
                    }
                    if (sim.IsOver || !settled || swipes + 1 == par) continue;
                    var s = new int[size];
                    sim.Save(s, 0);
                    sim.Canonicalize(s, 0);
                    var before = states.Count;
                    var c = Add(s, swipes + 1, 0);
                    if (swipesOf[c] != swipes + 1) continue; // reached sooner elsewhere: not on an optimal line
                    edges[n].Add((c, d));
                    if (c >= before) next.Add(c);
                }
                if (chainOf[n] < maxChain)
                {
                    sim.Load(states[n], 0);
                    sim.RunFrames(15);
                    if (sim.IsOver) continue;
                    var s = new int[size];
                    sim.Save(s, 0);
                    sim.Canonicalize(s, 0);
                    var before = states.Count;
                    var c = Add(s, swipes, chainOf[n] + 1);
                    if (swipesOf[c] != swipes) continue;
                    edges[n].Add((c, -1));
                    if (c >= before) layer.Add(c);
                }
            }
            layer = next;
        }

        // Which swipe multisets reach each state; sets only grow and are capped, so this settles.
        var keys = new List<HashSet<long>>(states.Count);
        for (var i = 0; i < states.Count; i++) keys.Add(new HashSet<long>());
        var found = new HashSet<long>();
        keys[0].Add(0);
        var work = new Stack<int>();
        work.Push(0);
        while (work.Count > 0)
        {
            var n = work.Pop();
            foreach (var k in keys[n].ToArray())
            {
                foreach (var d in wins[n])
                    if (found.Count < cap) found.Add(k + (1L << (8 * d)));
                foreach (var (c, d) in edges[n])
                {
                    var nk = d < 0 ? k : k + (1L << (8 * d));
                    if (keys[c].Count < cap && keys[c].Add(nk)) work.Push(c);
                }
            }
        }
        return found.Count;
    }

    private readonly struct StateKey : IEquatable<StateKey>
    {
        private readonly int[] _s;
        private readonly int _hash;

        public StateKey(int[] s)
        {
            _s = s;
            var h = new HashCode();
            foreach (var v in s) h.Add(v);
            _hash = h.ToHashCode();
        }

        public bool Equals(StateKey other) => _s.AsSpan().SequenceEqual(other._s);
        public override bool Equals(object? obj) => obj is StateKey k && Equals(k);
        public override int GetHashCode() => _hash;
    }
}
