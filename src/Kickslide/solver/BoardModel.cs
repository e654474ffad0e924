using System.Globalization;
using System.Numerics;
using Game;
using Game.Enity;
using Game.Entity;
using Game.Grid;

namespace Kickslide.Solver;

/// <summary>
/// The rules of play as plain arrays: the turn loop, the collision table and the handlers, the
/// entity kinds and the goalkeeper's patrol, stepped frame by frame at the headless driver's
/// 60 fps with the very same float operations, so a search can save, restore and replay board
/// states by the million. It is a copy of the real loop's logic, not of its objects; the identity
/// test plays random boards through both and demands the same outcome, cells, facings and signals.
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

    private const float Nudge = 0.01f;
    private const float DeadZone = 0.0001f;
    private const int Edge = -2;

    // Handlers by priority; the first two of the blocking ones end a sub-step.
    private const int HCatch = 1, HKill = 2, HCollect = 3, HGoal = 4, HPush = 5, HDynamicSolid = 6, HSolidSolid = 7;

    [Flags]
    internal enum Caps
    {
        None = 0,
        Controllable = 1 << 0,
        Dynamic = 1 << 1,
        Movable = 1 << 2,
        Pusher = 1 << 3,
        Bouncer = 1 << 4,
        Target = 1 << 5,
        Catcher = 1 << 6,
        Victim = 1 << 7,
        Killer = 1 << 8,
        Collectable = 1 << 9,
        Collector = 1 << 10,
        Goal = 1 << 11,
        Solid = 1 << 12,
    }

    internal enum Kind : byte { Static, Player, Ball, Enemy, Keeper }

    // ---- the board: fixed for a stage ----
    private readonly Board _b;

    // ---- the state: what a snapshot holds ----
    private readonly bool[] _att;      // per mover slot
    private readonly float[] _x, _z;   // world position of the entity's object
    private readonly sbyte[] _fx, _fz; // facing, as a grid direction
    private readonly bool[] _mov;
    private readonly sbyte[] _mx, _mz; // grid direction the velocity was made from (0 after a stop)
    private readonly sbyte[] _nx, _nz; // signs of the normalised movement direction (kept after a stop)
    private readonly int[] _prev, _cur; // keeper route indices
    private readonly bool[] _coinAtt;
    private bool _paused;
    private bool _inTurn;
    private bool _won;
    private bool _lost;
    private long _frames;

    // ---- per frame scratch ----
    private readonly int[] _kin;       // cell -> entity id + 1
    private int[] _dirty;
    private int _dirtyCount;
    private int _edgeX, _edgeY;

    /// <summary>Signals in firing order, when tracing (identity tests, tools).</summary>
    public List<(string Signal, int Entity)>? Trace { get; set; }

    /// <summary>Called with each coin's entity index as it is picked up (coin reports).</summary>
    public Action<int>? CoinCollected { get; set; }

    private BoardModel(Board b)
    {
        _b = b;
        var n = b.MoverEntity.Length;
        _att = new bool[n];
        _x = new float[n];
        _z = new float[n];
        _fx = new sbyte[n];
        _fz = new sbyte[n];
        _mov = new bool[n];
        _mx = new sbyte[n];
        _mz = new sbyte[n];
        _nx = new sbyte[n];
        _nz = new sbyte[n];
        _prev = new int[n];
        _cur = new int[n];
        _coinAtt = new bool[b.CoinEntity.Length];
        _kin = new int[Math.Max(1, b.Width * b.Height)];
        _dirty = new int[64];
    }

    /// <summary>A fresh model of the same board in the same state (for another thread).</summary>
    public BoardModel Clone()
    {
        var m = new BoardModel(_b);
        var s = new int[StateSize];
        Save(s, 0);
        m.Load(s, 0);
        m._frames = _frames;
        return m;
    }

    public int Width => _b.Width;
    public int Height => _b.Height;
    public int EntityCount => _b.Caps.Length;
    public bool IsPaused => _paused;
    public bool IsInTurn => _inTurn;
    public bool IsWon => _won;
    // The first outcome raised stands and no other follows it, so at most one of these is set.
    public bool IsLost => _lost;
    public bool IsOver => _paused;
    public long Frames => _frames;
    public bool HasDynamic => _b.HasKeeper;
    public int CoinCount => _b.CoinEntity.Length;

    /// <summary>The longest patrol cycle of the board's goalkeepers, in frames (0 without any).</summary>
    public int PatrolCycleFrames => _b.PatrolCycleFrames;

    // =====================================================================================
    // Building
    // =====================================================================================

    /// <summary>
    /// The board as the turn loop launches it: every entity attached, at rest on its cell, each
    /// goalkeeper at the start of its route. Read on the grid's own thread.
    /// </summary>
    public static BoardModel FromGrid(IGameGrid grid)
    {
        var order = new List<IGameEntityController>(grid.GameEntities);
        order.Sort(new GameControllerComparator());
        var b = new Board(grid, order);
        var m = new BoardModel(b);
        for (var s = 0; s < b.MoverEntity.Length; s++)
        {
            var c = (BaseKineticController)grid.GameEntities[b.MoverEntity[s]];
            var cell = c.StaticPosition;
            m._att[s] = true;
            m._x[s] = cell.X + 0.5f;
            m._z[s] = cell.Y + 0.5f;
            var f = c.Direction;
            m._fx[s] = (sbyte)f.X;
            m._fz[s] = (sbyte)f.Y;
            m._prev[s] = -1;
            m._cur[s] = 0;
        }
        for (var i = 0; i < b.CoinEntity.Length; i++) m._coinAtt[i] = true;
        return m;
    }

    /// <summary>
    /// The live board of a running turn loop, exactly as it stands (keepers mid-stride included).
    /// Read on the main thread.
    /// </summary>
    public static BoardModel Capture(GameController game)
    {
        var grid = game.CurrentGrid ?? throw new InvalidOperationException("no stage is being played");
        var b = new Board(grid, game.Controllers.ToList());
        var m = new BoardModel(b);
        for (var s = 0; s < b.MoverEntity.Length; s++)
        {
            var c = (BaseKineticController)grid.GameEntities[b.MoverEntity[s]];
            var p = c.GameObject.Position;
            m._att[s] = c.IsAttached;
            m._x[s] = p.X;
            m._z[s] = p.Z;
            var f = c.Direction;
            m._fx[s] = (sbyte)f.X;
            m._fz[s] = (sbyte)f.Y;
            var mc = c.Movement;
            if (mc is not null)
            {
                m._mov[s] = mc.IsMoving;
                m._mx[s] = (sbyte)Math.Sign(c.Speed == 0 ? 0 : mc.Velocity.X / c.Speed);
                m._mz[s] = (sbyte)Math.Sign(c.Speed == 0 ? 0 : mc.Velocity.Z / c.Speed);
                m._nx[s] = (sbyte)Math.Sign(mc.Direction.X);
                m._nz[s] = (sbyte)Math.Sign(mc.Direction.Z);
            }
            if (c is GoalkeeperController k)
            {
                m._prev[s] = k.PrevWayPointIndex;
                m._cur[s] = k.CurrentWayPointIndex;
            }
        }
        for (var i = 0; i < b.CoinEntity.Length; i++) m._coinAtt[i] = grid.GameEntities[b.CoinEntity[i]].IsAttached;
        m._paused = game.IsPaused;
        m._inTurn = game.IsInTurn;
        // A board captured after its stage ended says how, or a won board would read as lost.
        m._won = game.Outcome == StageOutcome.Won;
        m._lost = game.Outcome == StageOutcome.Lost;
        return m;
    }

    /// <summary>What the model knows of a stage; shared by every copy of a model.</summary>
    private sealed class Board
    {
        public readonly int Width, Height;
        public readonly Caps[] Caps;          // per entity (grid order)
        public readonly Kind[] Kinds;
        public readonly int[] MoverSlot;      // entity -> slot, or -1
        public readonly int[] CoinSlot;       // entity -> slot, or -1
        public readonly int[] CellX, CellY;   // fixed cell of static entities
        public readonly sbyte[] FacingX, FacingY; // fixed facing of static entities
        public readonly bool[] StaticAttached;
        public readonly float[] CoinValue;
        public readonly int[] MoverEntity;    // slot -> entity
        public readonly float[] Speed;        // per slot
        public readonly bool[] AutoAlign;
        public readonly int[][] RouteX, RouteY; // per slot (keepers), empty for others
        public readonly int[] Order;          // mover slots in processing order
        public readonly int[] Controllables;  // mover slots that take input, in processing order
        public readonly int[] CoinEntity;
        public readonly int[] StaticTable;    // cell -> entity id + 1
        public readonly bool HasKeeper;
        public readonly bool FacingMatters;   // a pusher without a facing: resting facings must be kept
        public readonly int PatrolCycleFrames;

        public Board(IGameGrid grid, List<IGameEntityController> processing)
        {
            var size = grid.GridSize;
            Width = Math.Max(0, size.Width);
            Height = Math.Max(0, size.Height);
            var es = grid.GameEntities;
            var n = es.Count;
            Caps = new Caps[n];
            Kinds = new Kind[n];
            MoverSlot = new int[n];
            CoinSlot = new int[n];
            CellX = new int[n];
            CellY = new int[n];
            FacingX = new sbyte[n];
            FacingY = new sbyte[n];
            StaticAttached = new bool[n];
            var movers = new List<int>();
            var coins = new List<int>();
            var index = new Dictionary<IGameEntityController, int>(ReferenceEqualityComparer.Instance);
            for (var i = 0; i < n; i++)
            {
                var e = es[i];
                index[e] = i;
                Caps[i] = CapsOf(e);
                Kinds[i] = KindOf(e);
                MoverSlot[i] = -1;
                CoinSlot[i] = -1;
                var p = e.Position;
                CellX[i] = p.X;
                CellY[i] = p.Y;
                var d = e.Direction;
                FacingX[i] = (sbyte)d.X;
                FacingY[i] = (sbyte)d.Y;
                StaticAttached[i] = true;
                if (e is BaseKineticController)
                {
                    MoverSlot[i] = movers.Count;
                    movers.Add(i);
                }
                else if (e is ICollectable)
                {
                    CoinSlot[i] = coins.Count;
                    coins.Add(i);
                }
                if ((Caps[i] & Solver.BoardModel.Caps.Pusher) != 0 && d.X == 0 && d.Y == 0) FacingMatters = true;
            }
            MoverEntity = movers.ToArray();
            CoinEntity = coins.ToArray();
            CoinValue = coins.Select(i => ((ICollectable)es[i]).Value).ToArray();
            Speed = movers.Select(i => ((BaseKineticController)es[i]).Speed).ToArray();
            AutoAlign = movers.Select(i => ((BaseKineticController)es[i]).AutoAlignDirection).ToArray();
            RouteX = new int[movers.Count][];
            RouteY = new int[movers.Count][];
            var cycle = 0;
            for (var s = 0; s < movers.Count; s++)
            {
                var route = es[movers[s]] is GoalkeeperController k ? RouteOf(k) : Array.Empty<GridPosition>();
                RouteX[s] = route.Select(r => r.X).ToArray();
                RouteY[s] = route.Select(r => r.Y).ToArray();
                if (es[movers[s]] is GoalkeeperController) HasKeeper = true;
                cycle = Math.Max(cycle, CycleFrames(route, Speed[s]));
            }
            PatrolCycleFrames = cycle;
            Order = processing.Where(e => e is BaseKineticController).Select(e => MoverSlot[index[e]]).ToArray();
            Controllables = processing.Where(e => e is BaseKineticController && e is IControllable).Select(e => MoverSlot[index[e]]).ToArray();

            StaticTable = new int[Math.Max(1, Width * Height)];
            for (var i = 0; i < n; i++)
            {
                if (es[i] is IMovable) continue;
                var x = CellX[i];
                var y = CellY[i];
                if (x >= 0 && y >= 0 && x < Width && y < Height) StaticTable[x * Height + y] = i + 1;
            }
        }

        private static GridPosition[] RouteOf(GoalkeeperController k)
        {
            // Markers replace the route when the stage is launched.
            if (k._wayPoints is { } markers)
                return markers.Select(m => m is null ? GridPosition.Undefined : new GridPosition((int)m.Position.X, (int)m.Position.Z)).ToArray();
            return k.Waypoints.ToArray();
        }

        // Walking the closed route once, leg by leg (diagonal legs at √2 the speed cover the longer side).
        private static int CycleFrames(GridPosition[] route, float speed)
        {
            if (route.Length < 1 || speed <= 0) return 0;
            var cells = 0;
            for (var i = 0; i < route.Length; i++)
            {
                var a = route[i];
                var b = route[(i + 1) % route.Length];
                if (a == GridPosition.Undefined || b == GridPosition.Undefined) continue;
                cells += Math.Max(Math.Abs(a.X - b.X), Math.Abs(a.Y - b.Y));
            }
            if (route.Length == 1) cells = 0;
            return (int)Math.Ceiling(cells / speed * FramesPerSecond) + 2;
        }

        private static Caps CapsOf(IGameEntityController e)
        {
            var c = Solver.BoardModel.Caps.None;
            if (e is IControllable) c |= Solver.BoardModel.Caps.Controllable;
            if (e is IDynamic) c |= Solver.BoardModel.Caps.Dynamic;
            if (e is IMovable) c |= Solver.BoardModel.Caps.Movable;
            if (e is IPusher) c |= Solver.BoardModel.Caps.Pusher;
            if (e is IBouncer) c |= Solver.BoardModel.Caps.Bouncer;
            if (e is ITarget) c |= Solver.BoardModel.Caps.Target;
            if (e is ICatcher) c |= Solver.BoardModel.Caps.Catcher;
            if (e is IVictim) c |= Solver.BoardModel.Caps.Victim;
            if (e is IKiller) c |= Solver.BoardModel.Caps.Killer;
            if (e is ICollectable) c |= Solver.BoardModel.Caps.Collectable;
            if (e is ICollector) c |= Solver.BoardModel.Caps.Collector;
            if (e is IGoal) c |= Solver.BoardModel.Caps.Goal;
            if (e is ISolid) c |= Solver.BoardModel.Caps.Solid;
            return c;
        }

        // The few behaviours that are not capabilities (who pushes when, who patrols) belong to the kinds.
        private static Kind KindOf(IGameEntityController e) => e switch
        {
            GoalkeeperController => Kind.Keeper,
            PlayerController => Kind.Player,
            BallController => Kind.Ball,
            EnemyController => Kind.Enemy,
            BaseKineticController => throw new NotSupportedException($"the solver does not know how {e.GetType().Name} moves"),
            _ => Kind.Static,
        };
    }

    // =====================================================================================
    // Snapshots
    // =====================================================================================

    // Per mover: flags, x, z; goalkeepers add their two route indices.
    private int SlotInts(int s) => _b.Kinds[_b.MoverEntity[s]] == Kind.Keeper ? 5 : 3;

    /// <summary>Ints in one snapshot.</summary>
    public int StateSize
    {
        get
        {
            var n = 1 + (_b.CoinEntity.Length + 31) / 32;
            for (var s = 0; s < _att.Length; s++) n += SlotInts(s);
            return n;
        }
    }

    public void Save(int[] buf, int o)
    {
        buf[o++] = (_paused ? 1 : 0) | (_inTurn ? 2 : 0) | (_won ? 4 : 0) | (_lost ? 8 : 0);
        for (var s = 0; s < _att.Length; s++)
        {
            buf[o++] = (_att[s] ? 1 : 0) | (_mov[s] ? 2 : 0)
                | ((_fx[s] + 1) << 2) | ((_fz[s] + 1) << 4)
                | ((_mx[s] + 1) << 6) | ((_mz[s] + 1) << 8)
                | ((_nx[s] + 1) << 10) | ((_nz[s] + 1) << 12);
            buf[o++] = BitConverter.SingleToInt32Bits(_x[s]);
            buf[o++] = BitConverter.SingleToInt32Bits(_z[s]);
            if (SlotInts(s) == 3) continue;
            buf[o++] = _prev[s];
            buf[o++] = _cur[s];
        }
        for (var w = 0; w < (_coinAtt.Length + 31) / 32; w++)
        {
            var bits = 0;
            for (var i = w * 32; i < Math.Min(_coinAtt.Length, w * 32 + 32); i++)
                if (_coinAtt[i]) bits |= 1 << (i - w * 32);
            buf[o++] = bits;
        }
    }

    public void Load(int[] buf, int o)
    {
        var f = buf[o++];
        _paused = (f & 1) != 0;
        _inTurn = (f & 2) != 0;
        _won = (f & 4) != 0;
        _lost = (f & 8) != 0;
        for (var s = 0; s < _att.Length; s++)
        {
            var g = buf[o++];
            _att[s] = (g & 1) != 0;
            _mov[s] = (g & 2) != 0;
            _fx[s] = (sbyte)(((g >> 2) & 3) - 1);
            _fz[s] = (sbyte)(((g >> 4) & 3) - 1);
            _mx[s] = (sbyte)(((g >> 6) & 3) - 1);
            _mz[s] = (sbyte)(((g >> 8) & 3) - 1);
            _nx[s] = (sbyte)(((g >> 10) & 3) - 1);
            _nz[s] = (sbyte)(((g >> 12) & 3) - 1);
            _x[s] = BitConverter.Int32BitsToSingle(buf[o++]);
            _z[s] = BitConverter.Int32BitsToSingle(buf[o++]);
            if (SlotInts(s) == 3) continue;
            _prev[s] = buf[o++];
            _cur[s] = buf[o++];
        }
        for (var w = 0; w < (_coinAtt.Length + 31) / 32; w++)
        {
            var bits = buf[o++];
            for (var i = w * 32; i < Math.Min(_coinAtt.Length, w * 32 + 32); i++)
                _coinAtt[i] = (bits & (1 << (i - w * 32))) != 0;
        }
    }

    /// <summary>
    /// Rewrites a snapshot taken between turns so that states with the same future compare equal:
    /// a detached figure keeps nothing, and a resting player or ball forgets its facing and the
    /// direction of its last slide (the next push or swipe sets both afresh), unless some pusher
    /// has no facing of its own to hand on. Goalkeepers keep everything, to the bit.
    /// </summary>
    public void Canonicalize(int[] buf, int o)
    {
        o++;
        for (var s = 0; s < _att.Length; o += SlotInts(s), s++)
        {
            var g = buf[o];
            if ((g & 1) == 0)
            {
                for (var i = 0; i < SlotInts(s); i++) buf[o + i] = 0;
                continue;
            }
            var kind = _b.Kinds[_b.MoverEntity[s]];
            if ((g & 2) == 0 && kind is Kind.Player or Kind.Ball)
            {
                // fx, fz kept when facings matter; mx, mz are 0 at rest; nx, nz are never read at rest.
                var keep = _b.FacingMatters ? (g & (0xF << 2)) : (1 << 2) | (1 << 4);
                buf[o] = 1 | keep | (1 << 6) | (1 << 8) | (1 << 10) | (1 << 12);
            }
        }
    }

    // =====================================================================================
    // Playing
    // =====================================================================================

    /// <summary>A swipe as the turn loop takes it: ignored while paused or in a turn.</summary>
    public bool Swipe(int dx, int dy)
    {
        if (_paused || _inTurn) return false;
        var ctl = _b.Controllables;
        for (var i = 0; i < ctl.Length; i++)
        {
            var s = ctl[i];
            if (_att[s]) Move(s, dx, dy);
        }
        return true;
    }

    /// <summary>
    /// Runs frames until a frame ends with no turn in progress, play is paused, or the headless
    /// settle limit passes (a ball kicked back and forth for ever). False when the limit was hit.
    /// </summary>
    public bool Settle()
    {
        var step = (double)FrameTime;
        var limit = _frames * step + SettleSeconds;
        do Frame();
        while (_inTurn && !_paused && _frames * step < limit);
        return !(_inTurn && !_paused);
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>One frame: the turn loop's tick, then its end-of-frame test.</summary>
    public void Frame()
    {
        _frames++;
        Tick();
        LateTick();
    }

    private void Tick()
    {
        if (_paused) return;
        NewCollisionFrame();
        var order = _b.Order;
        for (var i = 0; i < order.Length; i++)
        {
            var s = order[i];
            if (!_att[s]) continue;
            var e = _b.MoverEntity[s];
            if (!_mov[s] && RestsAlone(s, e))
            {
                if (_b.Kinds[e] == Kind.Keeper) KeeperStep(s);
                continue;
            }
            PreCollisionTick(s);
            var it = 0;
            do
            {
                var px = (int)_x[s];
                var pz = (int)_z[s];
                var fx = _fx[s];
                var fz = _fz[s];
                it = PreStep(s, it);
                if (CollisionTick(s, e))
                {
                    SetPosition(s, px, pz);
                    SetDirection(s, fx, fz);
                }
            } while (it > 0);
            Write(s, e);
            if (_b.Kinds[e] == Kind.Keeper) KeeperStep(s);
        }
    }

    /// <summary>
    /// A figure at rest on a cell without a static occupant: lifting itself off its cell and
    /// checking it again finds nobody else there, so all the frame does is write it back in.
    /// Most figures rest most of the time; this is the frame's hot path.
    /// </summary>
    private bool RestsAlone(int s, int e)
    {
        var x = (int)_x[s];
        var y = (int)_z[s];
        if (x < 0 || y < 0 || x >= _b.Width || y >= _b.Height) return false;
        var cell = x * _b.Height + y;
        var st = _b.StaticTable[cell] - 1;
        if (Boxes is not null) Mark(s, x, y);
        if (st >= 0 && IsAttached(st)) return false;
        if (_kin[cell] != e + 1)
        {
            _kin[cell] = e + 1;
            AddDirty(cell);
        }
        return true;
    }

    private void LateTick()
    {
        if (_paused && !_inTurn) return;
        var inTurn = false;
        for (var s = 0; s < _att.Length && !inTurn; s++)
            inTurn = _att[s] && _mov[s] && (_b.Caps[_b.MoverEntity[s]] & Caps.Dynamic) == 0;
        _inTurn = inTurn;
    }

    // ---- positions ----

    private void PositionOf(int s, out int x, out int y)
    {
        if (!_mov[s])
        {
            x = (int)_x[s];
            y = (int)_z[s];
            return;
        }
        var px = _x[s];
        var pz = _z[s];
        if (_nz[s] > 0) pz += Nudge;
        else if (_nx[s] > 0) px += Nudge;
        else if (_nz[s] < 0) pz -= Nudge;
        else if (_nx[s] < 0) px -= Nudge;
        x = (int)px;
        y = (int)pz;
    }

    /// <summary>
    /// The cell a mover counts as entering, with the strip just past the left and bottom edges
    /// read as off the board (a plain truncation would still call it column or row 0): the same
    /// estimate one cell up and to the right, then one cell back.
    /// </summary>
    private void BoardPositionOf(int s, out int x, out int y)
    {
        if (!_mov[s])
        {
            x = (int)_x[s];
            y = (int)_z[s];
            return;
        }
        var px = _x[s] + 1f;
        var pz = _z[s] + 1f;
        if (_nz[s] > 0) pz += Nudge;
        else if (_nx[s] > 0) px += Nudge;
        else if (_nz[s] < 0) pz -= Nudge;
        else if (_nx[s] < 0) px -= Nudge;
        x = (int)px - 1;
        y = (int)pz - 1;
    }

    /// <summary>Any entity's cell as the collision code reads it (the edge stands where it was met).</summary>
    private void EntityPosition(int e, out int x, out int y)
    {
        if (e == Edge)
        {
            x = _edgeX;
            y = _edgeY;
            return;
        }
        var s = _b.MoverSlot[e];
        if (s >= 0) PositionOf(s, out x, out y);
        else
        {
            x = _b.CellX[e];
            y = _b.CellY[e];
        }
    }

    private void EntityFacing(int e, out int x, out int y)
    {
        var s = e == Edge ? -1 : _b.MoverSlot[e];
        if (s >= 0)
        {
            x = _fx[s];
            y = _fz[s];
        }
        else if (e == Edge)
        {
            x = 0;
            y = 0;
        }
        else
        {
            x = _b.FacingX[e];
            y = _b.FacingY[e];
        }
    }

    private void SetPosition(int s, int x, int y)
    {
        if (!_att[s]) return;
        _x[s] = x + 0.5f;
        _z[s] = y + 0.5f;
    }

    private void SetDirection(int s, int x, int y)
    {
        if (!_att[s]) return;
        var sx = Math.Sign(x);
        var sy = Math.Sign(y);
        if (sx == 0 && sy == 0) return; // a zero forward is ignored by the scene object
        _fx[s] = (sbyte)sx;
        _fz[s] = (sbyte)sy;
    }

    private bool IsAttached(int e)
    {
        if (e == Edge) return true;
        var s = _b.MoverSlot[e];
        if (s >= 0) return _att[s];
        var c = _b.CoinSlot[e];
        if (c >= 0) return _coinAtt[c];
        return _b.StaticAttached[e];
    }

    private bool IsMoving(int e)
    {
        if (e == Edge) return false;
        var s = _b.MoverSlot[e];
        return s >= 0 && _mov[s];
    }

    private Caps CapsOf(int e) => e == Edge ? Caps.Solid : _b.Caps[e];

    // ---- motion ----

    private int PreStep(int s, int iterationsLeft)
    {
        if (!_att[s] || !_mov[s]) return 0;
        var speed = _b.Speed[s];
        var dx = _mx[s] * speed * FrameTime;
        var dz = _mz[s] * speed * FrameTime;
        if (dx * dx <= 1f && dz * dz <= 1f)
        {
            _x[s] = _x[s] + dx;
            _z[s] = _z[s] + dz;
            return 0;
        }
        var n = (int)MathF.Ceiling(MathF.Sqrt(dx * dx + dz * dz));
        // The same vector division the movement code does.
        var part = new Vector3(dx, 0f, dz) / n;
        _x[s] = _x[s] + part.X;
        _z[s] = _z[s] + part.Z;
        return iterationsLeft > 0 ? iterationsLeft - 1 : n - 1;
    }

    private void Move(int s, int dx, int dy)
    {
        if (!_att[s]) return;
        var mx = Math.Sign(dx);
        var mz = Math.Sign(dy);
        _mx[s] = (sbyte)mx;
        _mz[s] = (sbyte)mz;
        var speed = _b.Speed[s];
        _nx[s] = (sbyte)MathF.Sign(mx * speed);
        _nz[s] = (sbyte)MathF.Sign(mz * speed);
        _mov[s] = true;
        if (_b.AutoAlign[s]) SetDirection(s, _nx[s], _nz[s]);
    }

    private void Stop(int s)
    {
        if (!_att[s]) return;
        _mov[s] = false;
        _mx[s] = 0;
        _mz[s] = 0;
        _x[s] = (int)_x[s] + 0.5f;
        _z[s] = (int)_z[s] + 0.5f;
    }

    private void Detach(int e)
    {
        var s = _b.MoverSlot[e];
        if (s >= 0)
        {
            if (!_att[s]) return;
            _mov[s] = false;
            _mx[s] = _mz[s] = 0;
            _nx[s] = _nz[s] = 0;
            _att[s] = false;
            return;
        }
        var c = _b.CoinSlot[e];
        if (c >= 0) _coinAtt[c] = false;
    }

    // ---- goalkeeper ----

    private bool CurrentWayPoint(int s, out int x, out int y)
    {
        var rx = _b.RouteX[s];
        var cur = _cur[s];
        if (cur < 0 || rx.Length == 0)
        {
            x = y = int.MinValue;
            return false;
        }
        x = rx[cur % rx.Length];
        y = _b.RouteY[s][cur % rx.Length];
        return !(x == int.MinValue && y == int.MinValue);
    }

    private void NextWaypoint(int s)
    {
        _prev[s] = _cur[s];
        var len = _b.RouteX[s].Length;
        _cur[s] = len > 0 ? (_cur[s] + 1) % len : _cur[s] + 1;
    }

    private void KeeperStep(int s)
    {
        if (!_att[s] || !CurrentWayPoint(s, out var wx, out var wy)) return;
        var cx = wx + 0.5f;
        var cz = wy + 0.5f;
        var px = _x[s];
        var pz = _z[s];
        var alongX = _nx[s] > 0 ? px >= cx : _nx[s] < 0 ? px <= cx : true;
        var alongZ = _nz[s] > 0 ? pz >= cz : _nz[s] < 0 ? pz <= cz : true;
        if (!(alongX && alongZ)) return;
        var (rx, ry) = (wx, wy);
        NextWaypoint(s);
        if (!CurrentWayPoint(s, out wx, out wy)) Stop(s);
        else
        {
            TurnCorner(s, rx, ry, wx, wy);
            WalkTo(s, wx, wy);
        }
    }

    // At a right-angle corner the keeper is put on the new leg's line with its overrun carried
    // along it, with the game's own float operations (GoalkeeperController.TurnCorner).
    private void TurnCorner(int s, int rx, int ry, int wx, int wy)
    {
        if (!_mov[s] || _b.Speed[s] <= 0) return;
        var cx = rx + 0.5f;
        var cz = ry + 0.5f;
        if (_nx[s] != 0 && _nz[s] == 0 && wx == rx && wy != ry)
        {
            var over = _nx[s] > 0 ? _x[s] - cx : cx - _x[s];
            _x[s] = cx;
            _z[s] = wy > ry ? cz + over : cz - over;
        }
        else if (_nz[s] != 0 && _nx[s] == 0 && wy == ry && wx != rx)
        {
            var over = _nz[s] > 0 ? _z[s] - cz : cz - _z[s];
            _x[s] = wx > rx ? cx + over : cx - over;
            _z[s] = cz;
        }
    }

    private void WalkTo(int s, int wx, int wy)
    {
        var ox = wx + 0.5f - _x[s];
        var oz = wy + 0.5f - _z[s];
        Move(s, ox > DeadZone ? 1 : ox < -DeadZone ? -1 : 0, oz > DeadZone ? 1 : oz < -DeadZone ? -1 : 0);
    }

    private void StepBack(int s)
    {
        if (!_att[s]) return;
        (_prev[s], _cur[s]) = (_cur[s], _prev[s]);
        // Continue: skip the waypoints the keeper stands on, at most one pass over the route.
        var hx = (int)_x[s];
        var hz = (int)_z[s];
        var len = _b.RouteX[s].Length;
        for (var skipped = 0; skipped < len && CurrentWayPoint(s, out var x, out var y) && x == hx && y == hz; skipped++)
            NextWaypoint(s);
        if (CurrentWayPoint(s, out var wx, out var wy)) WalkTo(s, wx, wy);
    }

    // ---- collision tables ----

    private void NewCollisionFrame()
    {
        for (var i = 0; i < _dirtyCount; i++) _kin[_dirty[i]] = 0;
        _dirtyCount = 0;
        // Grid order: of two movers on one cell the later one is in the table.
        var movers = _b.MoverEntity;
        for (var s = 0; s < movers.Length; s++)
            if (_att[s]) Write(s, movers[s]);
    }

    private void Write(int s, int e)
    {
        PositionOf(s, out var x, out var y);
        if (x < 0 || y < 0 || x >= _b.Width || y >= _b.Height) return;
        var cell = x * _b.Height + y;
        _kin[cell] = e + 1;
        AddDirty(cell);
        if (Boxes is not null) Mark(s, x, y);
    }

    private void PreCollisionTick(int s)
    {
        PositionOf(s, out var x, out var y);
        if (x < 0 || y < 0 || x >= _b.Width || y >= _b.Height) return;
        _kin[x * _b.Height + y] = 0;
    }

    private bool CollisionTick(int s, int e)
    {
        PositionOf(s, out var x, out var y);
        BoardPositionOf(s, out var bx, out var by);
        if (Boxes is not null)
        {
            Mark(s, x, y);
            Mark(s, bx, by);
        }
        if (x < 0 || y < 0 || x >= _b.Width || y >= _b.Height || bx < 0 || by < 0 || bx >= _b.Width || by >= _b.Height)
        {
            _edgeX = bx;
            _edgeY = by;
            return OnCollision(e, Edge);
        }
        var cell = x * _b.Height + y;
        var st = _b.StaticTable[cell] - 1;
        if (st >= 0 && IsAttached(st))
        {
            if (OnCollision(e, st)) return true;
            // A collector entering a coin's cell picks it up (the coin is the subject).
            if ((_b.Caps[st] & Caps.Collectable) != 0 && (_b.Caps[e] & Caps.Collector) != 0 && IsAttached(st))
                Act(HCollect, st, e);
        }
        else
        {
            var k = _kin[cell] - 1;
            if (k == e) return false;
            if (k >= 0 && OnCollision(e, k)) return true;
        }
        _kin[cell] = e + 1;
        AddDirty(cell);
        return false;
    }

    // Only the cells written since the last frame are cleared: a whole-table clear per frame
    // would cost more than the frame itself on a large board.
    private void AddDirty(int cell)
    {
        if (_dirtyCount == _dirty.Length) Array.Resize(ref _dirty, _dirty.Length * 2);
        _dirty[_dirtyCount++] = cell;
    }

    // ---- handlers ----

    private bool OnCollision(int sbj, int obj)
    {
        var forward = 0;
        for (var h = HCatch; h <= HSolidSolid; h++)
            if (CanHandle(h, sbj, obj)) { forward = h; break; }
        if (forward == 0) return false;
        var reversed = 0;
        for (var h = HCatch; h <= HDynamicSolid; h++)
            if (CanHandle(h, obj, sbj)) { reversed = h; break; }
        Act(forward, sbj, obj);
        if (reversed != 0) Act(reversed, obj, sbj);
        return forward is HDynamicSolid or HSolidSolid;
    }

    private bool CanHandle(int h, int sbj, int obj)
    {
        var s = CapsOf(sbj);
        var o = CapsOf(obj);
        switch (h)
        {
            case HCatch: return (s & Caps.Target) != 0 && (o & Caps.Catcher) != 0;
            case HKill: return (s & Caps.Victim) != 0 && (o & Caps.Killer) != 0;
            case HCollect: return (s & Caps.Collectable) != 0 && (o & Caps.Collector) != 0;
            case HGoal: return (s & Caps.Target) != 0 && (o & Caps.Goal) != 0;
            case HPush:
                if ((s & Caps.Bouncer) == 0 || (o & Caps.Pusher) == 0) return false;
                if (!IsActive(obj)) return false;
                if ((o & Caps.Controllable) != 0 && !IsMoving(sbj)) return true;
                if ((o & Caps.Bouncer) != 0) return IsMoving(obj);
                return true;
            case HDynamicSolid: return (s & Caps.Dynamic) != 0 && (o & Caps.Solid) != 0;
            case HSolidSolid: return (s & Caps.Solid) != 0 && (o & Caps.Solid) != 0;
        }
        return false;
    }

    private bool IsActive(int pusher) => _b.Kinds[pusher] switch
    {
        Kind.Enemy => true,
        Kind.Player or Kind.Ball => IsMoving(pusher),
        _ => false,
    };

    private void Act(int h, int sbj, int obj)
    {
        switch (h)
        {
            case HCatch:
                Signal("TargetCaught", sbj);
                Detach(sbj);
                GameOver();
                break;
            case HKill:
                Signal("VictimKilled", sbj);
                Detach(sbj);
                if (!AnyAttached(Caps.Controllable)) GameOver();
                break;
            case HCollect:
                Signal("ItemCollected", sbj);
                if ((CapsOf(sbj) & Caps.Collectable) != 0)
                {
                    Signal("ScoreCollected", -1);
                    CoinCollected?.Invoke(sbj);
                }
                Detach(sbj);
                break;
            case HGoal:
            {
                Signal("GoalReached", sbj);
                var was = IsAttached(sbj);
                Detach(sbj);
                // A ball caught earlier in this frame already lost the stage: the last goal wins nothing.
                if (was && !AnyAttached(Caps.Target) && !_lost)
                {
                    Signal("StageCompleted", -1);
                    _won = true;
                    Pause();
                }
                break;
            }
            case HPush:
            {
                var s = _b.MoverSlot[sbj];
                var p = _b.MoverSlot[obj];
                var fx = _fx[p];
                var fz = _fz[p];
                SetPosition(s, (int)_x[p] + fx, (int)_z[p] + fz);
                Move(s, fx, fz);
                break;
            }
            case HDynamicSolid:
            {
                if ((CapsOf(obj) & Caps.Movable) != 0 && IsMoving(obj))
                {
                    EntityFacing(obj, out var ox, out var oy);
                    EntityFacing(sbj, out var sx, out var sy);
                    if (ox == sx && oy == sy) break;
                }
                StepBack(_b.MoverSlot[sbj]);
                break;
            }
            case HSolidSolid:
            {
                if ((CapsOf(sbj) & Caps.Movable) == 0 || !IsMoving(sbj)) break;
                if ((CapsOf(obj) & Caps.Controllable) != 0 && !((CapsOf(obj) & Caps.Movable) != 0 && !IsMoving(obj))) break;
                var s = _b.MoverSlot[sbj];
                EntityFacing(sbj, out var dx, out var dy);
                Stop(s);
                EntityPosition(obj, out var ox, out var oy);
                PositionOf(s, out var sx, out var sy);
                if (ox == sx && oy == sy) SetPosition(s, sx - dx, sy - dy);
                break;
            }
        }
    }

    private bool AnyAttached(Caps cap)
    {
        // Players, balls and coins are the only things ever detached.
        for (var s = 0; s < _att.Length; s++)
            if (_att[s] && (_b.Caps[_b.MoverEntity[s]] & cap) != 0) return true;
        for (var e = 0; e < _b.Caps.Length; e++)
            if (_b.MoverSlot[e] < 0 && (_b.Caps[e] & cap) != 0 && IsAttached(e)) return true;
        return false;
    }

    private void GameOver()
    {
        if (_won || _lost) return;
        Signal("GameOver", -1);
        _lost = true;
        Pause();
    }

    private void Pause()
    {
        if (_paused) return;
        _paused = true;
        Signal("GamePaused", -1);
    }

    private void Signal(string name, int entity) => Trace?.Add((name, entity));

    // =====================================================================================
    // Keeper reach: what lets a search reuse a turn wherever no goalkeeper can take part in it
    // =====================================================================================

    /// <summary>
    /// When set, the cells each figure stands on or is read at are kept frame by frame, as one box
    /// per frame and mover slot (min x, min y, max x, max y; empty when min x is int.MaxValue),
    /// counted from <see cref="BeginBoxes"/>: a turn's footprint in time.
    /// </summary>
    internal int[]? Boxes;
    internal int BoxFrames;
    private long _boxStart;
    private int[]? _boxBuffer;

    internal void BeginBoxes()
    {
        Boxes = _boxBuffer ??= new int[64 * 4 * Math.Max(1, _att.Length)];
        BoxFrames = 0;
        _boxStart = _frames;
    }

    private void Mark(int s, int x, int y)
    {
        if (x < 0 || y < 0 || x >= _b.Width || y >= _b.Height) return;
        var f = (int)(_frames - _boxStart - 1);
        var slots = _att.Length;
        var boxes = Boxes!;
        if (f >= BoxFrames)
        {
            var need = (f + 1) * slots * 4;
            if (need > boxes.Length)
            {
                Array.Resize(ref boxes, Math.Max(need, boxes.Length * 2));
                Boxes = _boxBuffer = boxes;
            }
            for (var i = BoxFrames * slots * 4; i < need; i += 4) boxes[i] = int.MaxValue;
            BoxFrames = f + 1;
        }
        var o = (f * slots + s) * 4;
        if (boxes[o] == int.MaxValue)
        {
            boxes[o] = boxes[o + 2] = x;
            boxes[o + 1] = boxes[o + 3] = y;
            return;
        }
        if (x < boxes[o]) boxes[o] = x;
        if (y < boxes[o + 1]) boxes[o + 1] = y;
        if (x > boxes[o + 2]) boxes[o + 2] = x;
        if (y > boxes[o + 3]) boxes[o + 3] = y;
    }

    /// <summary>Whether mover slot <paramref name="s"/> is a goalkeeper.</summary>
    internal bool IsKeeperSlot(int s) => _b.Kinds[_b.MoverEntity[s]] == Kind.Keeper;

    internal int SlotCount => _att.Length;

    /// <summary>Offset of slot <paramref name="s"/>'s ints inside a snapshot.</summary>
    internal int SlotOffset(int s)
    {
        var o = 1;
        for (var i = 0; i < s; i++) o += SlotInts(i);
        return o;
    }

    internal int SlotWidth(int s) => SlotInts(s);

    /// <summary>Takes one mover slot off the board.</summary>
    internal void DetachSlot(int s)
    {
        _mov[s] = false;
        _mx[s] = _mz[s] = 0;
        _nx[s] = _nz[s] = 0;
        _att[s] = false;
    }

    /// <summary>Takes every goalkeeper (or, with <paramref name="keepers"/> false, every other figure) off the board.</summary>
    internal void DetachSlots(bool keepers)
    {
        for (var s = 0; s < _att.Length; s++)
        {
            if (IsKeeperSlot(s) != keepers || !_att[s]) continue;
            _mov[s] = false;
            _mx[s] = _mz[s] = 0;
            _nx[s] = _nz[s] = 0;
            _att[s] = false;
        }
    }

    // =====================================================================================
    // Reading
    // =====================================================================================

    /// <summary>Whether entity <paramref name="e"/> (grid order) is on the board, and its cell and facing.</summary>
    public (bool Attached, int X, int Y, int FacingX, int FacingY) EntityAt(int e)
    {
        EntityPosition(e, out var x, out var y);
        EntityFacing(e, out var fx, out var fy);
        return (IsAttached(e), x, y, fx, fy);
    }

    /// <summary>The cell of the first attached controllable figure, if any (where a hint arrow starts).</summary>
    public (int X, int Y)? PlayerCell
    {
        get
        {
            foreach (var s in _b.Controllables)
                if (_att[s])
                {
                    PositionOf(s, out var x, out var y);
                    return (x, y);
                }
            return null;
        }
    }

    /// <summary>Entity indices of the coins, in grid order.</summary>
    public IReadOnlyList<int> Coins => _b.CoinEntity;

    /// <summary>Entity indices of the balls, in grid order (what the content checks watch move).</summary>
    public IReadOnlyList<int> Balls => Enumerable.Range(0, _b.Kinds.Length).Where(e => _b.Kinds[e] == Kind.Ball).ToArray();

    /// <summary>One line per board state, the way the identity test compares it with the turn loop.</summary>
    public string Describe(bool facings)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(_paused ? "paused " : "").Append(_inTurn ? "in-turn " : "");
        for (var e = 0; e < _b.Caps.Length; e++)
        {
            if (!IsAttached(e))
            {
                sb.Append(CultureInfo.InvariantCulture, $"[{e} off]");
                continue;
            }
            EntityPosition(e, out var x, out var y);
            sb.Append(CultureInfo.InvariantCulture, $"[{e} {x},{y}");
            var s = _b.MoverSlot[e];
            var kind = _b.Kinds[e];
            var resting = s < 0 || !_mov[s];
            EntityFacing(e, out var fx, out var fy);
            if (facings || kind is Kind.Keeper or Kind.Enemy || !resting) sb.Append(CultureInfo.InvariantCulture, $" f{fx},{fy}");
            if (kind == Kind.Keeper)
                sb.Append(CultureInfo.InvariantCulture, $" x{BitConverter.SingleToInt32Bits(_x[s]):x}z{BitConverter.SingleToInt32Bits(_z[s]):x} r{_prev[s]}/{_cur[s]}{(_mov[s] ? " m" : "")}");
            sb.Append(']');
        }
        return sb.ToString();
    }
}
