/*
 * Checks the step from the game's coordinates to Raylib's, which negates z, and the triangle
 * winding that this mirroring affects. The first two tests cover RaylibSpace, which converts
 * points, matrices and indices. The other two check meshes in the game's own frame, before
 * conversion. The winding tests share one measure: the cross product of two triangle edges must
 * point the same way as the normal, or away from the centre.
 */
using System.Numerics;
using Kickslide.Desktop.Rendering;
using Kickslide.Desktop.Stage;

namespace Kickslide.Tests.Desktop;

/// <summary>The game's frame and Raylib's meet in one place; these pin down how.</summary>
public class GeometryConventionTests
{
    [Fact]
    public void The_raylib_matrix_of_a_world_transform_moves_raylib_points_where_the_world_transform_moves_world_points()
    {
        // Uneven scale, a turn about all three axes and an offset together keep a wrong order or
        // sign from going unnoticed. With row vectors the product applies scale first, then
        // rotation, then translation.
        var world = Matrix4x4.CreateScale(1, 2, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(3, 1, 8);
        var p = new Vector3(0.25f, -1f, 2f);

        var expected = RaylibSpace.Point(Vector3.Transform(p, world));
        var raylib = Matrix4x4.Transpose(RaylibSpace.Transform(world)); // back to row vectors for System.Numerics
        // The second route converts the point first and then applies the converted matrix; it must
        // land where transforming first and converting afterwards does.
        var actual = Vector3.Transform(RaylibSpace.Point(p), raylib);

        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");
        // Pins the mirror itself, since the two routes would also agree if neither of them
        // converted anything.
        Assert.Equal(new Vector3(1, 2, -3), RaylibSpace.Point(new Vector3(1, 2, 3)));
    }

    [Fact]
    public void Uploaded_triangles_are_counter_clockwise_about_their_mirrored_normal()
    {
        // A floor quad built the game's way: clockwise seen from above.
        var mesh = new MeshBuilder().Quad(new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1), Vector3.UnitY).Build("floor");
        var raylib = new ushort[mesh.Triangles.Length];
        RaylibSpace.Triangles(mesh.Triangles, raylib);
        for (var t = 0; t < raylib.Length; t += 3)
        {
            var a = RaylibSpace.Point(mesh.Vertices[raylib[t]]);
            var b = RaylibSpace.Point(mesh.Vertices[raylib[t + 1]]);
            var c = RaylibSpace.Point(mesh.Vertices[raylib[t + 2]]);
            // Up has no z part, so mirroring leaves this normal unchanged. The mirror does flip
            // the cross product, from +1 to -1 in y for this unit quad, so the index order has to
            // be reversed for the result to stay positive.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), Vector3.UnitY) > 0, "right-handed counter-clockwise about up");
        }
    }

    [Fact]
    public void Built_quads_and_boxes_face_their_normals_whatever_order_the_corners_come_in()
    {
        var mesh = new MeshBuilder()
            .Quad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), Vector3.UnitY) // corners the other way round
            .Box(new(-1, 0, -1), new(1, 2, 1))
            .Build("mixed");
        // One quad and six box faces with four vertices apiece make 28. Faces do not share
        // corners, which lets the normal of a triangle's first vertex below stand for its whole
        // face.
        Assert.Equal(7 * 4, mesh.Vertices.Length);
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[t]];
            var b = mesh.Vertices[mesh.Triangles[t + 1]];
            var c = mesh.Vertices[mesh.Triangles[t + 2]];
            var n = mesh.Normals[mesh.Triangles[t]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0, $"triangle {t / 3} is clockwise about its normal");
        }
    }

    [Fact]
    public void Primitive_shapes_face_outward()
    {
        foreach (var (name, shape) in new[] { ("cube", PrimitiveShape.Cube()), ("sphere", PrimitiveShape.Sphere()), ("cylinder", PrimitiveShape.Cylinder()), ("cone", PrimitiveShape.Cone()) })
        {
            // The reference point has to lie inside the shape. For the cylinder and cone it is
            // taken 0.4 up the y axis instead of at the origin.
            var centre = name is "cylinder" or "cone" ? new Vector3(0, 0.4f, 0) : Vector3.Zero;
            for (var t = 0; t < shape.Indices.Length; t += 3)
            {
                var a = shape.Positions[shape.Indices[t]];
                var b = shape.Positions[shape.Indices[t + 1]];
                var c = shape.Positions[shape.Indices[t + 2]];
                var face = Vector3.Cross(b - a, c - a);
                // A triangle with almost no area has no reliable direction to test.
                if (face.LengthSquared() < 1e-12f) continue; // a pole's sliver
                // From an inside point to the triangle's middle is outward on these convex shapes,
                // so a positive dot product means the face looks outward too.
                Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"{name} triangle {t / 3} faces inward");
            }
        }
    }
}
