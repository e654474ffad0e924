/*
 * Checks the geometry that quads, perimeter pieces and corner rings produce, and how the two mesh
 * builders join them into one mesh. A builder is fed through its Init overloads and then Build is
 * called, which sets the mesh on the renderer. Parts are appended in order, and each part's
 * indices are raised by the number of vertices before it. Offset directions are unit diagonals, so
 * distances measured along an axis are divided by K before they are passed on.
 */
using Engine;
using Engine.Rendering;
using Game.Grid;
using MeshHelpers;
using MeshHelpers.Perimeter;

namespace Kickslide.Tests.Geometry;

public class MeshTests
{
    /// <summary>
    /// Length of a unit diagonal along one axis. Moving d / K along such a diagonal shifts x and z
    /// by d each.
    /// </summary>
    private const float K = 0.70710677f;
    private static readonly float R = MathF.Sqrt(0.5f);
    private static readonly PerimeterMeshSettingsData Defaults = new();

    /// <summary>
    /// Allows a distance of 1e-5, since these points come from float square roots and trigonometry.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Field_quad_texture_coordinates_are_world_xz_scaled()
    {
        var snapper = new GameGridSnapper();
        // The same cell is passed as both ends, giving a one-cell quad from (2, 3) to (3, 4).
        // Scaled by 0.5, its texture coordinates run from (1, 1.5) to (1.5, 2).
        var q = new FieldQuad(snapper.GetWorldPosition(new GridPosition(2, 3)), snapper.GetWorldPosition(new GridPosition(2, 3)), 0.5f);

        Assert.Equal(new Vec2(2, 3), q.uvOffset);
        Assert.Equal(new Vec2(1, 1.5f), q.UVs.Aggregate(Vec2.Min));
        Assert.Equal(new Vec2(1.5f, 2), q.UVs.Aggregate(Vec2.Max));
        for (var i = 0; i < 4; i++)
            Assert.Equal(new Vec2(q.Vertices[i].X, q.Vertices[i].Z) * 0.5f, q.UVs[i]);
    }

    [Fact]
    public void Field_mesh_appends_quads_in_order_with_indices_offset_by_the_vertices_before()
    {
        var obj = new SceneObject(new World(), "field");
        var builder = obj.AddComponent<FieldMeshBuilder>();
        var a = new FieldQuad(new Vec3(0.5f, 0, 0.5f), new Vec3(2.5f, 0, 0.5f), 0.5f);
        var b = new FieldQuad(new Vec3(0.5f, 0, 1.5f), new Vec3(0.5f, 0, 1.5f), 0.5f);
        builder.Init(new[] { a, b });

        builder.Build();

        var mesh = builder.Mesh!;
        Assert.Same(mesh, obj.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(a.Vertices.Concat(b.Vertices), mesh.Vertices);
        // Each quad is two triangles sharing the edge from its first to its third vertex. The
        // second quad repeats the pattern raised by 4.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, mesh.Triangles);
        Assert.Equal(a.UVs.Concat(b.UVs), mesh.Uv);
        Assert.All(mesh.Normals, n => Assert.Equal(Vec3.UnitY, n));
        // Clockwise seen from above (x right, z up the page), which is the front side in our frame.
        var (v0, v1, v2) = (mesh.Vertices[0], mesh.Vertices[1], mesh.Vertices[2]);
        Assert.True(Vec3.Cross(v1 - v0, v2 - v0).Y > 0);
    }

    [Fact]
    public void A_straight_piece_with_the_defaults_lies_just_outside_the_open_cell()
    {
        // This is the left side of the open cell from (1, 1) to (2, 2), and both directions point
        // into that cell. The inner edge stays on the cell border at x = 1, while the outer edge
        // lies at 0.9 and runs 0.1 past both ends, so that it can meet the neighbouring pieces.
        var piece = new PerimeterQuad(new Vec3(1, 0, 1), new Vec3(R, 0, R), new Vec3(1, 0, 2), new Vec3(R, 0, -R));

        var v = piece.GetVertices(Defaults.Offset / K, Defaults.Width / K);

        Near(new Vec3(0.9f, 0, 0.9f), v[0]);
        Near(new Vec3(0.9f, 0, 2.1f), v[1]);
        Near(new Vec3(1, 0, 2), v[2]);
        Near(new Vec3(1, 0, 1), v[3]);
    }

    [Theory]
    [InlineData(10f, new[] { 0f, 10, 20, 30, 40, 50, 60, 70, 80, 90 })]
    [InlineData(45f, new[] { 0f, 45, 90 })]
    [InlineData(25f, new[] { 0f, 25, 50, 75, 90 })]
    public void Corner_rings_step_down_from_the_start_angle_and_close_at_exactly_90(float step, float[] stations)
    {
        // Starting at 135 keeps the stations between 135 and 45 degrees, where Atan2 does not wrap
        // round. The zero offset below centres the ring on the corner, so angles can be measured
        // from its position.
        var corner = new CornerData(new Vec3(3, 0, 4), 135f);

        var ring = corner.GetData(0f, step, 1f, 0.5f);

        Assert.Equal(stations.Length, corner.GetSegmentsCount(step));
        Assert.Equal(stations.Length * 2, ring.Vertices.Length);
        // A step of 25 gives 5 stations and so 4 segments, the last one only 15 degrees wide. Each
        // segment has two triangles, 6 indices.
        Assert.Equal((stations.Length - 1) * 6, ring.Tris.Length);
        for (var j = 0; j < stations.Length; j++)
        {
            // Even vertices lie on the inner arc and odd ones on the outer. With length 1 and
            // width 0.5 the outer vertex is the inner one moved out by half its radius.
            var r = ring.Vertices[2 * j] - corner.position;
            var angle = MathF.Atan2(r.Z, r.X) * 180f / MathF.PI;
            Assert.Equal(135f - stations[j], angle, 3);
            Near(ring.Vertices[2 * j] + r * 0.5f, ring.Vertices[2 * j + 1]);
        }
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, ring.Tris.Take(6));
        Assert.All(ring.Normals, n => Assert.Equal(Vec3.UnitY, n));
    }

    [Fact]
    public void A_corner_ring_is_shifted_along_its_inward_diagonal()
    {
        var corner = new CornerData(new Vec3(1, 0, 1), 90f);

        var ring = corner.GetData(Defaults.Offset / K, Defaults.CornerSegmentAngle, Defaults.CornerLength, Defaults.CornerWidth);

        Near(new Vec3(R, 0, R), corner.GetOffsetDir());
        // At the 90 degree start the station points straight along z, so x shows the shift alone:
        // from 1 to 0.95, against the inward direction. The two z values differ by the ring's
        // width of 0.1.
        Near(new Vec3(0.95f, 0, 1.3f), ring.Vertices[0]);
        Near(new Vec3(0.95f, 0, 1.4f), ring.Vertices[1]);
    }

    [Fact]
    public void Perimeter_mesh_puts_pieces_first_then_rings_each_indexed_after_the_vertices_before()
    {
        var obj = new SceneObject(new World(), "perimeter");
        var builder = obj.AddComponent<PerimeterMeshBuilder>();
        var pieces = new[]
        {
            new PerimeterQuad(new Vec3(1, 0, 1), new Vec3(R, 0, R), new Vec3(1, 0, 2), new Vec3(R, 0, -R)),
            new PerimeterQuad(new Vec3(1, 0, 2), new Vec3(R, 0, -R), new Vec3(2, 0, 2), new Vec3(-R, 0, -R)),
        };
        var corners = new[] { new CornerData(new Vec3(1, 0, 1), 90f), new CornerData(new Vec3(1, 0, 2), 0f) };
        builder.Init(Defaults with { CornerSegmentAngle = 45f }, null);
        builder.Init(pieces);
        builder.Init(corners);

        builder.Build();

        var mesh = builder.Mesh!;
        // Only the offset is divided by K, because length and width are measured along the ring's
        // radius and not along an axis.
        var ring0 = corners[0].GetData(Defaults.Offset / K, 45f, Defaults.CornerLength, Defaults.CornerWidth);
        var ring1 = corners[1].GetData(Defaults.Offset / K, 45f, Defaults.CornerLength, Defaults.CornerWidth);
        Assert.Equal(pieces[0].GetVertices(Defaults.Offset / K, Defaults.Width / K)
            .Concat(pieces[1].GetVertices(Defaults.Offset / K, Defaults.Width / K))
            .Concat(ring0.Vertices).Concat(ring1.Vertices), mesh.Vertices);
        // Two pieces take vertices 0 to 7. The first ring has 3 stations of 2 vertices and takes 8
        // to 13, so the second starts at 14.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }
            .Concat(ring0.Tris.Select(t => t + 8)).Concat(ring1.Tris.Select(t => t + 14)), mesh.Triangles);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Empty(mesh.Uv);
    }

    [Fact]
    public void Perimeter_mesh_without_stored_lists_is_left_as_it_was()
    {
        var obj = new SceneObject(new World(), "perimeter");
        var builder = obj.AddComponent<PerimeterMeshBuilder>();
        var before = new Mesh();
        builder.Renderer.Mesh = before;
        // Pieces are given but corners are not. Build then keeps the renderer's present mesh
        // instead of replacing it with a partial one.
        builder.Init(new[] { new PerimeterQuad(Vec3.Zero, Vec3.UnitX, Vec3.UnitZ, Vec3.UnitX) });

        builder.Build();

        Assert.Same(before, builder.Mesh);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(-10f, 5f)]
    [InlineData(90f, 45f)]
    public void A_segment_angle_outside_the_editor_range_is_held_to_it(float angle, float used)
    {
        var obj = new SceneObject(new World(), "perimeter");
        var builder = obj.AddComponent<PerimeterMeshBuilder>();
        builder.Init(Defaults with { CornerSegmentAngle = angle }, null);
        // An empty list counts as given, whereas an unset one would make Build leave the mesh
        // alone. With no pieces, the vertex count below comes from the ring alone.
        builder.Init(Array.Empty<PerimeterQuad>());
        var corner = new CornerData(new Vec3(1, 0, 1), 90f);
        builder.Init(new[] { corner });
        // Capture has to start before Build, which is where the out-of-range angle is reported.
        using var log = Log.Capture();

        builder.Build();

        // Held to 5 degrees the quarter has 19 stations and 38 vertices; held to 45 it has 3
        // stations and 6 vertices.
        Assert.Equal(corner.GetSegmentsCount(used) * 2, builder.Mesh!.Vertices.Length);
        Assert.True(log.Contains("outside 5 to 45 degrees"));
    }
}
