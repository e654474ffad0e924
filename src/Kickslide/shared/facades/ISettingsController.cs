namespace Game.Feedback;

/// <summary>The player's sound and haptic switches.</summary>
public interface ISettingsController
{
    bool IsHapticEnabled { get; set; }
    bool IsSfxEnabled { get; set; }
}
