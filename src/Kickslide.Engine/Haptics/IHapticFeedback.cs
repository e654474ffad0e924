namespace Engine.Haptics;

/// <summary>The platform's haptics: one predefined pulse per request.</summary>
public interface IHapticFeedback
{
    /// <param name="allowVibrationFallback">Whether a device without haptics may buzz instead.</param>
    void Generate(HapticType type, bool allowVibrationFallback);
}
