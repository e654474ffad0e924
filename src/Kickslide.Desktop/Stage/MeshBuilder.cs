using EngineMesh = Engine.Rendering.Mesh;

namespace Kickslide.Desktop.Stage;

/// <summary>
/// Builds plain game meshes (world frame, front faces clockwise) from quads and boxes, turning
/// each quad's corners so that it faces the normal it is given.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vec3> _vertices = new();
    private readonly List<Vec3> _normals = new();
    private readonly List<Vec2> _uv = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;

    /// <summary>A quad a-b-c-d (in order round its edge) facing <paramref name="normal"/>.</summary>
    public MeshBuilder Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 normal, Vec2 uvA, Vec2 uvB, Vec2 uvC, Vec2 uvD)
    {
        var n = Vec3.Normalize(normal);
        var start = _vertices.Count;
        _vertices.AddRange(new[] { a, b, c, d });
        _normals.AddRange(new[] { n, n, n, n });
        _uv.AddRange(new[] { uvA, uvB, uvC, uvD });
        // Clockwise seen from the front: the cross product of the first two edges points out of it.
        var clockwise = Vec3.Dot(Vec3.Cross(b - a, c - a), n) > 0;
        if (clockwise) _triangles.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        else _triangles.AddRange(new[] { start, start + 2, start + 1, start, start + 3, start + 2 });
        return this;
    }

    public MeshBuilder Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 normal) =>
        Quad(a, b, c, d, normal, new Vec2(0, 0), new Vec2(1, 0), new Vec2(1, 1), new Vec2(0, 1));

    /// <summary>An axis-aligned box; <paramref name="uvPerUnit"/> tiles its texture along each face.</summary>
    public MeshBuilder Box(Vec3 min, Vec3 max, float uvPerUnit = 1f)
    {
        var s = max - min;
        Vec2 Uv(float u, float v) => new(u * uvPerUnit, v);
        // +y, -y
        Quad(new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z), Vec3.UnitY,
            Uv(0, 0), Uv(s.X, 0), Uv(s.X, 1), Uv(0, 1));
        Quad(new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z), -Vec3.UnitY);
        // -z, +z
        Quad(new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z), -Vec3.UnitZ,
            Uv(0, 1), Uv(s.X, 1), Uv(s.X, 0), Uv(0, 0));
        Quad(new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), Vec3.UnitZ,
            Uv(0, 1), Uv(s.X, 1), Uv(s.X, 0), Uv(0, 0));
        // -x, +x
        Quad(new(min.X, min.Y, max.Z), new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), -Vec3.UnitX,
            Uv(0, 1), Uv(s.Z, 1), Uv(s.Z, 0), Uv(0, 0));
        Quad(new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, max.Y, min.Z), Vec3.UnitX,
            Uv(0, 1), Uv(s.Z, 1), Uv(s.Z, 0), Uv(0, 0));
        return this;
    }

    public EngineMesh Build(string name)
    {
        var mesh = new EngineMesh
        {
            Name = name,
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uv.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}
