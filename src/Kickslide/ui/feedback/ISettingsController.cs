namespace Game.Feedback;

/// <summary>The player's sound and haptic switches.</summary>
public interface ISettingsController
{
    bool IsSfxEnabled { get; set; }
    bool IsHapticEnabled { get; set; }
}
