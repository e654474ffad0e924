using Engine.UI;
using Game.Progress;

namespace Game.UI;

/// <summary>How a medal is drawn wherever it shows: a coloured disc with its initial, so it reads without the colour too.</summary>
public static class MedalLook
{
    public static readonly UiColor Gold = UiColor.Hex(0xFFC93C);
    public static readonly UiColor Silver = UiColor.Hex(0xC3CCD8);
    public static readonly UiColor Bronze = UiColor.Hex(0xD08A4E);
    public static readonly UiColor Empty = UiColor.Hex(0xD9E1EA);

    public static UiColor Color(Medal medal) => medal switch
    {
        Medal.Gold => Gold,
        Medal.Silver => Silver,
        Medal.Bronze => Bronze,
        _ => Empty,
    };

    public static UiColor Edge(Medal medal) => medal switch
    {
        Medal.Gold => UiColor.Hex(0xC7901A),
        Medal.Silver => UiColor.Hex(0x8C96A5),
        Medal.Bronze => UiColor.Hex(0x94592B),
        _ => UiColor.Hex(0xB4BFCC),
    };

    public static string Letter(Medal medal) => medal switch
    {
        Medal.Gold => "G",
        Medal.Silver => "S",
        Medal.Bronze => "B",
        _ => "",
    };

    /// <summary>Paints a disc and its letter for <paramref name="medal"/>.</summary>
    public static void Paint(Image disc, Text? letter, Medal medal)
    {
        disc.Color = Color(medal);
        disc.OutlineColor = Edge(medal);
        if (letter is null) return;
        letter.Value = Letter(medal);
        letter.Color = medal == Medal.Bronze ? UiColor.White : UiColor.Hex(0x1F2A44);
    }
}
