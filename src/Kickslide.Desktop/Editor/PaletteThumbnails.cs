using Engine;
using Game.Entity;
using Kickslide.Desktop.Rendering;
using Raylib_cs;

namespace Kickslide.Desktop.Editor;

/// <summary>
/// The palette's pictures: each entity template drawn by the game's own renderer, once, into a
/// texture of its own, from a little world that holds only its figure and a camera.
/// </summary>
public sealed class PaletteThumbnails : IDisposable
{
    public const int Size = 128;

    private readonly List<RenderTexture2D> _textures = new();

    public IReadOnlyList<RenderTexture2D> Textures => _textures;

    public static PaletteThumbnails Render(SceneRenderer renderer, IReadOnlyList<EntityTemplate> entries)
    {
        var thumbs = new PaletteThumbnails();
        foreach (var template in entries)
        {
            var world = new World();
            var scene = world.AddScene("Palette", 0);
            world.ActiveScene = scene;
            var model = new SceneObject(world, template.Name, scene);
            model.AddComponent(new ModelRenderer { Look = template.Look, Tint = template.TintValue });
            // Seen from the front and a little above, as a figure stands on the near edge of the pitch.
            model.Forward = new Vec3(0, 0, -1);
            // Props are wider or lower than a figure: each is seen from as far as it needs.
            var (distance, lookAt) = template.Look switch
            {
                "goal" => (2.6f, 0.4f),
                "wall" => (2.8f, 0.3f),
                "ball" or "coin" or "cone" => (1.5f, 0.2f),
                _ => (2.1f, 0.45f),
            };
            var eye = new Vec3(0, distance * 0.64f, -distance);
            var cameraObject = new SceneObject(world, "Camera", scene) { Position = eye, Forward = Vec3.Normalize(new Vec3(0, lookAt, 0) - eye) };
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 34f;
            camera.NearClip = 0.1f;
            world.Frame(0f);

            var target = Raylib.LoadRenderTexture(Size, Size);
            Raylib.BeginTextureMode(target);
            renderer.Draw(world, Size, Size);
            Raylib.EndTextureMode();
            thumbs._textures.Add(target);
        }
        return thumbs;
    }

    /// <summary>Draws thumbnail <paramref name="index"/> into a square of the window (render textures are stored upside down).</summary>
    public void Draw(int index, Rectangle into)
    {
        if (index < 0 || index >= _textures.Count) return;
        var t = _textures[index].Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), into, System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    public void Dispose()
    {
        foreach (var t in _textures) Raylib.UnloadRenderTexture(t);
        _textures.Clear();
    }
}
