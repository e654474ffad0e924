namespace Engine.UI;

/// <summary>A rectangle on the screen in pixels: origin top-left, y down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vec2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vec2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    /// <summary>The same rectangle scaled by <paramref name="factor"/> about a point given in 0–1 of its size.</summary>
    public UiRect ScaledAbout(Vec2 pivot, float factor)
    {
        if (factor == 1f) return this;
        var px = X + Width * pivot.X;
        var py = Y + Height * pivot.Y;
        return new UiRect(px - (px - X) * factor, py - (py - Y) * factor, Width * factor, Height * factor);
    }
}
