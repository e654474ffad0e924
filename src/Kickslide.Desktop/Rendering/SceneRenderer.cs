using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Camera;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// Draws the loaded scenes through the first active camera: a sky, every active mesh renderer,
/// every active model (figures and props by their look), soft shadows, then particle effects.
/// Walks the scene graph itself with reused lists, so a steady frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Points from the ground up toward the light, in game space, so it goes through
    /// RaylibSpace.Direction before the shader gets it. Normalising divides by about 1.227, which
    /// leaves y near 0.815.
    /// </summary>
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.55f));
    private static readonly Vector3 Haze = new(0.72f, 0.82f, 0.92f);

    private readonly Painter _painter;
    private readonly FigureRenderer _figures;
    private readonly PropRenderer _props;
    private readonly ParticleRenderer _particles;
    private readonly MeshCache _meshes = new();
    private readonly List<SceneObject> _stack = new();
    private readonly List<ModelRenderer> _movingModels = new();
    private readonly List<ModelRenderer> _stillModels = new();
    private readonly StillSceneCache _cache = new();
    private List<StillKey> _keys = new();
    private List<StillKey> _previousKeys = new();
    private FrameKey _frame;
    private bool _cacheHolds;
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<ParticleEffect> _effects = new();
    private readonly HashSet<int> _configured = new();
    private readonly LeavingFigures _leaving = new();

    /// <summary>
    /// Needs an open Raylib window, since Painter uploads the images to the graphics card.
    /// </summary>
    public SceneRenderer(TextureImages images)
    {
        _painter = new Painter(images);
        _figures = new FigureRenderer(_painter);
        _props = new PropRenderer(_painter);
        _particles = new ParticleRenderer(_painter);
    }

    public bool ShaderReady => _painter.Shader.IsValid;

    public static Color SkyTop => new(96, 168, 236, 255);
    public static Color SkyHorizon => new(200, 228, 248, 255);

    /// <summary>
    /// Goes through scenes, then roots, in order and tests the one camera GetComponentInChildren
    /// gives for each root. Null means none was active, and Draw then leaves just the sky.
    /// </summary>
    public static EngineCamera? FindCamera(World world)
    {
        var scenes = world.Scenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                var camera = roots[r].GetComponentInChildren<EngineCamera>();
                if (camera is { IsActiveAndEnabled: true }) return camera;
            }
        }
        return null;
    }

    public void Draw(World world, int width, int height)
    {
        var camera = FindCamera(world);
        if (camera is null)
        {
            Raylib.ClearBackground(SkyHorizon);
            Raylib.DrawRectangleGradientV(0, 0, width, height * 2 / 3, SkyTop, SkyHorizon);
            return;
        }
        Collect(world);

        var obj = camera.GameObject;
        var eye = obj.Position + camera.ShakeOffset;
        var view = new Camera3D(RaylibSpace.Point(eye), RaylibSpace.Point(eye + obj.Forward), RaylibSpace.Direction(obj.Up),
            camera.FieldOfView, CameraProjection.Perspective);
        var time = world.Time.Time;

        // Only the window's own frames go through the cache; a picture drawn into a texture is drawn whole.
        var onScreen = Rlgl.GetActiveFramebuffer() == 0;
        // Copies are of the window's buffers, in their own pixels (more than the screen's on a high-density display).
        var (bufferWidth, bufferHeight) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // Where the cache is off or cannot work, no frame builds the keys it would be checked by.
        var steady = onScreen && UseStillCache && _cache.Available
            && Steady(new FrameKey(view.Position, view.Target, view.Up, view.FovY, camera.NearClip, camera.FarClip,
                width, height, bufferWidth, bufferHeight, _props.OnSand));
        if (onScreen && !steady) _cacheHolds = false;
        if (steady && !_cacheHolds)
        {
            // The still part is drawn on screen and copied out, so the copy is the screen's own
            // drawing, its samples made one as the display makes them (an off-screen buffer may
            // place the samples otherwise).
            Raylib.ClearBackground(SkyHorizon);
            BeginScene(view, camera, eye, time);
            DrawStill(view, width, height, camera.FarClip, time);
            _cacheHolds = _cache.CopyFromScreen(bufferWidth, bufferHeight);
            if (_cacheHolds) CacheFills++;
            DrawMoving(time);
            Raylib.EndMode3D();
        }
        else if (steady && _cacheHolds && _cache.CopyToScreen(bufferWidth, bufferHeight))
        {
            BeginScene(view, camera, eye, time);
            DrawMoving(time);
            Raylib.EndMode3D();
            CachedFrames++;
        }
        else
        {
            Raylib.ClearBackground(SkyHorizon);
            BeginScene(view, camera, eye, time);
            DrawWhole(view, width, height, camera.FarClip, time);
            Raylib.EndMode3D();
        }
        _meshes.Sweep();
    }

    /// <summary>
    /// Whether frames draw the still part of the scene once and copy it back after (where the GL
    /// library allows); off, every frame draws the whole scene. The picture is the same either way.
    /// </summary>
    public bool UseStillCache { get; set; } = true;

    /// <summary>Frames whose still part was drawn into the cache.</summary>
    public int CacheFills { get; private set; }

    /// <summary>Frames that copied the still part from the cache instead of drawing it.</summary>
    public int CachedFrames { get; private set; }

    /// <summary>Bytes the still-scene cache holds on the graphics side (0 when it is not in use).</summary>
    public long CacheBytes => _cache.Bytes;

    private void BeginScene(in Camera3D view, EngineCamera camera, Vector3 eye, float time)
    {
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
        _painter.Shader.ResetMode();
        _painter.Shader.SetFrame(RaylibSpace.Direction(Sun), RaylibSpace.Point(eye), Haze, time);
    }

    /// <summary>Everything, in one pass: what the cache is checked against, and every frame where it is not used.</summary>
    private void DrawWhole(in Camera3D view, int width, int height, float farClip, float time)
    {
        // Nearest first, so the depth test turns away what they hide before it is shaded: the
        // figures and props, then the pitch and the other surfaces, then the ground under them all.
        DrawModels(_stillModels, time);
        DrawModels(_movingModels, time);
        DrawLeaving(time);
        for (var i = 0; i < _effects.Count; i++) _particles.Draw(_effects[i], time);
        _painter.FlushOpaque();
        DrawSurfaces(view, width, height, farClip);
        DrawTransparent(time);
    }

    /// <summary>What the cache holds: still props, every surface, the sky. Opaque all, so what is drawn over it later is tested against its depth alone.</summary>
    private void DrawStill(in Camera3D view, int width, int height, float farClip, float time)
    {
        DrawModels(_stillModels, time);
        _painter.FlushOpaque();
        DrawSurfaces(view, width, height, farClip);
    }

    /// <summary>What moves, over the copied still part: figures, pieces, animated scenery, particles, then every shadow.</summary>
    private void DrawMoving(float time)
    {
        DrawModels(_movingModels, time);
        DrawLeaving(time);
        for (var i = 0; i < _effects.Count; i++) _particles.Draw(_effects[i], time);
        _painter.FlushOpaque();
        Rlgl.DrawRenderBatchActive();
        DrawTransparent(time);
    }

    private void DrawModels(List<ModelRenderer> models, float time)
    {
        for (var i = 0; i < models.Count; i++) DrawModel(models[i], time);
    }

    private void DrawSurfaces(in Camera3D view, int width, int height, float farClip)
    {
        for (var i = 0; i < _meshRenderers.Count; i++)
            if (!IsGround(_meshRenderers[i])) DrawMesh(_meshRenderers[i]);
        for (var i = 0; i < _meshRenderers.Count; i++)
            if (IsGround(_meshRenderers[i])) DrawMesh(_meshRenderers[i]);
        Rlgl.DrawRenderBatchActive();
        DrawSky(view, width, height, farClip);
    }

    /// <summary>Shadows of every model and the see-through particles, over whatever is drawn, writing no depth.</summary>
    private void DrawTransparent(float time)
    {
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _stillModels.Count; i++) DrawShadow(_stillModels[i], time);
        for (var i = 0; i < _movingModels.Count; i++) DrawShadow(_movingModels[i], time);
        _painter.FlushTransparent();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Whether the still part of this frame is what it was last frame: the same camera and screen,
    /// and every still prop and surface where it was, looking as it did. The cache is filled on the
    /// second such frame in a row, so a camera that moves every frame never pays for filling it.
    /// </summary>
    private bool Steady(in FrameKey frame)
    {
        (_keys, _previousKeys) = (_previousKeys, _keys);
        _keys.Clear();
        for (var i = 0; i < _stillModels.Count; i++)
        {
            var m = _stillModels[i];
            _keys.Add(new StillKey(m, m.Look, 0, m.GameObject.LocalToWorld, m.Tint, null, m.GameObject.Parent?.Position ?? default));
        }
        for (var i = 0; i < _meshRenderers.Count; i++)
        {
            var r = _meshRenderers[i];
            var material = r.SharedMaterial;
            // Looking the mesh up keeps its uploaded copy alive while only the cache shows it.
            _meshes.Get(r.Mesh!);
            _keys.Add(new StillKey(r, r.Mesh, r.Mesh!.Version, r.GameObject.LocalToWorld, material?.Color ?? 0, material?.MainTexture, default));
        }
        var same = frame == _frame && _keys.Count == _previousKeys.Count;
        for (var i = 0; same && i < _keys.Count; i++) same = _keys[i] == _previousKeys[i];
        _frame = frame;
        return same;
    }

    private readonly record struct FrameKey(Vector3 Eye, Vector3 Target, Vector3 Up, float FieldOfView, float Near, float Far,
        int Width, int Height, int BufferWidth, int BufferHeight, bool OnSand);

    private readonly record struct StillKey(object Source, object? Shape, int Version, Matrix4x4 World, uint Color, string? Texture, Vector3 Focus);

    /// <summary>The league's ground: the largest surface, mostly hidden under the pitch and the scenery.</summary>
    private static bool IsGround(MeshRenderer renderer) =>
        SurfaceStyle.For(renderer.SharedMaterial?.MainTexture).Mode is LitShader.ModeGround or LitShader.ModeSand;

    /// <summary>
    /// The sky's gradient over the top two thirds of the screen, drawn after the scene on the far
    /// plane: the depth test leaves it only where nothing else was drawn, which from the game's
    /// cameras is little or nothing, instead of shading it under the whole scene.
    /// </summary>
    private static void DrawSky(in Camera3D view, int width, int height, float farClip)
    {
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        // Just inside the far plane, so it is not clipped and is behind everything drawn.
        var distance = farClip * 0.98f;
        var halfHeight = distance * MathF.Tan(view.FovY * MathF.PI / 360f);
        var halfWidth = halfHeight * width / Math.Max(1, height);
        var centre = view.Position + forward * distance;
        var top = centre + up * halfHeight;
        // Two thirds down the screen, where the gradient reaches the clear colour.
        var bottom = centre - up * (halfHeight / 3f);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(SkyTop.R, SkyTop.G, SkyTop.B, SkyTop.A);
        Rlgl.Vertex3f(top.X - right.X * halfWidth, top.Y - right.Y * halfWidth, top.Z - right.Z * halfWidth);
        Rlgl.Color4ub(SkyHorizon.R, SkyHorizon.G, SkyHorizon.B, SkyHorizon.A);
        Rlgl.Vertex3f(bottom.X - right.X * halfWidth, bottom.Y - right.Y * halfWidth, bottom.Z - right.Z * halfWidth);
        Rlgl.Vertex3f(bottom.X + right.X * halfWidth, bottom.Y + right.Y * halfWidth, bottom.Z + right.Z * halfWidth);
        Rlgl.Color4ub(SkyTop.R, SkyTop.G, SkyTop.B, SkyTop.A);
        Rlgl.Vertex3f(top.X + right.X * halfWidth, top.Y + right.Y * halfWidth, top.Z + right.Z * halfWidth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Draws one of everything off screen so the graphics driver compiles its shaders now, not in
    /// the first frame. Call between frames; the next frame clears what it drew.
    /// </summary>
    public void WarmUp()
    {
        var eye = new Vector3(0, 3, -4);
        Raylib.BeginMode3D(new Camera3D(RaylibSpace.Point(eye), RaylibSpace.Point(Vector3.Zero), Vector3.UnitY, 40f, CameraProjection.Perspective));
        _painter.Shader.ResetMode();
        _painter.Shader.SetFrame(RaylibSpace.Direction(Sun), RaylibSpace.Point(eye), Haze);
        _painter.Lit(_painter.Sphere, Matrix4x4.Identity, Color.White, _painter.BallTexture);
        // Every surface kind has its own program: each is compiled where the wait is spare.
        foreach (var mode in new[] { LitShader.ModeTurf, LitShader.ModeGround, LitShader.ModeGlow })
            _painter.Lit(_painter.Plane, Matrix4x4.Identity, Color.White, _painter.GrainTexture, mode);
        _props.Draw(Matrix4x4.Identity, "goal", Color.White, 0f);
        _figures.Draw(Matrix4x4.Identity, "player", Color.Blue, FigureClips.Evaluate("idle", 0f));
        _painter.FlushOpaque();
        _painter.Shadow(Vector3.Zero, 0.3f, 0.3f);
        _painter.Glow(Matrix4x4.CreateScale(0.1f), Color.White);
        _painter.FlushTransparent();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
    }

    private void Collect(World world)
    {
        _movingModels.Clear();
        _stillModels.Clear();
        _meshRenderers.Clear();
        _effects.Clear();
        _props.OnSand = false;
        var scenes = world.Scenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            if (!scenes[s].IsLoaded) continue;
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++) _stack.Add(roots[r]);
        }
        while (_stack.Count > 0)
        {
            var o = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            if (!o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled) continue;
                switch (c)
                {
                    case ModelRenderer m:
                        (PropRenderer.IsStill(m.Look) ? _stillModels : _movingModels).Add(m);
                        break;
                    case MeshRenderer mr when mr.Mesh is not null:
                        _meshRenderers.Add(mr);
                        // A sand pitch on screen: its lines, goals and blocks take the colours that show on sand.
                        if (mr.SharedMaterial?.MainTexture == "turf_sand") _props.OnSand = true;
                        break;
                    case ParticleEffect p: _effects.Add(p); break;
                }
            }
            var children = o.Children;
            for (var i = children.Count - 1; i >= 0; i--) _stack.Add(children[i]);
        }
    }

    private void DrawMesh(MeshRenderer renderer)
    {
        var parts = _meshes.Get(renderer.Mesh!);
        if (parts.Count == 0) return;
        var material = renderer.SharedMaterial;
        var style = SurfaceStyle.For(material?.MainTexture);
        // The baked turf of a stage is striped whatever its material calls its texture.
        if (style == SurfaceStyle.Plain && renderer.GameObject.GetComponent<MeshHelpers.FieldMeshBuilder>() is not null)
            style = SurfaceStyle.For("turf");
        var color = style.Resolve(material?.Color ?? 0xFFFFFF);
        var texture = TextureOf(style.Texture);
        var world = renderer.GameObject.LocalToWorld;
        // The lines round the pitch lie in the pitch's own plane; lifted a hair, they never flicker into it.
        if (renderer.GameObject.GetComponent<MeshHelpers.Perimeter.PerimeterMeshBuilder>() is not null)
        {
            world *= Matrix4x4.CreateTranslation(0, PerimeterLift, 0);
            if (material is null or { Color: 0xFFFFFF }) color = PitchMarkings.Lines(_props.OnSand);
        }
        for (var i = 0; i < parts.Count; i++) _painter.Lit(parts[i], world, color, texture, style.Mode);
    }

    /// <summary>How far the pitch's outline is drawn above the pitch.</summary>
    public const float PerimeterLift = 0.006f;

    private Texture2D? TextureOf(SurfaceTexture texture) => texture switch
    {
        SurfaceTexture.Grain => _painter.GrainTexture,
        SurfaceTexture.Crowd => _painter.CrowdTexture,
        SurfaceTexture.Boards => _painter.BoardsTexture,
        _ => null,
    };

    private void DrawModel(ModelRenderer model, float time)
    {
        var world = model.GameObject.LocalToWorld;
        var tint = Palette.FromRgb(model.Tint);
        if (_props.OnSand) tint = SandColours.For(model.Look, tint);
        if (FigureRenderer.IsFigure(model.Look))
        {
            var animator = model.GameObject.GetComponent<Animator>();
            var pose = FigureClips.Evaluate("idle", time);
            if (animator is not null)
            {
                if (_configured.Add(animator.InstanceId)) FigureClips.Configure(animator);
                pose = FigureClips.Evaluate(animator.State, animator.StateTime);
            }
            _figures.Draw(world, model.Look, tint, pose);
            if (model.Look == "enemy") _figures.FacingArrow(world);
            if (model.Look == "player") _leaving.Seen(model);
        }
        else
        {
            // Scenery aims at the middle of the arena it belongs to.
            var parent = model.GameObject.Parent;
            _props.Draw(world, model.Look, tint, time, parent?.Position);
        }
    }

    /// <summary>A player sent off falls where it stood for a moment after the game has let it go.</summary>
    private void DrawLeaving(float time)
    {
        _leaving.EndFrame(time);
        var leaving = _leaving.Current;
        for (var i = 0; i < leaving.Count; i++)
            _figures.Draw(LeavingFigures.Pose(leaving[i], time), "player", Palette.FromRgb(leaving[i].Tint), FigureClips.Evaluate("idle", time));
    }

    private void DrawShadow(ModelRenderer model, float time)
    {
        var p = model.GameObject.Position;
        switch (model.Look)
        {
            case "player" or "enemy" or "goalkeeper" or "referee":
                _painter.Shadow(p, 0.3f, 0.26f);
                break;
            case "ball":
                _painter.Shadow(p, 0.22f, 0.22f, 0.5f);
                break;
            case "coin":
                _painter.Shadow(p, 0.17f + 0.02f * MathF.Sin(time * 3.1f), 0.17f, 0.3f);
                break;
            case "cone":
                _painter.Shadow(p, 0.24f, 0.24f, 0.35f);
                break;
            case "goal":
                _painter.Shadow(p, 0.42f, 0.4f, 0.25f);
                break;
            // Scenery that stands on the ground under a canopy; the rest sits flat or is too big to need one.
            case "tree":
                _painter.Shadow(p, 0.95f * model.GameObject.LocalScale.X, 0.95f * model.GameObject.LocalScale.X, 0.35f);
                break;
            case "palm":
                _painter.Shadow(p, 0.8f * model.GameObject.LocalScale.X, 0.8f * model.GameObject.LocalScale.X, 0.3f);
                break;
            case "umbrella":
                _painter.Shadow(p, 0.9f * model.GameObject.LocalScale.X, 0.9f * model.GameObject.LocalScale.X, 0.3f);
                break;
        }
    }

    public void Dispose()
    {
        _cache.Dispose();
        _meshes.Dispose();
        _painter.Dispose();
    }
}
