using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's meshes, uploaded on first sight and again when a mesh's version
/// changes. Meshes with more vertices than 16-bit indices reach are split into parts. Copies not
/// drawn for a while (their stage is gone) are freed by <see cref="Sweep"/>.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private const int MaxVertices = 65535;

    /// <summary>Frames a mesh may go undrawn before its copy is freed.</summary>
    public const int IdleFrames = 120;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public int Count => _entries.Count;

    public IReadOnlyList<Mesh> Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastDrawn = _frame;
            return entry.Parts;
        }
        if (entry is not null) Unload(entry);
        entry = new Entry(mesh.Version, Upload(mesh)) { LastDrawn = _frame };
        _entries[mesh] = entry;
        return entry.Parts;
    }

    private static unsafe List<Mesh> Upload(EngineMesh source)
    {
        var parts = new List<Mesh>();
        var tris = source.Triangles;
        var verts = source.Vertices;
        if (verts.Length == 0 || tris.Length < 3) return parts;
        var start = 0;
        while (start + 2 < tris.Length)
        {
            // Gather whole triangles until the part would need more vertices than 16 bits index.
            var map = new Dictionary<int, int>();
            var indices = new List<int>();
            var t = start;
            for (; t + 2 < tris.Length; t += 3)
            {
                var needed = 0;
                for (var k = 0; k < 3; k++)
                    if (!map.ContainsKey(tris[t + k])) needed++;
                if (map.Count + needed > MaxVertices) break;
                for (var k = 0; k < 3; k++)
                {
                    var v = tris[t + k];
                    if ((uint)v >= (uint)verts.Length) goto skip;
                }
                for (var k = 0; k < 3; k++)
                {
                    var v = tris[t + k];
                    if (!map.TryGetValue(v, out var local)) map[v] = local = map.Count;
                    indices.Add(local);
                }
                skip: ;
            }
            start = t;
            if (map.Count == 0) break;

            var mesh = new Mesh(map.Count, indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            var pv = mesh.VerticesAs<System.Numerics.Vector3>();
            var pn = mesh.NormalsAs<System.Numerics.Vector3>();
            var pt = mesh.TexCoordsAs<System.Numerics.Vector2>();
            foreach (var (global, local) in map)
            {
                pv[local] = RaylibSpace.Point(verts[global]);
                pn[local] = global < source.Normals.Length ? RaylibSpace.Direction(source.Normals[global]) : System.Numerics.Vector3.UnitY;
                pt[local] = global < source.Uv.Length ? source.Uv[global] : System.Numerics.Vector2.Zero;
            }
            RaylibSpace.Triangles(indices.ToArray(), mesh.IndicesAs<ushort>());
            Raylib.UploadMesh(ref mesh, false);
            // Drawing needs only the uploaded buffers; a new version of the mesh is uploaded afresh.
            RaylibMeshes.FreeCpuCopy(ref mesh);
            parts.Add(mesh);
        }
        return parts;
    }

    /// <summary>Ends a frame: now and then frees the copies of meshes that are no longer drawn.</summary>
    public void Sweep()
    {
        _frame++;
        if (_frame % IdleFrames != 0) return;
        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastDrawn < IdleFrames) continue;
            Unload(entry);
            _entries.Remove(mesh);
        }
    }

    private static void Unload(Entry entry)
    {
        foreach (var m in entry.Parts) Raylib.UnloadMesh(m);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }

    private sealed record Entry(int Version, List<Mesh> Parts)
    {
        public long LastDrawn { get; set; }
    }
}
