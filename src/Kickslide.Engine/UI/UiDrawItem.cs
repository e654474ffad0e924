namespace Engine.UI;

/// <summary>
/// One thing to draw, in drawing order: a graphic or a particle effect with its rectangle, the
/// alpha of its enclosing groups, the tint of its button's state, and reference-to-pixel scale.
/// </summary>
public readonly record struct UiDrawItem(
    Component Source,
    UiRect Rect,
    float Alpha,
    UiColor Tint,
    float PixelScale,
    float Rotation,
    bool BlocksRaycasts)
{
    public Graphic? Graphic => Source as Graphic;
    public ParticleEffect? Effect => Source as ParticleEffect;

    /// <summary>The graphic's colour with tint and alpha applied.</summary>
    public UiColor Apply(UiColor color) => color.Multiply(Tint).WithAlpha(Alpha);
}
