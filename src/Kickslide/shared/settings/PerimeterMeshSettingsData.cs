namespace MeshHelpers.Perimeter;

/// <summary>Widths and offsets of the perimeter strip and its corner rings, in world units unless noted.</summary>
public sealed record PerimeterMeshSettingsData
{
    public const float MinSegmentAngle = 5f;
    public const float MaxSegmentAngle = 45f;

    /// <summary>Width of the strip at right angles to a straight run.</summary>
    public float Width { get; init; } = 0.1f;

    /// <summary>Shift of the strip's centre line from the outline; positive towards the playable area.</summary>
    public float Offset { get; init; } = -0.05f;

    /// <summary>Angular step of a corner ring in degrees, 5 to 45.</summary>
    public float CornerSegmentAngle { get; init; } = 10f;

    /// <summary>Inner radius of a corner ring.</summary>
    public float CornerLength { get; init; } = 0.35f;

    /// <summary>Radial width of a corner ring.</summary>
    public float CornerWidth { get; init; } = 0.1f;
}
