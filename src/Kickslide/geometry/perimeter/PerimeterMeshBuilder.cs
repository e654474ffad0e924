using Engine;
using Engine.Rendering;

namespace MeshHelpers.Perimeter;

/// <summary>
/// The boards around a stage: keeps the baked pieces, corners and settings and turns them into one
/// mesh when its object starts. Lives on an object with a <see cref="MeshRenderer"/>, which it adds
/// when missing.
/// </summary>
public sealed class PerimeterMeshBuilder : Component
{
    // cos 45°: every piece ends on a diagonal, so widths measured along the ends come out this much
    // narrower at right angles to the run; dividing by it gives the authored width and offset.
    private const float Diagonal = 0.70710677f;

    private MeshRenderer? meshFilter;
    private PerimeterQuad[]? perimeterQuads;
    private CornerData[]? cornersData;
    private PerimeterMeshSettingsData data = new();

    public IReadOnlyList<PerimeterQuad>? PerimeterQuads => perimeterQuads;

    public IReadOnlyList<CornerData>? CornersData => cornersData;

    public PerimeterMeshSettingsData Data => data;

    public Mesh? Mesh => meshFilter?.Mesh;

    public MeshRenderer Renderer => meshFilter ??= TakeMeshHolder();

    protected internal override void Awake() => meshFilter ??= TakeMeshHolder();

    // Built already when its data was handed in before the first frame: a stage built mid-frame is drawn with its lines.
    private bool _built;

    protected internal override void OnStart()
    {
        if (!_built) Build();
    }

    public void Init(PerimeterMeshSettingsData? data, Material? material)
    {
        this.data = data ?? new PerimeterMeshSettingsData();
        Renderer.SharedMaterial = material;
        _built = false;
    }

    public void Init(PerimeterQuad[]? perimeterQuads)
    {
        this.perimeterQuads = perimeterQuads;
        _built = false;
    }

    public void Init(CornerData[]? cornersData)
    {
        this.cornersData = cornersData;
        _built = false;
    }

    /// <summary>Straight pieces first, then the corner rings, each in stored order, into a new shared mesh.</summary>
    public void Build()
    {
        if (perimeterQuads is null || cornersData is null) return;
        var segmentAngle = SegmentAngle();
        var offset = data.Offset / Diagonal;
        var width = data.Width / Diagonal;
        var vertices = new List<Vec3>(perimeterQuads.Length * 4);
        var normals = new List<Vec3>(perimeterQuads.Length * 4);
        var tris = new List<int>(perimeterQuads.Length * 6);
        foreach (var q in perimeterQuads)
        {
            var b = vertices.Count;
            foreach (var t in PerimeterQuad.Tris) tris.Add(t + b);
            vertices.AddRange(q.GetVertices(offset, width));
            normals.AddRange(PerimeterQuad.Normals);
        }
        foreach (var c in cornersData)
        {
            var ring = c.GetData(offset, segmentAngle, data.CornerLength, data.CornerWidth);
            var b = vertices.Count;
            foreach (var t in ring.Tris) tris.Add(t + b);
            vertices.AddRange(ring.Vertices);
            normals.AddRange(ring.Normals);
        }
        Renderer.Mesh = new Mesh { Name = "Perimeter", Vertices = vertices.ToArray(), Triangles = tris.ToArray(), Normals = normals.ToArray() };
        _built = true;
    }

    // The editor keeps the step between 5 and 45 degrees; a hand-edited file is held to the same
    // range, since a step of zero or less would ask for endless ring stations.
    private float SegmentAngle()
    {
        var a = data.CornerSegmentAngle;
        if (a is >= PerimeterMeshSettingsData.MinSegmentAngle and <= PerimeterMeshSettingsData.MaxSegmentAngle) return a;
        var clamped = float.IsNaN(a) ? 10f : Math.Clamp(a, PerimeterMeshSettingsData.MinSegmentAngle, PerimeterMeshSettingsData.MaxSegmentAngle);
        Log.Warning(FormattableString.Invariant($"Corner segment angle {a} is outside 5 to 45 degrees; {clamped} is used."));
        return clamped;
    }

    private MeshRenderer TakeMeshHolder() => GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
}
