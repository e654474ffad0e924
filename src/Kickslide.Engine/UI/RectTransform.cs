namespace Engine.UI;

/// <summary>
/// Where an element sits inside its parent's rectangle. Anchors are fractions of the parent
/// (0,0 top-left, 1,1 bottom-right); positions and sizes are in reference units that the canvas
/// scales to the window, so a layout follows the window's size.
/// </summary>
public sealed class RectTransform : Component
{
    public Vec2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vec2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element that <see cref="AnchoredPosition"/> places, in 0–1 of its size.</summary>
    public Vec2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vec2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' span; with equal anchors it is the size itself.</summary>
    public Vec2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Visual scale about the pivot; children scale with it.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Clockwise turn in degrees about the pivot, for graphics that spin (children do not follow).</summary>
    public float Rotation { get; set; }

    /// <summary>The rectangle of the last layout, in screen pixels.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>Scale from reference units to pixels at the last layout, this element's own scale included.</summary>
    public float PixelScale { get; internal set; } = 1f;

    protected internal override bool WantsUpdate => false;

    internal void Layout(UiRect parent, float parentScale, float pressScale)
    {
        var x0 = parent.X + AnchorMin.X * parent.Width;
        var x1 = parent.X + AnchorMax.X * parent.Width;
        var y0 = parent.Y + AnchorMin.Y * parent.Height;
        var y1 = parent.Y + AnchorMax.Y * parent.Height;
        var w = x1 - x0 + SizeDelta.X * parentScale;
        var h = y1 - y0 + SizeDelta.Y * parentScale;
        var px = x0 + (x1 - x0) * Pivot.X + AnchoredPosition.X * parentScale;
        var py = y0 + (y1 - y0) * Pivot.Y + AnchoredPosition.Y * parentScale;
        var rect = new UiRect(px - w * Pivot.X, py - h * Pivot.Y, Math.Max(0, w), Math.Max(0, h));
        var own = Scale * pressScale;
        Rect = rect.ScaledAbout(Pivot, own);
        PixelScale = parentScale * own;
    }

    /// <summary>Fills the parent, less the given insets (reference units).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vec2.Zero;
        AnchorMax = Vec2.One;
        Pivot = new Vec2(0.5f, 0.5f);
        SizeDelta = new Vec2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vec2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>A fixed size anchored at one point of the parent, the element's pivot on that point plus an offset.</summary>
    public RectTransform Place(Vec2 anchor, Vec2 size, Vec2 offset = default, Vec2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }
}
