using Engine;
using Game.Settings;
using Kickslide.Desktop.Rendering;
using Raylib_cs;

namespace Kickslide.Tests.Desktop;

/// <summary>Lines, goal frames and blocks stand out from the turf of every league, by lightness and not by hue alone.</summary>
public class PitchMarkingsTests
{
    /// <summary>The brightest stripe of a turf as drawn: the light row with the grain at its lightest.</summary>
    private const float LightestStripe = 1.1f;

    public static IEnumerable<object[]> Leagues()
    {
        var levels = GameLevels.Load(new ContentStore(DesktopProcess.Content));
        foreach (var league in levels.Leagues)
            yield return new object[] { league.name, league.fieldMaterial.MainTexture!, league.fieldMaterial.Color };
    }

    [Theory]
    [MemberData(nameof(Leagues))]
    public void Every_league_draws_its_lines_goals_and_blocks_at_least_three_to_one_against_its_turf(string league, string texture, uint color)
    {
        var style = SurfaceStyle.For(texture);
        var sand = texture == "turf_sand";
        var turf = PitchMarkings.SunLit(style.Resolve(color), LightestStripe);
        var white = Palette.FromRgb(0xFFFFFF);
        foreach (var (what, c) in new[]
                 {
                     ("lines", PitchMarkings.Lines(sand)),
                     ("goal frame", PitchMarkings.GoalFrame(sand, white)),
                     ("wall", PitchMarkings.Wall(sand, Palette.FromRgb(0xF4F4F4))),
                 })
        {
            var ratio = PitchMarkings.ContrastRatio(PitchMarkings.SunLit(c), turf);
            Assert.True(ratio >= 3.0, $"{league}: the {what} reach only {ratio:0.00}:1 against the turf");
        }
    }

    [Fact]
    public void The_contrast_ratio_is_the_usual_one()
    {
        Assert.Equal(21.0, PitchMarkings.ContrastRatio(Color.Black, Color.White), 2);
        Assert.Equal(1.0, PitchMarkings.ContrastRatio(Color.Gray, Color.Gray), 6);
        // Mid grey on white: the textbook 4.5:1 threshold sits at about #767676.
        Assert.Equal(4.54, PitchMarkings.ContrastRatio(new Color(0x76, 0x76, 0x76, 255), Color.White), 2);
    }
}
