using Kickslide.Solver;

namespace Kickslide.Campaign;

/// <summary>
/// Every resting state a stage can reach, with the swipes and quarter-second waits between them,
/// explored once so that the depth measures are read off one graph: how many states there are,
/// which of them can still be won, how far each is from a win, and which optimal lines exist.
/// Swipes are played at the first idle frame and waits are offered where something moves on its
/// own, as the solver plays them, so par here is the solver's par.
/// </summary>
public sealed class DepthGraph
{
    public const int Wait = 4;
    public const int WaitFrames = 15;
    private static readonly (int Dx, int Dy, char Token)[] Dirs = { (1, 0, 'R'), (-1, 0, 'L'), (0, 1, 'U'), (0, -1, 'D') };

    private readonly BoardModel _sim;
    private readonly List<int[]> _states = new();
    private readonly Dictionary<Key, int> _index = new();
    private readonly List<List<(int Child, int Move)>> _edges = new();
    private readonly List<int> _winning = new(); // bit d set: swipe d wins from the state
    private readonly List<int> _losing = new(); // bit d set: swipe d (or the wait, bit 4) loses
    private readonly List<bool> _expanded = new();
    private int[]? _distance;
    private readonly int _maxChain;

    public DepthGraph(BoardModel start, int maxStates)
    {
        _sim = start.Clone();
        if (_sim.IsInTurn && !_sim.IsOver) _sim.Settle();
        _maxChain = _sim.HasDynamic ? Math.Max(1, (_sim.PatrolCycleFrames + WaitFrames - 1) / WaitFrames) : 0;
        var root = new int[_sim.StateSize];
        _sim.Save(root, 0);
        _sim.Canonicalize(root, 0);
        Add(root);
        var queue = new Queue<int>();
        queue.Enqueue(0);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            if (_states.Count >= maxStates) break;
            _expanded[n] = true;
            for (var d = 0; d < 4; d++)
            {
                _sim.Load(_states[n], 0);
                _sim.Swipe(Dirs[d].Dx, Dirs[d].Dy);
                var settled = _sim.Settle();
                if (_sim.IsWon) { _winning[n] |= 1 << d; continue; }
                if (_sim.IsOver || !settled) { _losing[n] |= 1 << d; continue; }
                Link(n, d, queue);
            }
            if (_maxChain > 0)
            {
                _sim.Load(_states[n], 0);
                _sim.RunFrames(WaitFrames);
                if (_sim.IsOver) _losing[n] |= 1 << Wait;
                else Link(n, Wait, queue);
            }
        }
        Complete = queue.Count == 0;
    }

    /// <summary>Whether every reachable state was expanded (false: the bound was hit first).</summary>
    public bool Complete { get; }

    public int Count => _states.Count;
    public bool HasWaits => _maxChain > 0;

    /// <summary>Consecutive quarter-second waits worth taking: one patrol cycle, after which the board repeats.</summary>
    public int MaxChain => _maxChain;

    public IReadOnlyList<(int Child, int Move)> Edges(int n) => _edges[n];
    public bool Wins(int n, int d) => (_winning[n] & (1 << d)) != 0;
    public bool Loses(int n, int move) => (_losing[n] & (1 << move)) != 0;
    public bool Expanded(int n) => _expanded[n];

    public static char Token(int move) => move == Wait ? 'W' : Dirs[move].Token;

    /// <summary>The board standing in state <paramref name="n"/> (the graph's own copy: read it before the next call).</summary>
    public BoardModel Load(int n)
    {
        _sim.Load(_states[n], 0);
        return _sim;
    }

    /// <summary>
    /// Fewest swipes from each state to a win (waits cost nothing); int.MaxValue where no win is
    /// known. States the bound left unexpanded count as winnable in an unknown number of swipes
    /// (int.MaxValue - 1), so that a cut-short graph never calls a state a dead end it did not see.
    /// </summary>
    public int[] Distances()
    {
        if (_distance is not null) return _distance;
        var n = _states.Count;
        var dist = Enumerable.Repeat(int.MaxValue, n).ToArray();
        var back = new List<(int Parent, int Cost)>[n];
        for (var i = 0; i < n; i++) back[i] = new List<(int, int)>();
        for (var i = 0; i < n; i++)
            foreach (var (c, m) in _edges[i])
                back[c].Add((i, m == Wait ? 0 : 1));
        var deque = new LinkedList<int>();
        for (var i = 0; i < n; i++)
            if (_winning[i] != 0)
            {
                dist[i] = 1;
                deque.AddLast(i);
            }
        while (deque.Count > 0)
        {
            var c = deque.First!.Value;
            deque.RemoveFirst();
            foreach (var (p, cost) in back[c])
            {
                var nd = dist[c] + cost;
                if (nd >= dist[p]) continue;
                dist[p] = nd;
                if (cost == 0) deque.AddFirst(p);
                else deque.AddLast(p);
            }
        }
        // What the bound left unseen may well be winnable: never a dead end by default.
        var unseen = new Queue<int>();
        for (var i = 0; i < n; i++)
            if (!_expanded[i] && dist[i] == int.MaxValue)
            {
                dist[i] = int.MaxValue - 1;
                unseen.Enqueue(i);
            }
        while (unseen.Count > 0)
        {
            var c = unseen.Dequeue();
            foreach (var (p, _) in back[c])
                if (dist[p] == int.MaxValue)
                {
                    dist[p] = int.MaxValue - 1;
                    unseen.Enqueue(p);
                }
        }
        return _distance = dist;
    }

    /// <summary>A state's figures without its goalkeepers' phase: what a player sees as one position.</summary>
    public string Position(int n)
    {
        var s = (int[])_states[n].Clone();
        for (var slot = 0; slot < _sim.SlotCount; slot++)
        {
            if (!_sim.IsKeeperSlot(slot)) continue;
            Array.Clear(s, _sim.SlotOffset(slot), _sim.SlotWidth(slot));
        }
        return string.Join(',', s);
    }

    private void Link(int n, int move, Queue<int> queue)
    {
        var s = new int[_sim.StateSize];
        _sim.Save(s, 0);
        _sim.Canonicalize(s, 0);
        var before = _states.Count;
        var c = Add(s);
        _edges[n].Add((c, move));
        if (c >= before) queue.Enqueue(c);
    }

    private int Add(int[] s)
    {
        var key = new Key(s);
        if (_index.TryGetValue(key, out var found)) return found;
        var id = _states.Count;
        _index[key] = id;
        _states.Add(s);
        _edges.Add(new List<(int, int)>());
        _winning.Add(0);
        _losing.Add(0);
        _expanded.Add(false);
        return id;
    }

    private readonly struct Key : IEquatable<Key>
    {
        private readonly int[] _s;
        private readonly int _hash;

        public Key(int[] s)
        {
            _s = s;
            var h = new HashCode();
            foreach (var v in s) h.Add(v);
            _hash = h.ToHashCode();
        }

        public bool Equals(Key other) => _s.AsSpan().SequenceEqual(other._s);
        public override bool Equals(object? obj) => obj is Key k && Equals(k);
        public override int GetHashCode() => _hash;
    }
}
