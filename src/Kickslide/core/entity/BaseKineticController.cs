using Engine;
using Game.Enity;
using Game.Grid;
using Game.Undo;

namespace Game.Entity;

/// <summary>Base of every entity that can move. Motion is advanced by the turn loop through <see cref="PreStep"/>.</summary>
public abstract class BaseKineticController : BaseGameEntityController, IMovable, ISolid, IKinetic, IRevertable
{
    protected MovementComponent? movementComponent;
    private UndoComponent? _undoComponent;

    public float _speed = 6f;
    public float _turnSpeed = 10f;
    public AnimationCurve? _speedCurve;

    [Inject]
    public void Constructor(MovementComponent movementComponent, UndoComponent? undoComponent)
    {
        this.movementComponent = movementComponent;
        _undoComponent = undoComponent;
        _undoComponent?.Bind(this);
    }

    public MovementComponent? Movement => movementComponent;

    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    public float TurnSpeed
    {
        get => _turnSpeed;
        set => _turnSpeed = value;
    }

    public AnimationCurve? SpeedCurve => _speedCurve;

    public virtual bool AutoAlignDirection => true;

    public bool IsMoving => movementComponent is { IsMoving: true };

    public override GridPosition Position
    {
        // While moving, the cell is estimated from the travel direction as well as the position;
        // at rest it is simply the snapped cell.
        get => IsMoving
            ? gridSnapper.EstimateGridPosition(GameObject.Position, movementComponent!.Direction)
            : StaticPosition;
        set => base.Position = value;
    }

    /// <summary>
    /// The cell a mover counts as entering, read as off the board once it has crossed the left or
    /// bottom edge. <see cref="Position"/> truncates toward zero, so the strip just outside those two
    /// edges still reads as column or row 0 there, and a mover would run almost a cell off the pitch
    /// before meeting the edge; on the right and top the next cell is already off the board.
    /// </summary>
    public GridPosition BoardPosition
    {
        get
        {
            if (!IsMoving) return StaticPosition;
            // The same estimate one cell up and to the right: for points above −1 its truncation is a floor.
            var shifted = gridSnapper.EstimateGridPosition(GameObject.Position + new Vec3(1f, 0f, 1f), movementComponent!.Direction);
            return new GridPosition(shifted.X - 1, shifted.Y - 1, shifted.Elevation);
        }
    }

    public virtual void Revert(IUndoFrame? frame) => _undoComponent?.Revert(frame);

    public virtual void Record(IUndoFrame frame) => _undoComponent?.Record(frame);

    /// <summary>
    /// Advances by this frame's motion in sub-steps of at most one cell, so no cell is skipped
    /// between collision checks. Called until it returns 0, each time with what it returned last.
    /// </summary>
    public virtual int PreStep(int iterationsLeft = 0)
    {
        var view = View;
        if (view is null || movementComponent is null || !movementComponent.IsMoving) return 0;
        var d = movementComponent.Step(Time.DeltaTime);
        if (d.X * d.X <= 1f && d.Z * d.Z <= 1f)
        {
            view.Move(view.Position + d);
            return 0;
        }
        // A displacement of 2.5 along Z gives n = 3: this call moves a third of it and returns 2.
        // Passing back 2 and then 1 returns 1 and then 0, so three calls cover the whole distance
        // if Step yields the same displacement each time.
        var n = (int)MathF.Ceiling(MathF.Sqrt(d.X * d.X + d.Z * d.Z));
        view.Move(view.Position + d / n);
        return iterationsLeft > 0 ? iterationsLeft - 1 : n - 1;
    }

    public virtual void Move(GridPosition dir)
    {
        var view = View;
        if (view is null || movementComponent is null) return;
        movementComponent.Move(dir);
        if (AutoAlignDirection) view.Rotate(movementComponent.Direction);
        view.IsMoving = true;
    }

    public virtual void Stop()
    {
        var view = View;
        if (view is null || movementComponent is null) return;
        movementComponent.Stop();
        // Snapped after the motion has ended; from here Position reports the resting cell, which
        // SolidSolidCollision compares right after calling Stop.
        view.Move(gridSnapper.Snap(view.Position));
        view.IsMoving = false;
    }

    public override void Attach()
    {
        // The base call binds the view first, so it is already in place when Init receives this
        // controller. Detach goes in the opposite order.
        base.Attach();
        movementComponent?.Init(this);
    }

    public override void Detach()
    {
        movementComponent?.Dispose();
        base.Detach();
    }

    protected internal override void OnDestroy()
    {
        movementComponent?.Dispose();
        _undoComponent?.Unbind();
        base.OnDestroy();
    }
}
