/*
 * Holds the colours that UiSceneBuilder passes in while building the scene. Green, Yellow, Orange,
 * Red and Blue each have a Dark partner, used there for the edge, shadow or outline of a shape in
 * the lighter colour, so a pair should be changed together.
 */
using Engine.UI;

namespace Game.UI;

/// <summary>The interface's palette: bright pitch greens, warm accents, white panels, dark ink.</summary>
public static class UiTheme
{
    public static readonly UiColor Green = UiColor.Hex(0x2DBE6C);
    public static readonly UiColor GreenDark = UiColor.Hex(0x1E8A4C);
    public static readonly UiColor Yellow = UiColor.Hex(0xFFC93C);
    public static readonly UiColor YellowDark = UiColor.Hex(0xD99A1B);
    public static readonly UiColor Orange = UiColor.Hex(0xFF8A34);
    public static readonly UiColor OrangeDark = UiColor.Hex(0xCC5F12);
    public static readonly UiColor Red = UiColor.Hex(0xEF4B5A);
    public static readonly UiColor RedDark = UiColor.Hex(0xB82F3E);
    public static readonly UiColor Blue = UiColor.Hex(0x3C8DF0);
    public static readonly UiColor BlueDark = UiColor.Hex(0x2564B8);
    public static readonly UiColor Panel = UiColor.Hex(0xFFFFFF);
    public static readonly UiColor PanelSoft = UiColor.Hex(0xF1F5F9);
    /// <summary>
    /// Doubles as the edge of white buttons and as the unfilled part of the stage marks and
    /// countdown ring.
    /// </summary>
    public static readonly UiColor Track = UiColor.Hex(0xD9E1EA);
    public static readonly UiColor Ink = UiColor.Hex(0x1F2A44);
    public static readonly UiColor InkSoft = UiColor.Hex(0x6B7A90);
    public static readonly UiColor Dim = UiColor.Hex(0x0B1630, 150);
    public static readonly UiColor TextOutline = UiColor.Hex(0x000000, 90);
}
