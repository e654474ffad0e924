namespace Kickslide.Solver;

/// <summary>
/// A map from fixed-width int keys to fixed-width int values, packed in flat arrays with open
/// addressing: the search's caches of turn results, without an allocation per entry.
/// </summary>
internal sealed class SnapshotMap
{
    private readonly int _keyWidth;
    private readonly int _valueWidth;
    private int[] _keys;
    private int[] _values;
    private int[] _table; // entry + 1, 0 = empty
    private int _mask;
    private int _count;

    public SnapshotMap(int keyWidth, int valueWidth, int capacity = 256)
    {
        _keyWidth = keyWidth;
        _valueWidth = valueWidth;
        _keys = new int[keyWidth * capacity];
        _values = new int[Math.Max(1, valueWidth) * capacity];
        _table = new int[capacity * 2];
        _mask = _table.Length - 1;
    }

    public int Count => _count;

    /// <summary>Bytes its arrays take now.</summary>
    public long Bytes => 4L * (_keys.Length + _values.Length + _table.Length);
    public int[] Values => _values;
    public int ValueOffset(int entry) => entry * _valueWidth;

    /// <summary>The entry of the key at <paramref name="key"/>[0..], or -1.</summary>
    public int Find(int[] key)
    {
        for (var i = Hash(key, 0) & _mask; ; i = (i + 1) & _mask)
        {
            var n = _table[i] - 1;
            if (n < 0) return -1;
            if (new ReadOnlySpan<int>(key, 0, _keyWidth).SequenceEqual(new ReadOnlySpan<int>(_keys, n * _keyWidth, _keyWidth))) return n;
        }
    }

    /// <summary>Adds a key known to be absent; the caller fills the value at <see cref="ValueOffset"/>.</summary>
    public int Add(int[] key)
    {
        if ((_count + 1) * _keyWidth > _keys.Length)
        {
            Array.Resize(ref _keys, _keys.Length * 2);
            Array.Resize(ref _values, _values.Length * 2);
        }
        var n = _count++;
        Array.Copy(key, 0, _keys, n * _keyWidth, _keyWidth);
        if (_count * 2 > _table.Length)
        {
            _table = new int[_table.Length * 2];
            _mask = _table.Length - 1;
            for (var e = 0; e < _count - 1; e++) Insert(e);
        }
        Insert(n);
        return n;
    }

    private void Insert(int n)
    {
        var i = Hash(_keys, n * _keyWidth) & _mask;
        while (_table[i] != 0) i = (i + 1) & _mask;
        _table[i] = n + 1;
    }

    private int Hash(int[] a, int o)
    {
        unchecked
        {
            var h = (uint)_keyWidth * 0x9E3779B1u;
            for (var i = 0; i < _keyWidth; i++)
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
