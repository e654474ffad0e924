/*
 * Ties a board entity to its scene object. Position and facing are read from the object but
 * written through the view, so they can be set only while a view is attached. Attach looks the
 * view up among the object's components; Detach and OnDestroy drop it.
 */
using Engine;
using Game.Enity;
using Game.Grid;
using Game.View;

namespace Game.Entity;

/// <summary>Base of every entity controller: board position and facing read from its scene object, view binding.</summary>
public abstract class BaseGameEntityController : Component, IGameEntityController
{
    /// <summary>
    /// Default snapper, usable until injection replaces it.
    /// </summary>
    protected IGameGridSnapper gridSnapper = new GameGridSnapper();

    public IControllableGameEntityView? View { get; private set; }

    public bool IsAttached => View is not null;

    public GridPosition StaticPosition => gridSnapper.GetGridPosition(GameObject.Position);

    protected internal override bool WantsUpdate => false;

    [Inject]
    public void Constructor(IGameGridSnapper gridSnapper) => this.gridSnapper = gridSnapper;

    public virtual GridPosition Position
    {
        get => StaticPosition;
        // Without a view the write is silently ignored, while reading still works.
        set => View?.Move(gridSnapper.GetWorldPosition(value));
    }

    public virtual GridPosition Direction
    {
        get => gridSnapper.GetGridDirection(GameObject.Forward);
        set => View?.Rotate(gridSnapper.GetWorldDirection(value));
    }

    public virtual void Attach()
    {
        // A repeated Attach returns here, so a view already held is not notified twice.
        if (View is not null) return;
        View = GameObject.GetComponent<IControllableGameEntityView>();
        View?.OnAttached();
    }

    public virtual void Detach()
    {
        View?.OnDetached();
        View = null;
    }

    public void Disable() => View?.OnDisabled();

    public virtual void Step() { }

    protected internal override void OnDestroy() => View = null;

    public override string ToString() =>
        $"{GetType().Name} '{GameObject?.Name}' at {(GameObject is null ? "?" : StaticPosition.ToString())}";
}
