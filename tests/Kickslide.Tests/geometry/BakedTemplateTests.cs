/*
 * Checks that a grid template carries its baked geometry (field quads, perimeter pieces, corners
 * and perimeter settings) into a started stage and through its JSON form. The stage tests
 * instantiate a template in a StagePlayer scene, run one frame and then read the meshes from the
 * builder components under the returned root. The JSON tests use ContentStore.JsonOptions for
 * writing and reading, so they exercise the same converters in both directions.
 */
using System.Text.Json;
using Engine;
using Game.Grid;
using Game.Settings;
using Game.Templates;
using Kickslide.App;
using MeshHelpers;
using MeshHelpers.Perimeter;

namespace Kickslide.Tests.Geometry;

public class BakedTemplateTests
{
    private static readonly ContentStore Content = new(ContentStore.Locate());

    /// <summary>
    /// Builds a 3x3 template holding just the given entities. No baked list is set here, so a test
    /// that wants meshes has to assign the lists itself.
    /// </summary>
    private static GridTemplate Template(params (string Template, int X, int Y)[] entities) => new()
    {
        Name = "test",
        GridSize = new GridSize(3, 3),
        Entities = entities.Select(e => new GridTemplateEntity { Template = e.Template, Position = new GridPosition(e.X, e.Y) }).ToList(),
    };

    [Fact]
    public void A_started_stage_builds_its_meshes_from_the_stored_lists_not_from_the_board()
    {
        // The stored lists deliberately do not match the board: what gets drawn is what was baked.
        var template = Template(("player", 1, 1));
        // The quad and the pieces below sit around cells 7 and 8, outside the 3x3 grid, so a mesh
        // computed from the board could not match them by chance.
        var quad = new FieldQuad(new Vec3(7.5f, 0, 7.5f), new Vec3(8.5f, 0, 7.5f), 0.5f);
        var piece = new PerimeterQuad(new Vec3(7, 0, 7), Vec3.UnitX, new Vec3(7, 0, 8), Vec3.UnitX);
        var corner = new CornerData(new Vec3(7, 0, 7), 90f);
        template.FieldQuads = new[] { quad };
        template.PerimeterQuads = new[] { piece };
        template.Corners = new[] { corner };
        template.PerimeterSettings = new PerimeterMeshSettingsData { CornerSegmentAngle = 45f };
        using var player = StagePlayer.Create(Content);

        var root = template.Instantiate(player.Scene, player.App.Resolve<GameEntities>());
        player.Driver.RunFrame();

        var field = root.GetComponentInChildren<FieldMeshBuilder>()!;
        Assert.Equal(quad.Vertices, field.Mesh!.Vertices);
        var perimeter = root.GetComponentInChildren<PerimeterMeshBuilder>()!;
        // One piece gives 4 vertices. The 45 degree step puts stations at 0, 45 and 90 degrees on
        // the one corner, each with 2 vertices, which makes 10 in all.
        Assert.Equal(4 + 3 * 2, perimeter.Mesh!.Vertices.Length);
        Assert.NotSame(field.Renderer, perimeter.Renderer);
    }

    [Fact]
    public void An_unbaked_template_starts_without_meshes()
    {
        using var player = StagePlayer.Create(Content);

        var root = Template(("player", 1, 1)).Instantiate(player.Scene, player.App.Resolve<GameEntities>());
        // The frame runs before the check so that a mesh built after instantiation would be
        // noticed too.
        player.Driver.RunFrame();

        Assert.Null(root.GetComponentInChildren<FieldMeshBuilder>()!.Mesh);
        Assert.Null(root.GetComponentInChildren<PerimeterMeshBuilder>()!.Mesh);
    }

    [Fact]
    public void Baked_lists_survive_a_round_trip_through_the_template_file_format()
    {
        var template = Template(("player", 1, 1));
        template.FieldQuads = new[] { new FieldQuad(new Vec3(0.5f, 0, 0.5f), new Vec3(2.5f, 0, 1.5f), 0.5f) };
        template.PerimeterQuads = new[] { new PerimeterQuad(new Vec3(1, 0, 1), new Vec3(0.70710677f, 0, 0.70710677f), new Vec3(1, 0, 2), new Vec3(0.70710677f, 0, -0.70710677f)) };
        // 90.00001 is not a round angle, so a writer that shortened floats would make the
        // comparison below fail.
        template.Corners = new[] { new CornerData(new Vec3(1, 0, 1), 90.00001f) };
        template.PerimeterSettings = new PerimeterMeshSettingsData { Width = 0.2f, Offset = 0.3f };

        var read = JsonSerializer.Deserialize<GridTemplate>(JsonSerializer.Serialize(template, ContentStore.JsonOptions), ContentStore.JsonOptions)!;

        Assert.Equal(template.FieldQuads, read.FieldQuads);
        Assert.Equal(template.PerimeterQuads, read.PerimeterQuads);
        Assert.Equal(template.Corners, read.Corners);
        Assert.Equal(template.PerimeterSettings, read.PerimeterSettings);
    }

    [Theory]
    [InlineData("""{"FieldQuads": [{"center": [1, 0], "size": [1, 1], "uvScale": 0.5}]}""")]
    [InlineData("""{"FieldQuads": [{"size": [1, 1], "uvScale": 0.5}]}""")]
    [InlineData("""{"Corners": [{"position": [1, 0, 1], "startAngle": "90"}]}""")]
    [InlineData("""{"PerimeterQuads": [{"position0": [1, 0, 1]}]}""")]
    public void A_damaged_baked_list_is_refused_by_the_template_reader(string json)
    {
        // The cases are a center with two numbers instead of three, a missing center, an angle
        // written as a string, and a piece with nothing but its first position. Assert.Throws
        // wants exactly JsonException, so another exception type escaping from a converter fails
        // the test.
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<GridTemplate>(json, ContentStore.JsonOptions));
    }
}
