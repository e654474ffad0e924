namespace Engine.UI;

/// <summary>A filled shape: panel, pill, disc or ring, with an optional outline and drop shadow.</summary>
public sealed class Image : Graphic
{
    public ImageShape Shape { get; set; } = ImageShape.RoundedRectangle;

    /// <summary>Corner radius in reference units; larger than half the height makes a pill.</summary>
    public float CornerRadius { get; set; } = 16;

    public UiColor OutlineColor { get; set; } = UiColor.Clear;
    public float OutlineWidth { get; set; }

    /// <summary>Band thickness of a ring, in reference units.</summary>
    public float RingWidth { get; set; } = 10;

    /// <summary>Share of the shape drawn: horizontally from the left for bars, clockwise for rings.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Offset of a soft drop shadow below the shape in reference units; 0 for none.</summary>
    public float ShadowOffset { get; set; }

    public UiColor ShadowColor { get; set; } = new(0, 0, 0, 70);
}
