/*
 * Keeps the placement remembered by the base view and the scene object in step, since Move and
 * Rotate write both. Attaching and detaching switch the whole object on and off, while OnDisabled
 * does nothing until a subclass overrides it.
 */
using Engine;
using Game.Enity;

namespace Game.View;

/// <summary>Places, turns, shows and hides the entity for its controller and drives "isMoving".</summary>
public class ControllableGameEntityView : SimpleGameEntityView, IControllableGameEntityView
{
    public const string AnimatorIsMoving = "isMoving";

    private bool _isMoving;

    public Animator? animator { get; set; }

    public IGameEntityController? Controller => GameObject.GetComponent<IGameEntityController>();

    public virtual bool IsMoving
    {
        get => _isMoving;
        set
        {
            // Stored even without an animator, so the getter still answers.
            _isMoving = value;
            animator?.SetBool(AnimatorIsMoving, value);
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        // An animator assigned before Awake is kept; the search also covers inactive children.
        animator ??= GameObject.GetComponentInChildren<Animator>(includeInactive: true);
    }

    public virtual void Move(Vec3 position)
    {
        this.position = position;
        GameObject.Position = position;
    }

    public virtual void Rotate(Vec3 direction)
    {
        this.direction = direction;
        GameObject.Forward = direction;
    }

    public virtual void OnAttached() => GameObject.SetActive(true);

    public virtual void OnDetached() => GameObject.SetActive(false);

    public virtual void OnDisabled() { }
}
