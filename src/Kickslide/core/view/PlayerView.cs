/*
 * Turns game events into animator triggers, a kick sound and a trail effect. Awake looks up the
 * sound source and the trail, then hides the trail until OnAttached shows it; OnDisabled hides it
 * again. The outcome events share Celebrate, which ends running and kicking first.
 */
using Engine;
using Engine.Audio;
using Game.Feedback;

namespace Game.View;

/// <summary>View of the figures in football kit: player, enemy and referees.</summary>
public class PlayerView : ControllableGameEntityView
{
    public const string Kick = "kick";
    public const string Kill = "kill";
    public const string Victory = "victory";
    public const string Dance = "dance";
    public const string Defeat = "defeat";

    private ISettingsController? _settingsController;
    private SceneObject? _trailEffect;

    /// <summary>The kick sound.</summary>
    public AudioSource? _audioSource { get; set; }

    public SceneObject? TrailEffect => _trailEffect;

    [Inject]
    public void Constructor(ISettingsController? settingsController) => _settingsController = settingsController;

    protected internal override void Awake()
    {
        base.Awake();
        _audioSource ??= GameObject.GetComponent<AudioSource>();
        var trail = GameObject.GetComponentInChildren<ParticleEffect>(includeInactive: true);
        // With no particle effect below the object the field stays null, and later trail calls do
        // nothing.
        if (trail is null) return;
        _trailEffect = trail.GameObject;
        _trailEffect.SetActive(false);
    }

    public override void OnAttached()
    {
        base.OnAttached();
        _trailEffect?.SetActive(true);
    }

    public override void OnDisabled() => _trailEffect?.SetActive(false);

    public virtual void OnPush()
    {
        // Returning here skips the sound as well as the animation.
        if (animator is null) return;
        // Written straight to the animator, so IsMoving keeps its last value.
        animator.SetBool(AnimatorIsMoving, false);
        animator.SetTrigger(Kick);
        // Without a settings controller the kick is silent. A source volume of 0.8 and SfxVolume
        // of 0.5 play at 0.4.
        if (_settingsController?.IsSfxEnabled == true && _audioSource is { Clip: { } clip })
            _audioSource.PlayClip(clip, _audioSource.Volume * _settingsController.SfxVolume);
    }

    public virtual void OnKill() => animator?.SetTrigger(Kill);

    public virtual void OnStageCompleted() => Celebrate(Victory);

    public virtual void OnLevelCompleted() => Celebrate(Dance);

    public virtual void OnDefeat() => Celebrate(Defeat);

    private void Celebrate(string trigger)
    {
        if (animator is null) return;
        animator.SetBool(AnimatorIsMoving, false);
        // Drops a kick still waiting, so it cannot compete with the celebration.
        animator.ResetTrigger(Kick);
        animator.SetTrigger(trigger);
    }
}
