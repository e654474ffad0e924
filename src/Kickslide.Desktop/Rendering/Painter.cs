using System.Numerics;
using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// Draws lit primitives in world coordinates: every part is placed by a world matrix (System.Numerics
/// row vectors, the game's frame) and reaches Raylib through <see cref="RaylibSpace"/>. Untextured
/// parts are batched and drawn together by <see cref="FlushOpaque"/> and <see cref="FlushTransparent"/>.
/// </summary>
public sealed unsafe class Painter : IDisposable
{
    private Material _lit;
    private Material _flat;
    private Material _batchLit;
    private Material _batchFlat;
    private Material _batchShadow;
    private readonly Texture2D _white;
    // Sized for a busy frame; a fuller batch is drawn early and refilled.
    private readonly PrimitiveBatch _opaque = new(16384);
    private readonly PrimitiveBatch _shadows = new(1024);
    private readonly PrimitiveBatch _glows = new(4096);
    private readonly PrimitiveShape _cube = PrimitiveShape.Cube();
    private readonly PrimitiveShape _sphere = PrimitiveShape.Sphere();
    private readonly PrimitiveShape _cylinder = PrimitiveShape.Cylinder();
    private readonly PrimitiveShape _cone = PrimitiveShape.Cone();
    private readonly PrimitiveShape _square = PrimitiveShape.Square();

    public Painter(TextureImages images)
    {
        Shader = new LitShader();
        Sphere = Raylib.GenMeshSphere(0.5f, 16, 20);
        Cube = Raylib.GenMeshCube(1f, 1f, 1f);
        Plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _lit = Raylib.LoadMaterialDefault();
        _white = _lit.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _flat = Raylib.LoadMaterialDefault();
        _batchLit = Raylib.LoadMaterialDefault();
        _batchFlat = Raylib.LoadMaterialDefault();
        _batchShadow = Raylib.LoadMaterialDefault();
        if (Shader.IsValid)
        {
            _lit.Shader = Shader.Shader;
            // The batched parts carry their colour per vertex and no texture.
            _batchLit.Shader = Shader.For(LitShader.ModeUntextured);
        }
        BallTexture = ProceduralTextures.Upload(images.Ball, TextureWrap.Repeat);
        CrowdTexture = ProceduralTextures.Upload(images.Crowd, TextureWrap.Repeat);
        GrainTexture = ProceduralTextures.Upload(images.Grain, TextureWrap.Repeat);
        BlobTexture = ProceduralTextures.Upload(images.Blob, TextureWrap.Clamp);
        BoardsTexture = ProceduralTextures.Upload(images.Boards, TextureWrap.Repeat);
        _batchShadow.Maps[(int)MaterialMapIndex.Albedo].Texture = BlobTexture;
    }

    public LitShader Shader { get; }
    public Mesh Sphere { get; }

    /// <summary>A unit cube round the origin, each face mapped once (for textured or shaded boxes).</summary>
    public Mesh Cube { get; }

    /// <summary>A unit square on y = 0 facing up (for shaded surfaces: sand, water).</summary>
    public Mesh Plane { get; }
    public Texture2D BallTexture { get; }
    public Texture2D CrowdTexture { get; }
    public Texture2D GrainTexture { get; }
    public Texture2D BlobTexture { get; }
    public Texture2D BoardsTexture { get; }

    /// <summary>Draws <paramref name="mesh"/> lit at once, with a colour, an optional texture and a shading mode.</summary>
    public void Lit(Mesh mesh, in Matrix4x4 world, Color color, Texture2D? texture = null, int mode = LitShader.ModePlain) =>
        Lit(mesh, world, color, Vector2.One, texture, mode);

    /// <summary>As above, with the texture repeated <paramref name="uvScale"/> times across the mesh's coordinates.</summary>
    public void Lit(Mesh mesh, in Matrix4x4 world, Color color, Vector2 uvScale, Texture2D? texture, int mode = LitShader.ModePlain)
    {
        if (mode == LitShader.ModePlain && texture is null) mode = LitShader.ModeUntextured;
        if (Shader.IsValid)
        {
            _lit.Shader = Shader.For(mode);
            Shader.SetUvScale(mode, uvScale);
        }
        _lit.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _lit.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        Raylib.DrawMesh(mesh, _lit, RaylibSpace.Transform(world));
    }

    public void Box(in Matrix4x4 parent, Vector3 centre, Vector3 size, Color color) =>
        _opaque.Add(_cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre) * parent, color, _batchLit);

    public void Box(in Matrix4x4 parent, Vector3 centre, Vector3 size, Quaternion rotation, Color color) =>
        _opaque.Add(_cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre) * parent, color, _batchLit);

    public void Ball(in Matrix4x4 parent, Vector3 centre, Vector3 diameters, Color color) =>
        _opaque.Add(_sphere, Matrix4x4.CreateScale(diameters) * Matrix4x4.CreateTranslation(centre) * parent, color, _batchLit);

    /// <summary>An upright cylinder standing on <paramref name="baseCentre"/>.</summary>
    public void Post(in Matrix4x4 parent, Vector3 baseCentre, float radius, float height, Color color) =>
        _opaque.Add(_cylinder, Matrix4x4.CreateScale(radius, height, radius) * Matrix4x4.CreateTranslation(baseCentre) * parent, color, _batchLit);

    public void Cylinder(in Matrix4x4 world, Color color) => _opaque.Add(_cylinder, world, color, _batchLit);

    public void Cone(in Matrix4x4 world, Color color) => _opaque.Add(_cone, world, color, _batchLit);

    /// <summary>A rounded limb from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Limb(in Matrix4x4 parent, Vector3 from, Vector3 to, float radius, Color color, bool caps = true)
    {
        var axis = to - from;
        var length = axis.Length();
        if (length < 1e-4f) return;
        var rotation = Engine.MathUtil.FromToRotation(Vector3.UnitY, axis / length);
        _opaque.Add(_cylinder, Matrix4x4.CreateScale(radius, length, radius) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(from) * parent, color, _batchLit);
        if (!caps) return;
        Ball(parent, to, new Vector3(radius * 2f), color);
    }

    /// <summary>A soft shadow on the ground under <paramref name="position"/>.</summary>
    public void Shadow(Vector3 position, float radiusX, float radiusZ, float strength = 0.42f)
    {
        var m = Matrix4x4.CreateScale(radiusX * 2f, 1f, radiusZ * 2f) * Matrix4x4.CreateTranslation(position.X, 0.012f, position.Z);
        _shadows.Add(_square, m, new Color((byte)255, (byte)255, (byte)255, (byte)(strength * 255)), _batchShadow);
    }

    /// <summary>An unlit see-through sphere (dust, glows).</summary>
    public void Glow(in Matrix4x4 world, Color color) => _glows.Add(_sphere, world, color, _batchFlat);

    public void FlushOpaque()
    {
        _opaque.Flush(_batchLit);
    }

    public void FlushTransparent()
    {
        _shadows.Flush(_batchShadow);
        _glows.Flush(_batchFlat);
    }

    public void Dispose()
    {
        _opaque.Dispose();
        _shadows.Dispose();
        _glows.Dispose();
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cube);
        Raylib.UnloadMesh(Plane);
        foreach (var t in new[] { BallTexture, CrowdTexture, GrainTexture, BlobTexture, BoardsTexture }) Raylib.UnloadTexture(t);
        Shader.Dispose();
    }
}
