using Game;
using Game.Grid;

namespace Kickslide.Solver;

/// <summary>
/// A stage the solver can play by the million: the rules of the turn loop over plain arrays, with
/// snapshots a search saves, restores and compares. The model is the one door to its parts, each
/// with one job: <see cref="BoardBuilder"/> reads it from the game, <see cref="BoardLayout"/> is
/// what never changes in play, <see cref="BoardState"/> what does, <see cref="TurnRules"/> every
/// rule that changes it, <see cref="BoardSnapshot"/> the state as ints, <see cref="TurnFootprint"/>
/// the cells a turn touched (for turn reuse), and <see cref="BoardReadout"/> what is read off it.
/// <para>
/// A board is built once (<see cref="FromGrid"/> for a stage as launched, <see cref="Capture"/> for
/// the live board of a running game) on the thread that owns the grid; after that the model
/// touches no scene object, so copies of it may run on any thread.
/// </para>
/// </summary>
public sealed class BoardModel
{
    public const float FrameTime = 1f / 60f;
    public const int FramesPerSecond = 60;

    /// <summary>How long a turn may run before the headless settle loop gives up on it (it never ends).</summary>
    public const double SettleSeconds = 30;

    private readonly BoardLayout _b;
    private readonly BoardState _st;
    private readonly TurnRules _rules;
    private readonly BoardReadout _read;
    private TurnFootprint? _footprint;

    internal BoardModel(BoardLayout b, BoardState st)
    {
        _b = b;
        _st = st;
        _rules = new TurnRules(b, st);
        _read = new BoardReadout(b, st, _rules);
    }

    /// <summary>
    /// The board as the turn loop launches it: every entity attached, at rest on its cell, each
    /// goalkeeper at the start of its route. Read on the grid's own thread.
    /// </summary>
    public static BoardModel FromGrid(IGameGrid grid) => BoardBuilder.FromGrid(grid);

    /// <summary>
    /// The live board of a running turn loop, exactly as it stands (keepers mid-stride included).
    /// Read on the main thread.
    /// </summary>
    public static BoardModel Capture(GameController game) => BoardBuilder.Capture(game);

    /// <summary>A fresh model of the same board in the same state (for another thread).</summary>
    public BoardModel Clone()
    {
        var m = new BoardModel(_b, new BoardState(_b));
        var s = new int[StateSize];
        Save(s, 0);
        m.Load(s, 0);
        m._st.Frames = _st.Frames;
        return m;
    }

    /// <summary>Signals in firing order, when tracing (identity tests, tools).</summary>
    public List<(string Signal, int Entity)>? Trace
    {
        get => _rules.Trace;
        set => _rules.Trace = value;
    }

    /// <summary>Called with each coin's entity index as it is picked up (coin reports).</summary>
    public Action<int>? CoinCollected
    {
        get => _rules.CoinCollected;
        set => _rules.CoinCollected = value;
    }

    public int Width => _b.Width;
    public int Height => _b.Height;
    public int EntityCount => _b.Caps.Length;
    public bool IsPaused => _st.Paused;
    public bool IsInTurn => _st.InTurn;
    public bool IsWon => _st.Won;
    // The first outcome raised stands and no other follows it, so at most one of these is set.
    public bool IsLost => _st.Lost;
    public bool IsOver => _st.Paused;
    public long Frames => _st.Frames;
    public bool HasDynamic => _b.HasKeeper;
    public int CoinCount => _b.CoinEntity.Length;

    /// <summary>The longest patrol cycle of the board's goalkeepers, in frames (0 without any).</summary>
    public int PatrolCycleFrames => _b.PatrolCycleFrames;

    // ---- snapshots ----

    /// <summary>Ints in one snapshot.</summary>
    public int StateSize => BoardSnapshot.Size(_b);

    public void Save(int[] buf, int o) => BoardSnapshot.Save(_b, _st, buf, o);

    public void Load(int[] buf, int o) => BoardSnapshot.Load(_b, _st, buf, o);

    /// <inheritdoc cref="BoardSnapshot.Canonicalize"/>
    public void Canonicalize(int[] buf, int o) => BoardSnapshot.Canonicalize(_b, buf, o);

    // ---- playing ----

    /// <summary>A swipe as the turn loop takes it: ignored while paused or in a turn.</summary>
    public bool Swipe(int dx, int dy) => _rules.Swipe(dx, dy);

    /// <summary>
    /// Runs frames until a frame ends with no turn in progress, play is paused, or the headless
    /// settle limit passes (a ball kicked back and forth for ever). False when the limit was hit.
    /// </summary>
    public bool Settle() => _rules.Settle();

    public void RunFrames(int n) => _rules.RunFrames(n);

    /// <summary>One frame: the turn loop's tick, then its end-of-frame test.</summary>
    public void Frame() => _rules.Frame();

    // ---- turn reuse: what a turn touched, and the figures taken off for it ----

    /// <summary>The footprint of the turn recorded since <see cref="BeginBoxes"/>.</summary>
    internal TurnFootprint Footprint => _footprint ??= new TurnFootprint(_b);

    /// <summary>Starts recording a turn's footprint, from the next frame.</summary>
    internal void BeginBoxes()
    {
        Footprint.Begin(_st.Frames);
        _rules.Recording = _footprint;
    }

    /// <summary>Stops recording; what was recorded stays readable until the next <see cref="BeginBoxes"/>.</summary>
    internal void EndBoxes() => _rules.Recording = null;

    internal bool IsKeeperSlot(int s) => _b.IsKeeperSlot(s);

    internal int SlotCount => _b.SlotCount;

    /// <summary>Offset of slot <paramref name="s"/>'s ints inside a snapshot.</summary>
    internal int SlotOffset(int s) => BoardSnapshot.SlotOffset(_b, s);

    internal int SlotWidth(int s) => BoardSnapshot.SlotInts(_b, s);

    /// <summary>Takes one mover slot off the board.</summary>
    internal void DetachSlot(int s) => _st.DetachSlot(s);

    /// <summary>Takes every goalkeeper (or, with <paramref name="keepers"/> false, every other figure) off the board.</summary>
    internal void DetachSlots(bool keepers)
    {
        for (var s = 0; s < _b.SlotCount; s++)
            if (_b.IsKeeperSlot(s) == keepers && _st.Att[s]) _st.DetachSlot(s);
    }

    // ---- reading ----

    /// <summary>Whether entity <paramref name="e"/> (grid order) is on the board, and its cell and facing.</summary>
    public (bool Attached, int X, int Y, int FacingX, int FacingY) EntityAt(int e) => _read.EntityAt(e);

    /// <summary>The cell of the first attached controllable figure, if any (where a hint arrow starts).</summary>
    public (int X, int Y)? PlayerCell => _read.PlayerCell();

    /// <summary>Entity indices of the coins, in grid order.</summary>
    public IReadOnlyList<int> Coins => _b.CoinEntity;

    /// <summary>Entity indices of the balls, in grid order (what the content checks watch move).</summary>
    public IReadOnlyList<int> Balls => _read.Balls();

    /// <summary>One line per board state, the way the identity test compares it with the turn loop.</summary>
    public string Describe(bool facings) => _read.Describe(facings);
}
