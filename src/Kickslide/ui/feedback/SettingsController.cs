using Engine;

namespace Game.Feedback;

/// <summary>
/// The sound and haptic switches, read once from the preferences store when the game scene starts
/// and written through on every change. Flushing the store to disk is left to its owner.
/// </summary>
public sealed class SettingsController : ISettingsController, IInitializable
{
    public const string IS_HAPTIC_ENABLED_KEY = "IS_HAPTIC_ENABLED";
    public const string IS_SFX_ENABLED_KEY = "IS_SFX_ENABLED";

    private readonly IPreferences _preferences;
    private bool _isHapticEnabled;
    private bool _isSfxEnabled;

    public SettingsController(IPreferences preferences) => _preferences = preferences;

    public void Initialize()
    {
        // Anything but 1 reads as off, so a damaged value never turns a switch on by surprise.
        _isHapticEnabled = _preferences.GetInt(IS_HAPTIC_ENABLED_KEY, 1) == 1;
        _isSfxEnabled = _preferences.GetInt(IS_SFX_ENABLED_KEY, 1) == 1;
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
