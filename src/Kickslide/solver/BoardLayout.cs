using Game.Enity;
using Game.Entity;
using Game.Grid;

namespace Kickslide.Solver;

/// <summary>
/// What the model knows of a stage and never changes while it is played: the entities'
/// capabilities and kinds, the cells and facings of the static ones, the figures' speeds and
/// routes, the order the turn loop processes them in. Read once from the grid; shared by every
/// copy of a model, on any thread.
/// </summary>
internal sealed class BoardLayout
{
    public readonly int Width, Height;
    public readonly ModelCaps[] Caps;          // per entity (grid order)
    public readonly ModelKind[] Kinds;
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

    public BoardLayout(IGameGrid grid, List<IGameEntityController> processing)
    {
        var size = grid.GridSize;
        Width = Math.Max(0, size.Width);
        Height = Math.Max(0, size.Height);
        var es = grid.GameEntities;
        var n = es.Count;
        Caps = new ModelCaps[n];
        Kinds = new ModelKind[n];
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
            if ((Caps[i] & ModelCaps.Pusher) != 0 && d.X == 0 && d.Y == 0) FacingMatters = true;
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

    public int SlotCount => MoverEntity.Length;

    /// <summary>Whether mover slot <paramref name="s"/> is a goalkeeper.</summary>
    public bool IsKeeperSlot(int s) => Kinds[MoverEntity[s]] == ModelKind.Keeper;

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
        return (int)Math.Ceiling(cells / speed * BoardModel.FramesPerSecond) + 2;
    }

    private static ModelCaps CapsOf(IGameEntityController e)
    {
        var c = ModelCaps.None;
        if (e is IControllable) c |= ModelCaps.Controllable;
        if (e is IDynamic) c |= ModelCaps.Dynamic;
        if (e is IMovable) c |= ModelCaps.Movable;
        if (e is IPusher) c |= ModelCaps.Pusher;
        if (e is IBouncer) c |= ModelCaps.Bouncer;
        if (e is ITarget) c |= ModelCaps.Target;
        if (e is ICatcher) c |= ModelCaps.Catcher;
        if (e is IVictim) c |= ModelCaps.Victim;
        if (e is IKiller) c |= ModelCaps.Killer;
        if (e is ICollectable) c |= ModelCaps.Collectable;
        if (e is ICollector) c |= ModelCaps.Collector;
        if (e is IGoal) c |= ModelCaps.Goal;
        if (e is ISolid) c |= ModelCaps.Solid;
        return c;
    }

    // The few behaviours that are not capabilities (who pushes when, who patrols) belong to the kinds.
    private static ModelKind KindOf(IGameEntityController e) => e switch
    {
        GoalkeeperController => ModelKind.Keeper,
        PlayerController => ModelKind.Player,
        BallController => ModelKind.Ball,
        EnemyController => ModelKind.Enemy,
        BaseKineticController => throw new NotSupportedException($"the solver does not know how {e.GetType().Name} moves"),
        _ => ModelKind.Static,
    };
}
