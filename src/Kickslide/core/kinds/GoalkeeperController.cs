using Engine;
using Game.Enity;
using Game.Feedback;
using Game.Grid;
using Game.Undo;
using Game.View;
using Serialization;

namespace Game.Entity;

/// <summary>
/// Patrols a closed route of waypoints in real time, inside and outside turns, and catches balls.
/// </summary>
[SerializableType(SerializableEntityType.MovingEnemy)]
public class GoalkeeperController : BaseKineticController, ICatcher, IDynamic, IMovable, IWayPointProvider, IAnimated
{
    private IFeedbackController? _feedback;
    private GridPosition[] _waypointPositions = Array.Empty<GridPosition>();
    private int _prevWayPoint = -1;
    private int _currentWayPoint;
    private GridPosition _startPosition;

    /// <summary>Waypoints authored as marker objects; when present they replace the route at launch.</summary>
    public List<SceneObject?>? _wayPoints { get; set; }

    [Inject]
    public void Constructor(IFeedbackController? feedbackController) => _feedback = feedbackController;

    public override bool AutoAlignDirection => false;

    public IReadOnlyList<GridPosition> Waypoints
    {
        get => _waypointPositions;
        // Copies the list, so later changes to the caller's collection do not alter the route. The
        // indices stay as they are, and CurrentWayPoint wraps them to the new length.
        set => _waypointPositions = value.ToArray();
    }

    public int PrevWayPointIndex => _prevWayPoint;
    public int CurrentWayPointIndex => _currentWayPoint;
    public GridPosition StartPosition => _startPosition;

    /// <summary>
    /// A negative index or an empty route yields Undefined, on which Step and Continue do nothing.
    /// </summary>
    public GridPosition CurrentWayPoint =>
        _currentWayPoint >= 0 && _waypointPositions.Length > 0
            ? _waypointPositions[_currentWayPoint % _waypointPositions.Length]
            : GridPosition.Undefined;

    /// <summary>
    /// Wraps at the end, which closes the route: with three waypoints, index 2 is followed by 0.
    /// </summary>
    private void NextWaypoint()
    {
        _prevWayPoint = _currentWayPoint;
        _currentWayPoint = _waypointPositions.Length > 0 ? (_currentWayPoint + 1) % _waypointPositions.Length : _currentWayPoint + 1;
    }

    private static bool IsUndefined(GridPosition p) => p == GridPosition.Undefined;

    /// <summary>
    /// Tests for passing the cell's centre, not for landing on it, since a frame's movement can
    /// overshoot. Heading +x for cell (3, 2), the keeper is there once x &gt;= 3.5, and z is not
    /// tested. An axis without movement counts as reached, so a keeper whose direction is still
    /// zero moves on to the next waypoint at once.
    /// </summary>
    private bool IsReached(GridPosition point, Vec3 direction, Vec3 position)
    {
        var w = gridSnapper.GetWorldPosition(point);
        var alongX = direction.X > 0 ? position.X >= w.X : direction.X < 0 ? position.X <= w.X : true;
        var alongZ = direction.Z > 0 ? position.Z >= w.Z : direction.Z < 0 ? position.Z <= w.Z : true;
        return alongX && alongZ;
    }

    public void Start()
    {
        // A missing marker object becomes Undefined, the stop marker, and keeps its place in the
        // order.
        if (_wayPoints is not null)
            _waypointPositions = _wayPoints.Select(m => m is null ? GridPosition.Undefined : gridSnapper.GetGridPosition(m.Position)).ToArray();
        if (View is null) return;
        _startPosition = StaticPosition;
        _prevWayPoint = -1;
        _currentWayPoint = 0;
    }

    public override void Step()
    {
        if (View is null || movementComponent is null || IsUndefined(CurrentWayPoint)) return;
        if (!IsReached(CurrentWayPoint, movementComponent.Direction, GameObject.Position)) return;
        var reached = CurrentWayPoint;
        NextWaypoint();
        if (IsUndefined(CurrentWayPoint)) Stop();
        else
        {
            TurnCorner(reached);
            WalkToCurrent();
        }
    }

    /// <summary>
    /// A keeper notices a waypoint only once it has passed its centre, by up to a frame's travel.
    /// Heading off from there at a right angle, the offset to the next waypoint would have a small
    /// part across the new leg, and the keeper would cut across the board diagonally, never reaching
    /// that waypoint. So at a right-angle corner it is put on the new leg's line, the distance it
    /// overran carried on along the leg: it walks the route's grid lines at its own speed. Straight
    /// legs and turns back are left alone.
    /// </summary>
    private void TurnCorner(GridPosition reached)
    {
        if (!movementComponent!.IsMoving || Speed <= 0) return;
        var d = movementComponent.Direction;
        var next = CurrentWayPoint;
        var w = gridSnapper.GetWorldPosition(reached);
        var p = GameObject.Position;
        if (d.X != 0 && d.Z == 0 && next.X == reached.X && next.Y != reached.Y)
        {
            var over = d.X > 0 ? p.X - w.X : w.X - p.X;
            View!.Move(new Vec3(w.X, p.Y, next.Y > reached.Y ? w.Z + over : w.Z - over));
        }
        else if (d.Z != 0 && d.X == 0 && next.Y == reached.Y && next.X != reached.X)
        {
            var over = d.Z > 0 ? p.Z - w.Z : w.Z - p.Z;
            View!.Move(new Vec3(next.X > reached.X ? w.X + over : w.X - over, p.Y, w.Z));
        }
    }

    /// <summary>
    /// The offset to the waypoint's centre is reduced to signs: from (1.5, 0, 2.5) to cell (4, 2)
    /// it is (3, 0, 0), giving direction (1, 0).
    /// </summary>
    private void WalkToCurrent() =>
        Move(gridSnapper.GetGridDirection(gridSnapper.GetWorldPosition(CurrentWayPoint) - GameObject.Position));

    /// <summary>
    /// Turns back for one leg only. With previous 0 and current 1, the swap makes 0 current; once
    /// it is reached, NextWaypoint makes 1 current again and the forward order resumes.
    /// </summary>
    public void StepBack()
    {
        if (View is null) return;
        (_prevWayPoint, _currentWayPoint) = (_currentWayPoint, _prevWayPoint);
        Continue();
    }

    public void Continue()
    {
        if (View is null) return;
        // Skip waypoints the keeper already stands on, but at most one pass over the route:
        // a route made only of the keeper's own cell would otherwise never end the loop.
        var here = StaticPosition;
        for (var skipped = 0; skipped < _waypointPositions.Length && !IsUndefined(CurrentWayPoint) && CurrentWayPoint == here; skipped++)
            NextWaypoint();
        if (!IsUndefined(CurrentWayPoint)) WalkToCurrent();
    }

    /// <summary>Where on its route another copy of the board had the keeper (a replay from a running game).</summary>
    internal void RestorePatrol(int previous, int current)
    {
        _prevWayPoint = previous;
        _currentWayPoint = current;
    }

    /// <summary>
    /// Nothing is saved per turn, because Revert relies only on the cell stored by Start.
    /// </summary>
    public override void Record(IUndoFrame frame) { }

    public override void Revert(IUndoFrame? frame)
    {
        (View as GoalkeeperView)?.ReleaseBall();
        Position = _startPosition;
        _prevWayPoint = -1;
        _currentWayPoint = 0;
    }

    public void OnCatch()
    {
        if (View is GoalkeeperView view) view.OnCatch(CaughtBallPosition());
        _feedback?.Catch();
    }

    // The ball just caught: the one nearest the keeper that the turn loop has let go of (it lets the
    // ball go before the keeper hears of the catch). Null when none is found; the view then puts
    // the ball straight into the gloves.
    private Vec3? CaughtBallPosition()
    {
        Vec3? best = null;
        var bestDistance = float.MaxValue;
        var grid = GameObject.Parent;
        if (grid is null) return null;
        foreach (var ball in grid.GetComponentsInChildren<BallController>(includeInactive: true))
        {
            if (ball.IsAttached) continue;
            var d = Vec3.DistanceSquared(ball.GameObject.Position, GameObject.Position);
            if (d < bestDistance) (bestDistance, best) = (d, ball.GameObject.Position);
        }
        return best;
    }

    public void OnStageCompleted()
    {
        if (View is GoalkeeperView view) view.OnStageCompleted();
    }

    public void OnLevelCompleted()
    {
        if (View is GoalkeeperView view) view.OnLevelCompleted();
    }
}
