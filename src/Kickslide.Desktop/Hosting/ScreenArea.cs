namespace Kickslide.Desktop.Hosting;

/// <summary>A rectangle in the desktop's pixel space: a monitor, or a window's client area on it.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>The pixels the two rectangles share (0 when they do not meet).</summary>
    public long Overlap(ScreenArea other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
