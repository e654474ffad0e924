/*
 * Supplies fixed opaque colours and two pure helpers, one unpacking a packed RGB number and one
 * scaling a colour's brightness; nothing here changes after initialisation.
 */
using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

public static class Palette
{
    /// <summary>
    /// Each byte cast keeps the low eight bits after the shift, so 0x8D684A gives 141, 104, 74, and
    /// bits above the lowest 24 are ignored.
    /// </summary>
    public static Color FromRgb(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// Clamping comes before the cast so that a factor above 1 saturates instead of wrapping. The
    /// cast drops fractions: Gold at 0.5 becomes 127, 107, 0. Alpha is kept.
    /// </summary>
    public static Color Shade(Color c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);

    public static readonly Color Skin = new(238, 194, 156, 255);
    public static readonly Color SkinDark = new(196, 140, 100, 255);
    public static readonly Color HairBrown = new(92, 60, 38, 255);
    public static readonly Color HairBlack = new(34, 30, 30, 255);
    public static readonly Color HairGinger = new(196, 104, 44, 255);
    /// <summary>
    /// Dimmer than Raylib's own Color.White, which is 255 in each channel, so the two aren't
    /// interchangeable.
    /// </summary>
    public static readonly Color White = new(246, 246, 246, 255);
    public static readonly Color Dark = new(34, 36, 44, 255);
    public static readonly Color Boot = new(24, 24, 28, 255);
    public static readonly Color RefereeRed = new(226, 44, 44, 255);
    public static readonly Color Glove = new(70, 206, 120, 255);
    public static readonly Color Card = new(235, 20, 30, 255);
    public static readonly Color Gold = new(255, 215, 0, 255);
    public static readonly Color GoldLight = new(255, 228, 50, 255);
    public static readonly Color Cone = new(255, 225, 0, 255);
    public static readonly Color Turf = new(48, 125, 56, 255);
    public static readonly Color Ground = new(40, 96, 44, 255);
    public static readonly Color Sand = new(242, 215, 160, 255);
    public static readonly Color SandTurf = new(232, 207, 150, 255);
    public static readonly Color Wood = new(141, 104, 74, 255);
    public static readonly Color Bark = new(120, 86, 58, 255);
    public static readonly Color Leaf = new(58, 150, 70, 255);
    public static readonly Color Metal = new(154, 163, 178, 255);
    public static readonly Color Lamp = new(255, 248, 216, 255);
}
