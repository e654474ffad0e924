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
        // This look is added by hand because the two loops above gather names from arena and
        // entity files alone.
        looks.Add(("game scene", "birds"));

        // Guards against a hollow pass: with no arena props loaded, the search for unknown looks
        // would have little to find.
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
        // A colour other than white comes through unchanged: 0x4CAF50 gives 76, 175, 80 with full
        // alpha.
        Assert.Equal(new Color(0x4C, 0xAF, 0x50, 0xFF), style.Resolve(0x4CAF50));
    }

    [Fact]
    public void The_grass_and_sand_grounds_and_pitches_differ_and_unknown_textures_stay_plain()
    {
        Assert.NotEqual(SurfaceStyle.For("grass_ground").Resolve(0xFFFFFF), SurfaceStyle.For("beach_sand").Resolve(0xFFFFFF));
        Assert.NotEqual(SurfaceStyle.For("turf_grass").Resolve(0xFFFFFF), SurfaceStyle.For("turf_sand").Resolve(0xFFFFFF));

        // Null, empty and unknown names share one result: the plain style, which leaves white as
        // white.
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
            // Plain is what an unknown name yields, so a misspelt texture in a league fails here.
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

    /// <summary>
    /// How far each look reaches from where it is placed, on its own axes before it is turned: x
    /// from..to, z from..to, in metres, for a prop of scale (sx, sz). Stands keep their depth at any
    /// length; planes (sea, pier) stretch with their scale; everything else is a canopy or a base.
    /// </summary>
    private static (float X0, float X1, float Z0, float Z1) Reach(string look, float sx, float sz) => look switch
    {
        "stand" => (-sx / 2 - 0.35f, sx / 2 + 0.35f, -3.9f, 0.3f),
        "sea" or "pier" => (-sx / 2, sx / 2, -sz / 2, sz / 2),
        "floodlight" => (-0.9f, 0.9f, -0.9f, 0.9f),
        "billboard" => (-sx / 2, sx / 2, -0.15f, 0.15f),
        "palm" or "beach_hut" => (-1.3f * sx, 1.3f * sx, -1.3f * sz, 1.3f * sz),
        _ => (-Math.Max(sx, 1f), Math.Max(sx, 1f), -Math.Max(sz, 1f), Math.Max(sz, 1f)),
    };

    /// <summary>The nearest and farthest world z an arena reaches, placed round a board <paramref name="height"/> cells deep. Sand is ground: it tiles from stage to stage.</summary>
    private static (float Near, float Far) Depth(ArenaTemplate arena, int height)
    {
        float near = float.MaxValue, far = float.MinValue;
        foreach (var p in arena.Props.Where(p => p.Look != "sand"))
        {
            var (x0, x1, z0, z1) = Reach(p.Look, p.Scale.X, p.Scale.Z);
            var a = p.Rotation * MathF.PI / 180f;
            foreach (var (x, z) in new[] { (x0, z0), (x0, z1), (x1, z0), (x1, z1) })
            {
                // Turned about y the way the arena turns its props: local +z goes to (sin a, cos a).
                var wz = p.Position.Z + height / 2f + z * MathF.Cos(a) - x * MathF.Sin(a);
                near = Math.Min(near, wz);
                far = Math.Max(far, wz);
            }
        }
        return (near, far);
    }

    [Fact]
    public void The_arena_of_a_stage_and_the_arena_of_the_next_never_reach_into_each_other()
    {
        var levels = GameLevels.Load(Content);
        var overlaps = new List<string>();
        foreach (var league in levels.Leagues)
        foreach (var level in league.Levels)
            for (var i = 1; i < level.Stages.Count; i++)
            {
                var (a, b) = (level.Stages[i - 1], level.Stages[i]);
                var far = Depth(ArenaTemplate.Load(Content, a.Arena)!, GridTemplate.Load(Content, a.StageResource)!.GridSize.Height).Far;
                var near = Depth(ArenaTemplate.Load(Content, b.Arena)!, GridTemplate.Load(Content, b.StageResource)!.GridSize.Height).Near;
                if (near + levels.StageDistance < far)
                    overlaps.Add($"{a.StageResource} ({a.Arena}) reaches {far - near - levels.StageDistance:0.00} m into {b.StageResource} ({b.Arena})");
            }
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }
}
