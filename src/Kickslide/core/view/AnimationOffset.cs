using Engine;

namespace Game.View;

/// <summary>Starts a looping clip at a chosen phase so identical figures do not move in step.</summary>
public sealed class AnimationOffset : Component
{
    private Animator? _animator;

    public float NormalizedPosition { get; set; }
    public string AnimationName { get; set; } = "idle";

    protected internal override bool WantsUpdate => true;

    protected internal override void Awake() => _animator = GameObject.GetComponent<Animator>();

    protected internal override void OnEnable()
    {
        // The first enable happens before the first frame; OnStart plays it then.
        if (Started) PlayAtOffset();
    }

    protected internal override void OnStart() => PlayAtOffset();

    private void PlayAtOffset() => _animator?.Play(AnimationName, 0, NormalizedPosition);
}
