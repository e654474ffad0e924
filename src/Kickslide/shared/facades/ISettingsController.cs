namespace Game.Feedback;

/// <summary>
/// The player's sound and haptic switches, and the volume of each group of sounds: the sound
/// switch mutes both groups, and a volume is a share of the authored loudness, 0 to 1.
/// </summary>
public interface ISettingsController
{
    bool IsHapticEnabled { get; set; }
    bool IsSfxEnabled { get; set; }
    float SfxVolume { get; set; }
    float AmbienceVolume { get; set; }
}
