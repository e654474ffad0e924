using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// The colours of what must stand out from a pitch (its lines, the goal's frame, the board
/// blocks) and how well they do: white reads on grass, but vanishes into sand, where the lines are
/// a navy rope. <see cref="ContrastRatio"/> is the usual relative-luminance ratio, and
/// <see cref="SunLit"/> is what the lit shader makes of a colour on a face turned to the sky, so the
/// figures compare what the player sees.
/// </summary>
public static class PitchMarkings
{
    public static readonly Color Rope = new(26, 58, 120, 255);
    public static readonly Color SandWall = new(48, 92, 170, 255);
    public static readonly Color SandNet = new(26, 58, 120, 210);

    public static Color Lines(bool onSand) => onSand ? Rope : Color.White;

    public static Color GoalFrame(bool onSand, Color tint) => onSand ? Rope : tint;

    public static Color Wall(bool onSand, Color tint) => onSand ? SandWall : tint;

    /// <summary>WCAG's contrast ratio of two colours, 1 (none) to 21 (black on white).</summary>
    public static double ContrastRatio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(byte v)
    {
        var c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    /// <summary>
    /// A colour as the lit shader draws it on an upward face in full sun: the sky's ambient plus
    /// the sun at its height (the same constants as the shader), clipped as the screen clips it.
    /// </summary>
    public static Color SunLit(Color c, float shade = 1f)
    {
        const float sunY = 0.815f; // the sun direction's height once normalised
        var r = 0.66f + 1.0f * sunY * 0.62f;
        var g = 0.72f + 0.95f * sunY * 0.62f;
        var b = 0.82f + 0.86f * sunY * 0.62f;
        static byte Clip(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
        return new Color(Clip(c.R * r * shade), Clip(c.G * g * shade), Clip(c.B * b * shade), c.A);
    }
}
