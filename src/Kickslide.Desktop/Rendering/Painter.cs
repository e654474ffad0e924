using System.Numerics;
using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// Draws lit primitives in world coordinates: every part is placed by a world matrix (System.Numerics
/// row vectors, the game's frame) and handed to Raylib through <see cref="RaylibSpace"/>.
/// </summary>
public sealed unsafe class Painter : IDisposable
{
    private Material _lit;
    private Material _flat;
    private readonly Texture2D _white;

    public Painter()
    {
        Shader = new LitShader();
        Cube = Raylib.GenMeshCube(1, 1, 1);
        Sphere = Raylib.GenMeshSphere(0.5f, 14, 18);
        Cylinder = Raylib.GenMeshCylinder(1f, 1f, 16);
        Cone = Raylib.GenMeshCone(1f, 1f, 18);
        Quad = Raylib.GenMeshPlane(1, 1, 1, 1);
        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = Shader.Shader;
        _flat = Raylib.LoadMaterialDefault();
        _white = _lit.Maps[(int)MaterialMapIndex.Albedo].Texture;
        BallTexture = ProceduralTextures.Ball();
        CrowdTexture = ProceduralTextures.Crowd();
        GrainTexture = ProceduralTextures.Grain();
        BlobTexture = ProceduralTextures.Blob();
        BoardsTexture = ProceduralTextures.Boards();
    }

    public LitShader Shader { get; }
    public Mesh Cube { get; }
    public Mesh Sphere { get; }
    public Mesh Cylinder { get; }
    public Mesh Cone { get; }
    public Mesh Quad { get; }
    public Texture2D BallTexture { get; }
    public Texture2D CrowdTexture { get; }
    public Texture2D GrainTexture { get; }
    public Texture2D BlobTexture { get; }
    public Texture2D BoardsTexture { get; }

    /// <summary>Draws <paramref name="mesh"/> lit, with a colour, an optional texture and a shading mode.</summary>
    public void Lit(Mesh mesh, in Matrix4x4 world, Color color, Texture2D? texture = null, int mode = LitShader.ModePlain)
    {
        Shader.SetMode(mode);
        _lit.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _lit.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        Raylib.DrawMesh(mesh, _lit, RaylibSpace.Transform(world));
    }

    /// <summary>Draws without light (shadows, glows): the colour and texture as they are.</summary>
    public void Flat(Mesh mesh, in Matrix4x4 world, Color color, Texture2D? texture = null)
    {
        _flat.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _flat.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        Raylib.DrawMesh(mesh, _flat, RaylibSpace.Transform(world));
    }

    public void Box(in Matrix4x4 parent, Vector3 centre, Vector3 size, Color color) =>
        Lit(Cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre) * parent, color);

    public void Box(in Matrix4x4 parent, Vector3 centre, Vector3 size, Quaternion rotation, Color color) =>
        Lit(Cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre) * parent, color);

    public void Ball(in Matrix4x4 parent, Vector3 centre, Vector3 diameters, Color color) =>
        Lit(Sphere, Matrix4x4.CreateScale(diameters) * Matrix4x4.CreateTranslation(centre) * parent, color);

    /// <summary>An upright cylinder standing on <paramref name="baseCentre"/>.</summary>
    public void Post(in Matrix4x4 parent, Vector3 baseCentre, float radius, float height, Color color) =>
        Lit(Cylinder, Matrix4x4.CreateScale(radius, height, radius) * Matrix4x4.CreateTranslation(baseCentre) * parent, color);

    /// <summary>A rounded limb from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Limb(in Matrix4x4 parent, Vector3 from, Vector3 to, float radius, Color color, bool caps = true)
    {
        var axis = to - from;
        var length = axis.Length();
        if (length < 1e-4f) return;
        var rotation = Engine.MathUtil.FromToRotation(Vector3.UnitY, axis / length);
        Lit(Cylinder, Matrix4x4.CreateScale(radius, length, radius) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(from) * parent, color);
        if (!caps) return;
        var d = new Vector3(radius * 2f);
        Ball(parent, from, d, color);
        Ball(parent, to, d, color);
    }

    /// <summary>A soft shadow on the ground under <paramref name="position"/>.</summary>
    public void Shadow(Vector3 position, float radiusX, float radiusZ, float strength = 0.42f)
    {
        var m = Matrix4x4.CreateScale(radiusX * 2f, 1f, radiusZ * 2f) * Matrix4x4.CreateTranslation(position.X, 0.012f, position.Z);
        Flat(Quad, m, new Color((byte)255, (byte)255, (byte)255, (byte)(strength * 255)), BlobTexture);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(Cube);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(Cone);
        Raylib.UnloadMesh(Quad);
        foreach (var t in new[] { BallTexture, CrowdTexture, GrainTexture, BlobTexture, BoardsTexture }) Raylib.UnloadTexture(t);
        Shader.Dispose();
    }
}
