namespace Engine.UI;

/// <summary>A text label in the game's font, vertically centred in its rectangle.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    /// <summary>Font size in reference units.</summary>
    public float FontSize { get; set; } = 28;

    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Colour of a thin outline around the glyphs (readability over the pitch); clear for none.</summary>
    public UiColor OutlineColor { get; set; } = UiColor.Clear;
}
