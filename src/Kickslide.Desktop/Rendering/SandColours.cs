using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// The colours the pieces wear on a sand pitch. Sand is light and warm: white, yellow and gold,
/// which stand out on turf, all but vanish on it for a player without blue-yellow sight (and the
/// white ball even for one with full sight). On sand those pieces change to colours that keep
/// clear of it under every dichromacy; the figures in violet, magenta and black keep their kits.
/// The goal's frame and the blocks already change with the pitch (<see cref="PitchMarkings"/>).
/// </summary>
public static class SandColours
{
    public static readonly Color KeeperKit = new(0, 85, 50, 255);
    public static readonly Color Ball = new(40, 80, 220, 255);
    public static readonly Color Cone = new(255, 50, 200, 255);
    public static readonly Color Bronze = new(130, 70, 0, 255);
    public static readonly Color BronzeLight = new(150, 84, 8, 255);

    /// <summary>The colour <paramref name="look"/> is drawn in on sand, given its tint on turf.</summary>
    public static Color For(string look, Color tint) => look switch
    {
        "goalkeeper" => KeeperKit,
        "ball" => Ball,
        "cone" => Cone,
        _ => tint,
    };
}
