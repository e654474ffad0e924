namespace Kickslide.Solver;

/// <summary>
/// Board states of one search: snapshots packed in one array, found again through an open
/// addressing hash table, with what the search keeps per state (how it was reached).
/// </summary>
internal sealed class StateStore
{
    private readonly int _stride;
    private int[] _arena;
    private int[] _table; // node + 1, 0 = empty
    private int _mask;

    public int Count;
    public int[] Parent;
    public byte[] Move;     // 0..3 a swipe (R L U D), 4 a wait
    public int[] Swipes;
    public int[] Wait;      // waits so far, in wait steps
    public int[] Chain;     // waits since the last swipe
    public bool[] Expanded;

    public StateStore(int stride, int capacity = 1024)
    {
        _stride = stride;
        _arena = new int[stride * capacity];
        Parent = new int[capacity];
        Move = new byte[capacity];
        Swipes = new int[capacity];
        Wait = new int[capacity];
        Chain = new int[capacity];
        Expanded = new bool[capacity];
        _table = new int[4096];
        _mask = _table.Length - 1;
    }

    public int[] Arena => _arena;

    // Parent, move, swipes, wait, chain and expanded per state, and about two ints of the search's
    // bucket lists that name it.
    private const int BytesPerSlot = 4 + 1 + 4 + 4 + 4 + 1 + 8;

    /// <summary>Bytes the store takes now.</summary>
    public long Bytes => 4L * _arena.Length + (long)BytesPerSlot * Parent.Length + 4L * _table.Length;

    /// <summary>
    /// The most the store will take while it stores <paramref name="more"/> further states: making
    /// room doubles the arrays, and the old ones are held until the new ones are filled.
    /// </summary>
    public long PeakFor(int more)
    {
        var peak = Bytes;
        if (Count + more > Parent.Length) peak += 2 * (4L * _arena.Length + (long)BytesPerSlot * Parent.Length);
        if ((Count + more) * 2 > _table.Length) peak += 8L * _table.Length;
        return peak;
    }
    public int Offset(int node) => node * _stride;

    /// <summary>The node holding the state in <paramref name="buf"/>, or -1.</summary>
    public int Find(int[] buf)
    {
        var h = Hash(buf, 0);
        for (var i = h & _mask; ; i = (i + 1) & _mask)
        {
            var n = _table[i] - 1;
            if (n < 0) return -1;
            if (Same(buf, n)) return n;
        }
    }

    /// <summary>Stores a new state (the caller has made sure it is new).</summary>
    public int Add(int[] buf, int parent, byte move, int swipes, int wait, int chain)
    {
        if (Count == Parent.Length) Grow();
        var n = Count++;
        Array.Copy(buf, 0, _arena, n * _stride, _stride);
        Parent[n] = parent;
        Move[n] = move;
        Swipes[n] = swipes;
        Wait[n] = wait;
        Chain[n] = chain;
        Expanded[n] = false;
        if (Count * 2 > _table.Length) Rehash();
        Insert(n);
        return n;
    }

    private void Insert(int n)
    {
        var h = Hash(_arena, n * _stride);
        var i = h & _mask;
        while (_table[i] != 0) i = (i + 1) & _mask;
        _table[i] = n + 1;
    }

    private void Rehash()
    {
        _table = new int[_table.Length * 2];
        _mask = _table.Length - 1;
        for (var n = 0; n < Count; n++) Insert(n);
    }

    private void Grow()
    {
        var cap = Parent.Length * 2;
        Array.Resize(ref _arena, cap * _stride);
        Array.Resize(ref Parent, cap);
        Array.Resize(ref Move, cap);
        Array.Resize(ref Swipes, cap);
        Array.Resize(ref Wait, cap);
        Array.Resize(ref Chain, cap);
        Array.Resize(ref Expanded, cap);
    }

    private bool Same(int[] buf, int n)
    {
        var o = n * _stride;
        return new ReadOnlySpan<int>(buf, 0, _stride).SequenceEqual(new ReadOnlySpan<int>(_arena, o, _stride));
    }

    private int Hash(int[] a, int o)
    {
        unchecked
        {
            var h = (uint)_stride * 0x9E3779B1u;
            for (var i = 0; i < _stride; i++)
            {
                h ^= (uint)a[o + i];
                h *= 0x85EBCA77u;
                h ^= h >> 13;
            }
            h ^= h >> 16;
            return (int)(h & 0x7FFFFFFF);
        }
    }
}
