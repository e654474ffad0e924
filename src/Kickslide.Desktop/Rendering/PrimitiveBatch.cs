using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// Collects transformed primitives into one dynamic mesh and draws them with a single call: the
/// figures are dozens of small parts each, and one draw per part costs more than the parts.
/// </summary>
public sealed unsafe class PrimitiveBatch : IDisposable
{
    /// <summary>The most 16-bit indices can reach.</summary>
    public const int MaxCapacity = 65535;

    private readonly int _maxVertices;
    private readonly int _maxIndices;
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uv;
    private readonly Color[] _colors;
    private readonly ushort[] _indices;
    private Mesh _mesh;
    private int _vertexCount;
    private int _indexCount;

    /// <param name="capacity">Vertices one draw holds; a fuller batch is drawn and started over, so this bounds memory, not what can be drawn.</param>
    public PrimitiveBatch(int capacity = MaxCapacity)
    {
        _maxVertices = Math.Clamp(capacity, 64, MaxCapacity);
        // Spheres, the most index-hungry shape, need about five indices a vertex.
        _maxIndices = _maxVertices * 6;
        _positions = new Vector3[_maxVertices];
        _normals = new Vector3[_maxVertices];
        _uv = new Vector2[_maxVertices];
        _colors = new Color[_maxVertices];
        _indices = new ushort[_maxIndices];
        _mesh = new Mesh(_maxVertices, _maxIndices / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        Raylib.UploadMesh(ref _mesh, true);
        // The buffers are refilled from the arrays above: the library's own copy would only sit in memory.
        RaylibMeshes.FreeCpuCopy(ref _mesh);
    }

    public int Capacity => _maxVertices;

    /// <summary>Adds <paramref name="shape"/> placed by a world matrix of the game's frame.</summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 world, Color color, in Material material)
    {
        if (_vertexCount + shape.Positions.Length > _maxVertices || _indexCount + shape.Indices.Length > _maxIndices) Flush(material);
        // Raylib's frame, row vectors: M' = S·M·S with S the z mirror.
        var m = RaylibSpace.Mirrored(world);
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var baseIndex = _vertexCount;
        var p = shape.Positions;
        var n = shape.Normals;
        var uv = shape.Uv;
        for (var i = 0; i < p.Length; i++)
        {
            _positions[_vertexCount] = Vector3.Transform(p[i], m);
            _normals[_vertexCount] = Vector3.Normalize(Vector3.TransformNormal(n[i], normalMatrix));
            _uv[_vertexCount] = uv[i];
            _colors[_vertexCount] = color;
            _vertexCount++;
        }
        var idx = shape.Indices;
        for (var i = 0; i < idx.Length; i++) _indices[_indexCount++] = (ushort)(idx[i] + baseIndex);
    }

    /// <summary>Draws what was added with <paramref name="material"/> and starts over.</summary>
    public void Flush(in Material material)
    {
        if (_indexCount == 0) return;
        fixed (Vector3* pp = _positions) Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, pp, _vertexCount * sizeof(Vector3), 0);
        fixed (Vector2* pt = _uv) Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexTexCoords, pt, _vertexCount * sizeof(Vector2), 0);
        fixed (Vector3* pn = _normals) Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexNormals, pn, _vertexCount * sizeof(Vector3), 0);
        fixed (Color* pc = _colors) Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, pc, _vertexCount * sizeof(Color), 0);
        fixed (ushort* pi = _indices) Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexIndices, pi, _indexCount * sizeof(ushort), 0);
        var draw = _mesh;
        draw.TriangleCount = _indexCount / 3;
        Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
