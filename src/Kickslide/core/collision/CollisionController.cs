using Game.Enity;
using Game.Entity;
using Game.Grid;

namespace Game.Collision;

/// <summary>
/// Resolves contacts on the board: after each sub-step of a mover, the occupant of the cell it
/// counts as being in meets it through the first handler (by priority) that accepts the pair.
/// </summary>
public sealed class CollisionController : ICollisionController
{
    private readonly ICollisionHandler[] _collisionHandlers;
    private readonly BoardEdge _edge = new();
    private IGameEntityController?[,] _staticCollisionGrid = new IGameEntityController?[0, 0];
    private IGameEntityController?[,] _kineticCollisionGrid = new IGameEntityController?[0, 0];
    private GridSize _gridSize;
    private IGameGrid? _grid;

    public CollisionController(IEnumerable<ICollisionHandler> collisionHandlers) =>
        _collisionHandlers = collisionHandlers.OrderBy(h => h.Priority).ToArray(); // OrderBy is stable

    public IReadOnlyList<ICollisionHandler> Handlers => _collisionHandlers;

    public IGameEntityController? StaticAt(GridPosition p) => _gridSize.Contains(p) ? _staticCollisionGrid[p.X, p.Y] : null;
    public IGameEntityController? KineticAt(GridPosition p) => _gridSize.Contains(p) ? _kineticCollisionGrid[p.X, p.Y] : null;

    public void Initialize(IGameGrid grid)
    {
        _grid = grid;
        _gridSize = grid.GridSize;
        _staticCollisionGrid = new IGameEntityController?[Math.Max(0, _gridSize.Width), Math.Max(0, _gridSize.Height)];
        _kineticCollisionGrid = new IGameEntityController?[Math.Max(0, _gridSize.Width), Math.Max(0, _gridSize.Height)];
        foreach (var e in grid.GameEntities)
        {
            if (e is IMovable) continue;
            var p = e.Position;
            if (_gridSize.Contains(p)) _staticCollisionGrid[p.X, p.Y] = e;
        }
    }

    public void NewCollisionFrame()
    {
        Array.Clear(_kineticCollisionGrid);
        if (_grid is null) return;
        // The kinetic view is evaluated afresh each time, as the grid's list may grow.
        var entities = _grid.GameEntities;
        for (var i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (e is not IMovable || !e.IsAttached) continue;
            Write(e.Position, e);
        }
    }

    public void PreCollisionTick(IGameEntityController controller)
    {
        var p = controller.Position;
        if (_gridSize.Contains(p)) _kineticCollisionGrid[p.X, p.Y] = null;
    }

    public void PostCollisionTick(IGameEntityController controller) => Write(controller.Position, controller);

    public bool CollisionTick(IGameEntityController controller)
    {
        var p = controller.Position;
        var onBoard = controller is BaseKineticController kinetic ? kinetic.BoardPosition : p;
        if (!_gridSize.Contains(p) || !_gridSize.Contains(onBoard))
        {
            _edge.Position = onBoard;
            return OnCollision(controller, _edge);
        }
        var s = _staticCollisionGrid[p.X, p.Y];
        if (s is not null && s.IsAttached)
        {
            if (OnCollision(controller, s)) return true;
            TryPickUp(controller, s);
        }
        else
        {
            var k = _kineticCollisionGrid[p.X, p.Y];
            if (k == controller) return false;
            if (k is not null && OnCollision(controller, k)) return true;
        }
        _kineticCollisionGrid[p.X, p.Y] = controller;
        return false;
    }

    private void Write(GridPosition p, IGameEntityController c)
    {
        if (_gridSize.Contains(p)) _kineticCollisionGrid[p.X, p.Y] = c;
    }

    /// <summary>
    /// Coins never move, so they are never the subject of a contact and the collectable–collector
    /// handler would never see them. A collector entering a collectable's cell picks it up: the
    /// handler runs with the collectable as subject. The mover is not blocked.
    /// </summary>
    private void TryPickUp(IGameEntityController mover, IGameEntityController occupant)
    {
        if (occupant is not ICollectable || mover is not ICollector || !occupant.IsAttached) return;
        foreach (var h in _collisionHandlers)
        {
            if (h is not CollectableCollectorCollision || !h.CanHandle(occupant, mover)) continue;
            h.OnCollision(occupant, mover);
            return;
        }
    }

    internal bool OnCollision(IGameEntityController sbj, IGameEntityController obj)
    {
        ICollisionHandler? forward = null;
        foreach (var h in _collisionHandlers)
        {
            if (!h.CanHandle(sbj, obj)) continue;
            forward = h;
            break;
        }
        if (forward is null) return false;
        // Chosen before either handler changes anything.
        var reversed = ReversedCollisionCheck(obj, sbj);
        forward.OnCollision(sbj, obj);
        reversed?.OnCollision(obj, sbj);
        return forward is SolidSolidCollision or DynamicSolidCollision;
    }

    internal ICollisionHandler? ReversedCollisionCheck(IGameEntityController sbj, IGameEntityController obj)
    {
        foreach (var h in _collisionHandlers)
            if (h.IsReversible && h.CanHandle(sbj, obj)) return h;
        return null;
    }
}
