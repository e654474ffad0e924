using Engine;
using Game.Entity;
using Game.Settings;
using Game.Templates;
using Kickslide.Desktop.Rendering;
using Kickslide.Desktop.Stage;
using Raylib_cs;

namespace Kickslide.Tests.Desktop;

/// <summary>What the shipped content names must reach the desktop renderer as itself, not as a stand-in.</summary>
public class SceneryLookTests
{
    private static readonly ContentStore Content = new(DesktopProcess.Content);

    [Fact]
    public void Every_look_the_content_places_is_drawn_as_itself()
    {
        var looks = new List<(string Where, string Look)>();
        foreach (var name in Content.Names(ArenaTemplate.Folder))
            looks.AddRange(ArenaTemplate.Load(Content, name)!.Props.Select(p => ($"arena {name}", p.Look)));
        foreach (var name in Content.Names("entities"))
            looks.Add(($"entity {name}", EntityTemplate.Load(Content, name)!.Look));
        looks.Add(("game scene", "birds"));

        Assert.Contains(looks, l => l.Where.StartsWith("arena", StringComparison.Ordinal));
        var unknown = looks.Where(l => !PropRenderer.IsProp(l.Look) && !FigureRenderer.IsFigure(l.Look)).ToList();
        Assert.True(unknown.Count == 0, "drawn as a plain box: " + string.Join(", ", unknown.Select(l => $"{l.Look} ({l.Where})")));
    }

    [Theory]
    [InlineData("grass_ground", LitShader.ModeGround)]
    [InlineData("ground", LitShader.ModeGround)]
    [InlineData("beach_sand", LitShader.ModeSand)]
    [InlineData("turf_grass", LitShader.ModeTurf)]
    [InlineData("turf", LitShader.ModeTurf)]
    [InlineData("turf_sand", LitShader.ModeSandTurf)]
    public void Ground_and_turf_textures_are_shaded_and_coloured_even_on_a_white_material(string texture, int mode)
    {
        var style = SurfaceStyle.For(texture);
        Assert.Equal(mode, style.Mode);
        Assert.Equal(SurfaceTexture.Grain, style.Texture);
        // White ground would swallow the white lines round the pitch.
        Assert.NotEqual(Color.White, style.Resolve(0xFFFFFF));
        Assert.Equal(new Color(0x4C, 0xAF, 0x50, 0xFF), style.Resolve(0x4CAF50));
    }

    [Fact]
    public void The_grass_and_sand_grounds_and_pitches_differ_and_unknown_textures_stay_plain()
    {
        Assert.NotEqual(SurfaceStyle.For("grass_ground").Resolve(0xFFFFFF), SurfaceStyle.For("beach_sand").Resolve(0xFFFFFF));
        Assert.NotEqual(SurfaceStyle.For("turf_grass").Resolve(0xFFFFFF), SurfaceStyle.For("turf_sand").Resolve(0xFFFFFF));

        foreach (var texture in new[] { null, "", "no_such_texture" })
        {
            Assert.Equal(SurfaceStyle.Plain, SurfaceStyle.For(texture));
            Assert.Equal(new Color(255, 255, 255, 255), SurfaceStyle.For(texture).Resolve(0xFFFFFF));
        }
    }

    [Fact]
    public void Every_league_names_a_ground_and_a_field_texture_the_renderer_knows()
    {
        var leagues = GameLevels.Load(Content).Leagues;
        Assert.NotEmpty(leagues);
        foreach (var league in leagues)
        {
            Assert.NotEqual(SurfaceStyle.Plain, SurfaceStyle.For(league.groundTexture));
            Assert.NotEqual(SurfaceStyle.Plain, SurfaceStyle.For(league.fieldMaterial.MainTexture));
        }
    }

    [Fact]
    public void The_birds_fly_above_the_goals_blocks_and_figures_and_below_the_camera()
    {
        // The tallest thing on a board is a figure (a cell tall, drawn a little over life size); the camera is ten metres up.
        var tallest = StageFraming.FigureHeight * FigureRenderer.Scale;
        for (var t = 0f; t < 120f; t += 0.05f)
        for (var k = 0; k < 3; k++)
        {
            var p = PropRenderer.BirdPosition(k, t);
            Assert.InRange(p.Y, tallest + 0.8f, 5f);
        }
    }
}
