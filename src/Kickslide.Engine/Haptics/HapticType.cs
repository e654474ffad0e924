namespace Engine.Haptics;

/// <summary>The platform's predefined haptic feedback kinds.</summary>
public enum HapticType
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
}
