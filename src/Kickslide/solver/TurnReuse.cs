namespace Kickslide.Solver;

/// <summary>
/// Most turns of a keeper stage never bring a figure near a goalkeeper: the figures slide exactly
/// as they would with the keepers gone, and the keepers walk exactly as they would alone. So a
/// turn is played once per board of figures and swipe, and a keepers' walk once per keeper state
/// and length of time; each goalkeeper phase then only compares, frame by frame, the cells the
/// figures are read at with the cells the keepers are read at. Where they come within a cell of
/// each other in some frame the turn is played in full, so the answer is the same as without this.
/// </summary>
internal sealed class TurnReuse
{
    public const int Full = 0, Normal = 1, Won = 2, Dead = 3;

    private readonly int _size;
    private readonly int _slots;
    private readonly int[] _keeperOffsets;  // snapshot offsets of the keeper ints, one per int
    private readonly int[] _keeperSlots;
    private readonly int[] _coinOffsets;
    private readonly int[] _figureSlots;
    private readonly int[] _figureFlags;    // snapshot offsets of the other figures' flag ints
    private readonly SnapshotMap[] _turns;  // per swipe: figures -> outcome, frames, footprint, figures after
    private readonly SnapshotMap _walks;    // keepers + frames -> footprint, keepers after
    private readonly SnapshotMap _waits;    // figures -> outcome, frames, footprint, figures after a wait
    private int[] _footprints = new int[4096];
    private int _footprintsUsed;
    private readonly int[] _key;
    private readonly int[] _keeperKey;
    private readonly int[] _scratch;
    private readonly SnapshotMap[] _singles;  // per keeper: its ints + frames -> footprint, its ints after
    private readonly int[][] _singleKeys;
    private readonly int[] _printAt;
    private readonly int[] _printStride;
    private readonly int[] _walked;

    /// <summary>Bytes its caches take now (they grow with the search).</summary>
    public long Bytes
    {
        get
        {
            var bytes = 4L * _footprints.Length + _walks.Bytes + _waits.Bytes;
            foreach (var m in _turns) bytes += m.Bytes;
            foreach (var m in _singles) bytes += m.Bytes;
            return bytes;
        }
    }

    public TurnReuse(BoardModel sim)
    {
        _size = sim.StateSize;
        _slots = sim.SlotCount;
        var keepers = new List<int>();
        var keeperSlots = new List<int>();
        var figures = new List<int>();
        var flags = new List<int>();
        for (var s = 0; s < _slots; s++)
        {
            var o = sim.SlotOffset(s);
            if (sim.IsKeeperSlot(s))
            {
                keeperSlots.Add(s);
                for (var i = 0; i < sim.SlotWidth(s); i++) keepers.Add(o + i);
            }
            else
            {
                figures.Add(s);
                flags.Add(o);
            }
        }
        _keeperOffsets = keepers.ToArray();
        _keeperSlots = keeperSlots.ToArray();
        _figureSlots = figures.ToArray();
        _figureFlags = flags.ToArray();
        _turns = new SnapshotMap[4];
        for (var d = 0; d < 4; d++) _turns[d] = new SnapshotMap(_size, _size + 3);
        // Coins are not walked into by keepers, but whether one still lies there decides what a
        // keeper entering its cell meets, so walks are keyed on them too.
        var tail = sim.SlotCount == 0 ? 1 : sim.SlotOffset(sim.SlotCount - 1) + sim.SlotWidth(sim.SlotCount - 1);
        _coinOffsets = Enumerable.Range(tail, _size - tail).ToArray();
        _walks = new SnapshotMap(_keeperOffsets.Length + _coinOffsets.Length + 1, _keeperOffsets.Length + 1);
        _waits = new SnapshotMap(_size, _size + 3);
        _key = new int[_size];
        _keeperKey = new int[_keeperOffsets.Length + _coinOffsets.Length + 1];
        _scratch = new int[_size];
        _singles = new SnapshotMap[_keeperSlots.Length];
        _singleKeys = new int[_keeperSlots.Length][];
        for (var k = 0; k < _keeperSlots.Length; k++)
        {
            var width = sim.SlotWidth(_keeperSlots[k]);
            _singles[k] = new SnapshotMap(width + _coinOffsets.Length + 1, width + 1);
            _singleKeys[k] = new int[width + _coinOffsets.Length + 1];
        }
        _printAt = new int[_keeperSlots.Length];
        _printStride = new int[_keeperSlots.Length];
        _walked = new int[_keeperOffsets.Length];
    }

    /// <summary>Footprints pack a cell in a byte with the sign bit free.</summary>
    public static bool Fits(BoardModel sim) => sim.Width < 128 && sim.Height < 128;

    private static readonly (int Dx, int Dy)[] Directions = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    /// <summary>
    /// The board after swipe <paramref name="d"/> from the snapshot at <paramref name="arena"/>[o],
    /// written (canonical) to <paramref name="buf"/> when the outcome is <see cref="Normal"/>;
    /// <see cref="Full"/> when the turn must be played in full.
    /// </summary>
    public int Swipe(BoardModel sim, int[] arena, int o, int d, SolveOptions options, int[] buf)
    {
        Array.Copy(arena, o, _key, 0, _size);
        foreach (var k in _keeperOffsets) _key[k] = 0;
        var turns = _turns[d];
        var e = turns.Find(_key);
        if (e < 0)
        {
            sim.Load(arena, o);
            sim.DetachSlots(keepers: true);
            sim.BeginBoxes();
            var f0 = sim.Frames;
            sim.Swipe(Directions[d].Dx, Directions[d].Dy);
            var settled = sim.Settle();
            var frames = (int)(sim.Frames - f0);
            var at = KeepFootprint(sim, frames, _figureSlots);
            sim.EndBoxes();
            var outcome = Normal;
            if (sim.IsWon && (options.RequireCoin is not { } coin || !sim.EntityAt(coin).Attached)) outcome = Won;
            else if (sim.IsOver || !settled) outcome = Dead;
            sim.Save(_scratch, 0);
            sim.Canonicalize(_scratch, 0);
            e = turns.Add(_key);
            var v = turns.ValueOffset(e);
            turns.Values[v] = outcome;
            turns.Values[v + 1] = frames;
            turns.Values[v + 2] = at;
            Array.Copy(_scratch, 0, turns.Values, v + 3, _size);
        }
        var t = turns.ValueOffset(e);
        var turnFrames = turns.Values[t + 1];
        var turnPrint = turns.Values[t + 2];
        Walk(sim, arena, o, turnFrames);
        // A win or a loss can come before the keepers would have met the figures; only the frames
        // played count, and those are the turn's.
        if (Meet(turnPrint, turnFrames)) return Full;
        var result = turns.Values[t];
        if (result != Normal) return result;
        Array.Copy(turns.Values, t + 3, buf, 0, _size);
        for (var i = 0; i < _keeperOffsets.Length; i++) buf[_keeperOffsets[i]] = _walked[i];
        return Normal;
    }

    /// <summary>
    /// A wait of <paramref name="frames"/> (always the same length in one search), written to
    /// <paramref name="buf"/>; false when it must be played in full or loses (a figure resting
    /// on a referee's or a coin's cell still meets it while the clock runs).
    /// </summary>
    public bool Wait(BoardModel sim, int[] arena, int o, int frames, int[] buf)
    {
        Array.Copy(arena, o, _key, 0, _size);
        foreach (var k in _keeperOffsets) _key[k] = 0;
        var e = _waits.Find(_key);
        if (e < 0)
        {
            sim.Load(arena, o);
            sim.DetachSlots(keepers: true);
            sim.BeginBoxes();
            sim.RunFrames(frames);
            var at = KeepFootprint(sim, frames, _figureSlots);
            sim.EndBoxes();
            var outcome = sim.IsOver ? Dead : Normal;
            sim.Save(_scratch, 0);
            sim.Canonicalize(_scratch, 0);
            e = _waits.Add(_key);
            var v = _waits.ValueOffset(e);
            _waits.Values[v] = outcome;
            _waits.Values[v + 1] = frames;
            _waits.Values[v + 2] = at;
            Array.Copy(_scratch, 0, _waits.Values, v + 3, _size);
        }
        var t = _waits.ValueOffset(e);
        if (_waits.Values[t + 1] != frames || _waits.Values[t] != Normal) return false;
        Walk(sim, arena, o, frames);
        if (Meet(_waits.Values[t + 2], frames)) return false;
        Array.Copy(_waits.Values, t + 3, buf, 0, _size);
        for (var i = 0; i < _keeperOffsets.Length; i++) buf[_keeperOffsets[i]] = _walked[i];
        return true;
    }

    // Whether, in some frame, a figure's box and a keeper's box share a cell: only then can they
    // meet (a collision needs both on one cell within one frame).
    private bool Meet(int figures, int frames)
    {
        var p = _footprints;
        var nf = _figureSlots.Length;
        var nk = _keeperSlots.Length;
        for (var f = 0; f < frames; f++)
        for (var k = 0; k < nk; k++)
        {
            var kb = p[_printAt[k] + f * _printStride[k]];
            if (kb < 0) continue;
            for (var m = 0; m < nf; m++)
            {
                var mb = p[figures + f * nf + m];
                if (mb >= 0 && Overlap(mb, kb)) return true;
            }
        }
        return false;
    }

    // Boxes packed in one int: min x, min y, max x, max y a byte each; -1 for none.
    private static int Pack(int minX, int minY, int maxX, int maxY) => minX | minY << 8 | maxX << 16 | maxY << 24;

    private static bool Overlap(int a, int b) =>
        (a & 0xFF) <= ((b >> 16) & 0xFF) && (b & 0xFF) <= ((a >> 16) & 0xFF)
        && ((a >> 8) & 0xFF) <= ((b >> 24) & 0xFF) && ((b >> 8) & 0xFF) <= ((a >> 24) & 0xFF);

    private static bool Contains(int box, int x, int y) =>
        box >= 0 && x >= (box & 0xFF) && x <= ((box >> 16) & 0xFF) && y >= ((box >> 8) & 0xFF) && y <= ((box >> 24) & 0xFF);

    // The keepers of the snapshot at arena[o], walked alone for the given frames: their ints after
    // go to _walked, keeper k's box in frame f is _footprints[_printAt[k] + f * _printStride[k]].
    // Each keeper walks on its own when no two of them share a cell in any frame; otherwise
    // they walk together.
    private void Walk(BoardModel sim, int[] arena, int o, int frames)
    {
        var nk = _keeperSlots.Length;
        var w = 0;
        for (var k = 0; k < nk; k++)
        {
            var key = _singleKeys[k];
            var width = key.Length - 1 - _coinOffsets.Length;
            for (var i = 0; i < width; i++) key[i] = arena[o + _keeperOffsets[w + i]];
            for (var i = 0; i < _coinOffsets.Length; i++) key[width + i] = arena[o + _coinOffsets[i]];
            key[^1] = frames;
            var map = _singles[k];
            var e = map.Find(key);
            if (e < 0)
            {
                sim.Load(arena, o);
                sim.DetachSlots(keepers: false);
                for (var j = 0; j < nk; j++)
                    if (j != k) sim.DetachSlot(_keeperSlots[j]);
                sim.BeginBoxes();
                sim.RunFrames(frames);
                var at = KeepFootprint(sim, frames, _keeperSlots, k);
                sim.EndBoxes();
                sim.Save(_scratch, 0);
                e = map.Add(key);
                var v = map.ValueOffset(e);
                map.Values[v] = at;
                for (var i = 0; i < width; i++) map.Values[v + 1 + i] = _scratch[_keeperOffsets[w + i]];
            }
            var val = map.ValueOffset(e);
            _printAt[k] = map.Values[val];
            _printStride[k] = 1;
            for (var i = 0; i < width; i++) _walked[w + i] = map.Values[val + 1 + i];
            w += width;
        }
        if (nk < 2 || !KeepersMeet(frames)) return;

        for (var i = 0; i < _keeperOffsets.Length; i++) _keeperKey[i] = arena[o + _keeperOffsets[i]];
        for (var i = 0; i < _coinOffsets.Length; i++) _keeperKey[_keeperOffsets.Length + i] = arena[o + _coinOffsets[i]];
        _keeperKey[^1] = frames;
        var je = _walks.Find(_keeperKey);
        if (je < 0)
        {
            sim.Load(arena, o);
            sim.DetachSlots(keepers: false);
            sim.BeginBoxes();
            sim.RunFrames(frames);
            var at = KeepFootprint(sim, frames, _keeperSlots, -1);
            sim.EndBoxes();
            sim.Save(_scratch, 0);
            je = _walks.Add(_keeperKey);
            var v = _walks.ValueOffset(je);
            _walks.Values[v] = at;
            for (var i = 0; i < _keeperOffsets.Length; i++) _walks.Values[v + 1 + i] = _scratch[_keeperOffsets[i]];
        }
        var jv = _walks.ValueOffset(je);
        for (var k = 0; k < nk; k++)
        {
            _printAt[k] = _walks.Values[jv] + k;
            _printStride[k] = nk;
        }
        for (var i = 0; i < _keeperOffsets.Length; i++) _walked[i] = _walks.Values[jv + 1 + i];
    }

    private bool KeepersMeet(int frames)
    {
        var nk = _keeperSlots.Length;
        for (var f = 0; f < frames; f++)
        for (var a = 0; a < nk; a++)
        {
            var ba = _footprints[_printAt[a] + f];
            if (ba < 0) continue;
            for (var b = a + 1; b < nk; b++)
            {
                var bb = _footprints[_printAt[b] + f];
                if (bb >= 0 && Overlap(ba, bb)) return true;
            }
        }
        return false;
    }

    // Keeps the model's boxes of the given slots over the given frames, packed: the offset.
    private int KeepFootprint(BoardModel sim, int frames, int[] slots, int only = -1)
    {
        if (only >= 0) slots = new[] { slots[only] };
        var width = frames * slots.Length;
        if (_footprintsUsed + width > _footprints.Length)
            Array.Resize(ref _footprints, Math.Max(_footprintsUsed + width, _footprints.Length * 2));
        var at = _footprintsUsed;
        _footprintsUsed += width;
        var boxes = sim.Footprint.Boxes;
        for (var f = 0; f < frames; f++)
        for (var i = 0; i < slots.Length; i++)
        {
            var src = (f * _slots + slots[i]) * 4;
            _footprints[at + f * slots.Length + i] = f >= sim.Footprint.Frames || boxes[src] == int.MaxValue
                ? -1
                : Pack(boxes[src], boxes[src + 1], boxes[src + 2], boxes[src + 3]);
        }
        return at;
    }
}
