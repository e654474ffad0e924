using Engine.Audio;
using Engine.Haptics;
using Game.Settings;

namespace Game.Feedback;

/// <summary>
/// One cue per game moment: a clip on the game's sound sources and/or a haptic pulse, each only
/// while its switch is on. The sound starts before the pulse. Keeps no state of its own.
/// </summary>
public sealed class FeedbackController : IFeedbackController
{
    private readonly ISettingsController _settingsController;
    private readonly IReadOnlyList<AudioSource> _audioSources;
    private readonly SfxSettings _sfxSettings;
    private readonly IHapticFeedback? _haptics;

    public FeedbackController(ISettingsController settingsController, IReadOnlyList<AudioSource> audioSources,
        SfxSettings sfxSettings, IHapticFeedback? haptics = null)
    {
        _settingsController = settingsController;
        _audioSources = audioSources;
        _sfxSettings = sfxSettings;
        _haptics = haptics;
    }

    private Clips Clips => _sfxSettings.SfxClips;

    public void ResetSfx()
    {
        for (var i = 0; i < _audioSources.Count; i++) _audioSources[i].Stop();
    }

    public void Move() => Play(Clips.Move);

    public void Push() => Haptic(HapticType.LightImpact);

    public void Goal()
    {
        Play(Clips.Goal);
        Haptic(HapticType.Success);
    }

    public void Catch() => Haptic(HapticType.Failure);

    public void Kill()
    {
        Play(Clips.Charge);
        Haptic(HapticType.Warning);
    }

    public void Ui()
    {
        Play(Clips.UiClick);
        Haptic(HapticType.Selection);
    }

    public void LevelCompleted() => Play(Clips.Win);

    public void FailWindow() => Play(Clips.Fail);

    private void Play(SfxClip clip)
    {
        // A silent effect would still hold a source and push a real one out.
        if (_settingsController.IsSfxEnabled && _settingsController.SfxVolume > 0f) _audioSources.PlayOnce(clip, _settingsController.SfxVolume);
    }

    private void Haptic(HapticType type)
    {
        // Devices without haptics get nothing rather than a plain buzz.
        if (_settingsController.IsHapticEnabled) _haptics?.Generate(type, allowVibrationFallback: false);
    }
}
