using Engine;
using Engine.Rendering;

namespace MeshHelpers;

/// <summary>
/// The turf of a stage: keeps the baked rectangle list and turns it into one mesh when its object
/// starts, so play never runs the rectangle search. Lives on an object with a <see cref="MeshRenderer"/>,
/// which it adds when missing.
/// </summary>
public sealed class FieldMeshBuilder : Component
{
    private MeshRenderer? meshFilter;
    private FieldQuad[]? fieldQuads;

    public IReadOnlyList<FieldQuad> FieldQuads => fieldQuads ?? Array.Empty<FieldQuad>();

    public Mesh? Mesh => meshFilter?.Mesh;

    public MeshRenderer Renderer => meshFilter ??= TakeMeshHolder();

    protected internal override void Awake() => meshFilter ??= TakeMeshHolder();

    // Built already when its quads were handed in before the first frame: a stage built mid-frame is drawn with its turf.
    private bool _built;

    protected internal override void OnStart()
    {
        if (fieldQuads is { Length: > 0 } && !_built) Build();
    }

    public void Init(Material? material) => Renderer.SharedMaterial = material;

    public void Init(FieldQuad[]? fieldQuads)
    {
        this.fieldQuads = fieldQuads;
        _built = false;
        meshFilter ??= TakeMeshHolder();
    }

    /// <summary>Assembles the stored quads, in order, into a new shared mesh of the holder.</summary>
    public void Build()
    {
        var quads = fieldQuads ?? Array.Empty<FieldQuad>();
        var vertices = new Vec3[quads.Length * 4];
        var normals = new Vec3[quads.Length * 4];
        var uvs = new Vec2[quads.Length * 4];
        var tris = new int[quads.Length * 6];
        for (var i = 0; i < quads.Length; i++)
        {
            var q = quads[i];
            var b = i * 4;
            var t = q.Tris;
            for (var k = 0; k < 6; k++) tris[i * 6 + k] = t[k] + b;
            q.UVs.CopyTo(uvs, b);
            q.Vertices.CopyTo(vertices, b);
            q.Normals.CopyTo(normals, b);
        }
        Renderer.Mesh = new Mesh { Name = "Field", Vertices = vertices, Triangles = tris, Normals = normals, Uv = uvs };
        _built = true;
    }

    private MeshRenderer TakeMeshHolder() => GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
}
