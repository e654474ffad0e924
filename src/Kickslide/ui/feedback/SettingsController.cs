using Engine;

namespace Game.Feedback;

/// <summary>
/// The sound and haptic switches and the two volumes, read once from the preferences store when the game scene starts
/// and written through on every change. Flushing the store to disk is left to its owner.
/// </summary>
public sealed class SettingsController : ISettingsController, IInitializable
{
    public const string IS_HAPTIC_ENABLED_KEY = "IS_HAPTIC_ENABLED";
    public const string IS_SFX_ENABLED_KEY = "IS_SFX_ENABLED";
    public const string SFX_VOLUME_KEY = "SFX_VOLUME";
    public const string AMBIENCE_VOLUME_KEY = "AMBIENCE_VOLUME";

    /// <summary>Volumes are stored in whole percent: the store keeps integers, and a slider needs no finer step.</summary>
    public const int FullVolume = 100;

    private readonly IPreferences _preferences;
    private bool _isHapticEnabled;
    private bool _isSfxEnabled;
    private int _sfxVolume = FullVolume;
    private int _ambienceVolume = FullVolume;

    public SettingsController(IPreferences preferences) => _preferences = preferences;

    public void Initialize()
    {
        // Anything but 1 reads as off, so a damaged value never turns a switch on by surprise.
        _isHapticEnabled = _preferences.GetInt(IS_HAPTIC_ENABLED_KEY, 1) == 1;
        _isSfxEnabled = _preferences.GetInt(IS_SFX_ENABLED_KEY, 1) == 1;
        _sfxVolume = ReadVolume(SFX_VOLUME_KEY);
        _ambienceVolume = ReadVolume(AMBIENCE_VOLUME_KEY);
    }

    /// <summary>A stored volume out of range (a hand-edited file) is brought back into it rather than amplifying.</summary>
    private int ReadVolume(string key) => Math.Clamp(_preferences.GetInt(key, FullVolume), 0, FullVolume);

    public float SfxVolume
    {
        get => _sfxVolume / (float)FullVolume;
        set => _sfxVolume = WriteVolume(SFX_VOLUME_KEY, value);
    }

    public float AmbienceVolume
    {
        get => _ambienceVolume / (float)FullVolume;
        set => _ambienceVolume = WriteVolume(AMBIENCE_VOLUME_KEY, value);
    }

    private int WriteVolume(string key, float value)
    {
        var percent = float.IsNaN(value) ? FullVolume : (int)MathF.Round(Math.Clamp(value, 0f, 1f) * FullVolume);
        _preferences.SetInt(key, percent);
        return percent;
    }

    public bool IsHapticEnabled
    {
        get => _isHapticEnabled;
        set
        {
            _isHapticEnabled = value;
            _preferences.SetInt(IS_HAPTIC_ENABLED_KEY, value ? 1 : 0);
        }
    }

    public bool IsSfxEnabled
    {
        get => _isSfxEnabled;
        set
        {
            _isSfxEnabled = value;
            _preferences.SetInt(IS_SFX_ENABLED_KEY, value ? 1 : 0);
        }
    }
}
