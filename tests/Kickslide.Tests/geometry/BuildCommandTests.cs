/*
 * Runs the two editor-style build commands against small text-drawn boards and inspects what they
 * leave in the scene. Each helper packs the board's root and grid with a new snapper into command
 * data and hands it to the shared executer. The tests then look up the mesh builder component in
 * the scene and compare its stored lists, mesh counts and material. Expected counts follow from 4
 * vertices and 2 triangles per quad, plus the corner rings for the perimeter.
 */
using Engine;
using Engine.Rendering;
using Game.Grid;
using MeshHelpers;
using MeshHelpers.Commands;
using MeshHelpers.Perimeter;

namespace Kickslide.Tests.Geometry;

public class BuildCommandTests
{
    private static readonly CommandsExecuter Executer = new();

    private static void BuildField(TestBoard board, Material? material = null) =>
        Executer.Execute<BuildFieldMeshCommand, BuildFieldMeshCommandData>(new BuildFieldMeshCommandData
        {
            Parent = board.Root, Grid = board.Grid, GridSnapper = new GameGridSnapper(), Material = material,
        });

    private static void BuildPerimeter(TestBoard board, PerimeterMeshSettingsData settings, Material? material = null) =>
        Executer.Execute<BuildPerimeterMeshCommand, BuildPerimeterMeshCommandData>(new BuildPerimeterMeshCommandData
        {
            Parent = board.Root, Grid = board.Grid, GridSnapper = new GameGridSnapper(), Settings = settings, Material = material,
        });

    [Fact]
    public void The_field_build_covers_the_players_area_around_every_kind_of_blocker()
    {
        // The player at (1, 2) reaches (2, 2) and (1, 1). Cell (3, 1) is empty but shut in by the
        // goal, the in-field obstacle and the border, so the expected map below shows it as
        // closed.
        var board = Boards.Grid(
            "#####",
            "#P.I#",
            "#.G.#",
            "#####");
        var pitch = new Material("pitch");

        BuildField(board, pitch);

        var obj = board.Root.FindChild(BuildFieldMeshCommand.ObjectName)!;
        Assert.Equal(Vec3.Zero, obj.LocalPosition);
        var builder = obj.GetComponent<FieldMeshBuilder>()!;
        Assert.Same(pitch, obj.GetComponent<MeshRenderer>()!.SharedMaterial);
        // The expected quads come from running the data builder directly on the hand-drawn area,
        // so this test covers how the command derives the area and not how the area is split.
        var expected = new FieldMeshDataBuilder().Build(Boards.Map(
            "#####",
            "#..##",
            "#.###",
            "#####"), new GridSize(5, 4), new GameGridSnapper());
        Assert.Equal(expected, builder.FieldQuads);
        Assert.Equal(expected.Length * 4, builder.Mesh!.Vertices.Length);
        Assert.Equal(expected.Length * 2, builder.Mesh.TriangleCount);
    }

    [Fact]
    public void A_second_build_reuses_the_scenes_field_mesh_component()
    {
        var board = Boards.Grid("P..");
        BuildField(board);
        // The new obstacle cuts the three-cell strip down to the player's own cell. Both areas are
        // a single quad, so finding one quad afterwards rules out the second build adding to the
        // first list.
        board.Add<Game.Entity.ObstacleController>(1, 0);

        BuildField(board);

        var builder = Assert.Single(board.World.ActiveScene.FindComponents<FieldMeshBuilder>());
        Assert.Single(builder.FieldQuads);
    }

    [Fact]
    public void Without_a_player_the_field_build_stores_nothing_and_the_mesh_is_empty()
    {
        var board = Boards.Grid("...", "#..");

        BuildField(board);

        var builder = board.World.ActiveScene.FindComponent<FieldMeshBuilder>()!;
        Assert.Empty(builder.FieldQuads);
        // The mesh exists but has no vertices, unlike an unbuilt component, whose mesh is null.
        Assert.Empty(builder.Mesh!.Vertices);
    }

    [Fact]
    public void The_perimeter_build_counts_in_field_obstacles_and_rings_only_outer_corners()
    {
        var board = Boards.Grid(
            "#####",
            "#...#",
            "#PI.#",
            "#...#",
            "#####");
        var settings = new PerimeterMeshSettingsData { CornerSegmentAngle = 45f };
        var boards = new Material("boards");

        BuildPerimeter(board, settings, boards);

        var builder = board.World.ActiveScene.FindComponent<PerimeterMeshBuilder>()!;
        Assert.Equal(BuildPerimeterMeshCommand.ObjectName, builder.GameObject.Name);
        Assert.Same(board.Root, builder.GameObject.Parent);
        Assert.Same(boards, builder.Renderer.SharedMaterial);
        Assert.Equal(settings, builder.Data);
        Assert.Equal(8, builder.PerimeterQuads!.Count);     // four around the area, four around the hole
        Assert.Equal(4, builder.CornersData!.Count);        // the hole's corners are all inner ones
        // 8 pieces of 4 vertices plus 4 rings of 3 stations with 2 vertices each: 32 + 24 = 56.
        Assert.Equal(8 * 4 + 4 * 3 * 2, builder.Mesh!.Vertices.Length);
        // Each ring has one segment fewer than stations, so 2 segments of 2 triangles: 16 + 16 =
        // 32.
        Assert.Equal(8 * 2 + 4 * 2 * 2, builder.Mesh.TriangleCount);
    }

    [Fact]
    public void A_build_without_grid_or_parent_is_logged_and_does_nothing()
    {
        var world = new World();
        using var log = Log.Capture();

        // The first command gets neither parent nor grid, the second a parent without a grid. Each
        // must log one error instead of throwing, which gives the count of 2 below.
        Executer.Execute<BuildFieldMeshCommand, BuildFieldMeshCommandData>(new BuildFieldMeshCommandData());
        Executer.Execute<BuildPerimeterMeshCommand, BuildPerimeterMeshCommandData>(new BuildPerimeterMeshCommandData { Parent = new SceneObject(world) });

        Assert.Equal(2, log.Lines.Count(l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error));
        Assert.Null(world.ActiveScene.FindComponent<PerimeterMeshBuilder>());
    }
}
