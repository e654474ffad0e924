using Engine;
using Engine.Audio;
using Game.Feedback;

namespace Game.Ambient;

/// <summary>
/// The ambience's sound: the air over the pitch, looped for as long as its object is active (the
/// flock is, while a stage is current), at the player's ambience volume and silent while the
/// sound switch is off. The next loop is started when the clip's length has passed on the game's
/// clock rather than when the card says the clip stopped: an output that plays faster than real
/// time (a null device) would otherwise restart it every frame.
/// </summary>
public sealed class AmbienceSound : Component
{
    public const string AmbienceClip = "ambience";

    /// <summary>How soon a moved volume slider is heard: the loop restarts at the new level no more often than this.</summary>
    public const float VolumeFollowSeconds = 0.25f;

    private ISettingsController? _settings;
    private float _sincePlayed;
    private float _length;
    private float _playingVolume = -1f;

    /// <summary>The source the loop plays on, found on the same object when not set.</summary>
    public AudioSource? Source { get; set; }

    /// <summary>The loop's loudness at full ambience volume.</summary>
    public float BaseVolume { get; set; } = 0.35f;

    [Inject]
    public void Constructor(ISettingsController? settingsController) => _settings = settingsController;

    /// <summary>The volume the loop plays at now, 0 while it is silent.</summary>
    public float PlayingVolume => Math.Max(_playingVolume, 0f);

    protected internal override void Awake() => Source ??= GameObject.GetComponent<AudioSource>();

    protected internal override void OnDisable() => Silence();

    protected internal override void Update()
    {
        if (Source is null) return;
        _sincePlayed += Time.UnscaledDeltaTime;
        var wanted = _settings is { IsSfxEnabled: true } s ? BaseVolume * s.AmbienceVolume : 0f;
        if (wanted <= 0f)
        {
            Silence();
            return;
        }
        var looped = _playingVolume < 0f || _sincePlayed >= _length;
        var moved = MathF.Abs(wanted - _playingVolume) > 0.005f && _sincePlayed >= VolumeFollowSeconds;
        if (!looped && !moved) return;
        Source.PlayClip(AmbienceClip, wanted);
        _playingVolume = wanted;
        _sincePlayed = 0f;
        // A backend that knows no length (silence) is asked again a second later, not every frame.
        _length = World.Audio.ClipLength(AmbienceClip) is > 0f and var l ? l : 1f;
    }

    private void Silence()
    {
        if (_playingVolume < 0f) return;
        Source?.Stop();
        _playingVolume = -1f;
    }
}
