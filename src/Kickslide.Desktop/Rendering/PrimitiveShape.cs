/*
 * Builds the unit primitives that PrimitiveBatch.Add copies, transforms and appends to its shared
 * mesh. Each factory fills four lists (positions, normals, texture coordinates, triangle corners)
 * and hands them to Make, which settles the winding and stores them as arrays. The factories
 * therefore need correct normals but may list a triangle's corners in either order. Cylinder and
 * cone share Lathe, which closes its open ends with Cap.
 */
using System.Numerics;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// A small indexed primitive in Raylib's frame (counter-clockwise fronts), copied into a
/// <see cref="PrimitiveBatch"/> once per use. Built here rather than by Raylib so the shapes
/// carry indices and stay light.
/// </summary>
public sealed class PrimitiveShape
{
    /// <summary>
    /// Private, so a shape comes only from Make, with its winding already settled.
    /// </summary>
    private PrimitiveShape(Vector3[] positions, Vector3[] normals, Vector2[] uv, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Uv = uv;
        Indices = indices;
    }

    /// <summary>
    /// Positions, Normals and Uv run in parallel: the batch loops over Positions.Length and reads
    /// the other two at the same index.
    /// </summary>
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uv { get; }
    public ushort[] Indices { get; }

    /// <summary>Turns every triangle to face along its corners' normals, then freezes the shape.</summary>
    private static PrimitiveShape Make(List<Vector3> p, List<Vector3> n, List<Vector2> uv, List<int> tris)
    {
        // Indices are 16-bit, so a shape must stay within 65536 vertices; the default sphere has 9
        // * 13 = 117.
        var idx = new ushort[tris.Count];
        for (var t = 0; t + 2 < tris.Count; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            // A negative dot means the face points against its normals, and swapping two corners
            // flips it. Square's 0, 1, 2 has edges (1,0,0) and (1,0,1), whose cross product is
            // (0,-1,0) against normals pointing up, so it is stored as 0, 2, 1. A zero-area
            // triangle gives 0 and keeps its order.
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0) (b, c) = (c, b);
            idx[t] = (ushort)a;
            idx[t + 1] = (ushort)b;
            idx[t + 2] = (ushort)c;
        }
        return new PrimitiveShape(p.ToArray(), n.ToArray(), uv.ToArray(), idx);
    }

    /// <summary>A sphere of diameter 1 round the origin.</summary>
    public static PrimitiveShape Sphere(int rings = 8, int slices = 12)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI * r / rings;
            // Runs to slices inclusive: the last vertex repeats the first one's place with u = 1
            // instead of 0, so the texture does not run backwards across the seam.
            for (var s = 0; s <= slices; s++)
            {
                var phi = MathF.Tau * s / slices;
                var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                p.Add(dir * 0.5f);
                n.Add(dir);
                uv.Add(new Vector2(s / (float)slices, r / (float)rings));
            }
        }
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < slices; s++)
        {
            // Each ring holds slices + 1 vertices, so b lies directly below a on the next ring.
            var a = r * (slices + 1) + s;
            var b = a + slices + 1;
            // At either pole a whole ring shares one point, so the quad there shrinks to one
            // triangle; these two tests drop the zero-area half.
            if (r > 0) tris.AddRange(new[] { a, b, a + 1 });
            if (r < rings - 1) tris.AddRange(new[] { a + 1, b, b + 1 });
        }
        return Make(p, n, uv, tris);
    }

    /// <summary>A closed cylinder of radius 1 from y = 0 to y = 1.</summary>
    public static PrimitiveShape Cylinder(int slices = 12) => Lathe(slices, 1f);

    /// <summary>A cone of base radius 1 on y = 0 with its tip at y = 1.</summary>
    public static PrimitiveShape Cone(int slices = 14) => Lathe(slices, 0f);

    /// <summary>
    /// Sweeps a straight wall from radius 1 at y = 0 to topRadius at y = 1.
    /// </summary>
    private static PrimitiveShape Lathe(int slices, float topRadius)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        // The wall moves in by this much over a height of 1, so it is also the normal's upward
        // part: 0 for the cylinder, 1 for the cone, whose normals tilt 45 degrees.
        var slope = 1f - topRadius;
        for (var s = 0; s <= slices; s++)
        {
            var phi = MathF.Tau * s / slices;
            var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            p.Add(dir);
            n.Add(normal);
            uv.Add(new Vector2(s / (float)slices, 1));
            p.Add(dir * topRadius + Vector3.UnitY);
            n.Add(normal);
            uv.Add(new Vector2(s / (float)slices, 0));
        }
        for (var s = 0; s < slices; s++)
        {
            // Vertices alternate base and top, so a and a + 1 are one edge of the wall and a + 2
            // and a + 3 the next.
            var a = s * 2;
            tris.AddRange(new[] { a, a + 2, a + 1, a + 1, a + 2, a + 3 });
        }
        Cap(p, n, uv, tris, slices, 0f, 1f, -Vector3.UnitY);
        // A cone's top is a single point, so there is nothing to close.
        if (topRadius > 0) Cap(p, n, uv, tris, slices, 1f, topRadius, Vector3.UnitY);
        return Make(p, n, uv, tris);
    }

    /// <summary>
    /// Adds a triangle fan with its own vertices, since the rim needs the flat normal here and the
    /// sloping or radial one on the wall.
    /// </summary>
    private static void Cap(List<Vector3> p, List<Vector3> n, List<Vector2> uv, List<int> tris, int slices, float y, float radius, Vector3 normal)
    {
        var centre = p.Count;
        p.Add(new Vector3(0, y, 0));
        n.Add(normal);
        uv.Add(new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= slices; s++)
        {
            var phi = MathF.Tau * s / slices;
            p.Add(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius));
            n.Add(normal);
            uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi)));
        }
        for (var s = 0; s < slices; s++) tris.AddRange(new[] { centre, centre + 1 + s, centre + 2 + s });
    }

    /// <summary>A unit cube round the origin.</summary>
    public static PrimitiveShape Cube()
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ })
        {
            // Any unit axis perpendicular to the face's will do; the Y faces cannot use UnitY, as
            // the cross product below would be zero.
            var u = MathF.Abs(axis.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(axis, u);
            // Each face gets four vertices of its own, 24 in all, so normals stay flat and edges
            // sharp.
            var start = p.Count;
            foreach (var (su, sv) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                p.Add((axis + u * su + v * sv) * 0.5f);
                n.Add(axis);
                uv.Add(new Vector2((su + 1) / 2f, (sv + 1) / 2f));
            }
            tris.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        return Make(p, n, uv, tris);
    }

    /// <summary>A unit square on y = 0 facing up.</summary>
    public static PrimitiveShape Square()
    {
        var p = new List<Vector3> { new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f) };
        var n = new List<Vector3> { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uv = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        return Make(p, n, uv, new List<int> { 0, 1, 2, 0, 2, 3 });
    }
}
