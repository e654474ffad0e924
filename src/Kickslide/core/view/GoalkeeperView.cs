using Engine;

namespace Game.View;

public class GoalkeeperView : ControllableGameEntityView
{
    public const string Victory = "victory";
    public const string Dance = "dance";
    public const string Defeat = "defeat";
    public const string Catch = "catch";

    /// <summary>Where the caught ball (its lowest point, as a ball is placed) sits in the keeper's gloves, in his own frame: chest high, held out in front.</summary>
    public static readonly Vec3 GlovesLocal = new(0f, 0.56f, 0.38f);

    /// <summary>Seconds the caught ball takes to fly from where it was stopped into the gloves.</summary>
    public const float CatchFlightSeconds = 0.14f;

    private SceneObject? _heldBall;
    private Vec3 _caughtFrom;
    private float _catchTime = -1f;

    protected internal override bool WantsUpdate => true;

    /// <summary>The copy of the ball the keeper holds after a catch, or null while his gloves are empty.</summary>
    public SceneObject? HeldBall => _heldBall is { ActiveSelf: true } held ? held : null;

    public virtual void OnStageCompleted() => animator?.SetTrigger(Victory);

    public virtual void OnLevelCompleted() => animator?.SetTrigger(Dance);

    public virtual void OnDefeat() => animator?.SetTrigger(Defeat);

    /// <summary>
    /// The turn loop lets a caught ball go in the frame of the contact, which is still a little way
    /// off the keeper: on its own the ball would vanish short of him. So the keeper takes a copy of
    /// it into his gloves, flown in from where the ball was stopped, and holds it until the board is
    /// put back (an undo, a revive) or the stage is built again.
    /// </summary>
    public virtual void OnCatch(Vec3? ballAt)
    {
        var held = _heldBall ??= MakeHeldBall();
        _caughtFrom = ballAt is { } at ? GameObject.InverseTransformPoint(at) : GlovesLocal;
        held.LocalPosition = _caughtFrom;
        held.SetActive(true);
        _catchTime = 0f;
        animator?.SetTrigger(Catch);
    }

    /// <summary>Empty gloves again, standing at rest.</summary>
    public virtual void ReleaseBall()
    {
        _catchTime = -1f;
        if (_heldBall is { ActiveSelf: true } held)
        {
            held.SetActive(false);
            if (animator is { State: Catch }) animator.Play("idle", 0, 0f);
        }
    }

    protected internal override void Update()
    {
        if (_catchTime < 0f || _heldBall is null) return;
        _catchTime += Time.DeltaTime;
        var u = Math.Clamp(_catchTime / CatchFlightSeconds, 0f, 1f);
        // Eased in: the ball arrives quickly and settles, rather than creeping into the gloves.
        var k = 1f - (1f - u) * (1f - u);
        _heldBall.LocalPosition = Vec3.Lerp(_caughtFrom, GlovesLocal, k);
        if (u >= 1f) _catchTime = -1f;
    }

    private SceneObject MakeHeldBall()
    {
        var held = new SceneObject(World, "HeldBall", GameObject.Scene);
        held.AddComponent(new ModelRenderer { Look = "ball", Tint = 0xFFFFFF });
        held.SetParent(GameObject, worldPositionStays: false);
        return held;
    }
}
