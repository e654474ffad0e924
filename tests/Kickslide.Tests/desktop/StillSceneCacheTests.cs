using Engine;
using Engine.Rendering;
using Game.Grid;
using Kickslide.Desktop.Rendering;
using Kickslide.Desktop.Stage;
using Raylib_cs;

namespace Kickslide.Tests.Desktop;

/// <summary>
/// Frames drawn over the cached still part of the scene look as the whole scene drawn afresh,
/// also on the frames right after the still part changed (a block pushed, the camera shaken).
/// </summary>
// A window in the test process itself: it runs with nothing else alongside.
[Collection(Kickslide.Tests.Editor.WindowDrivingCollection.Name)]
public sealed class StillSceneCacheTests
{
    private const int Width = 270, Height = 480;

    private sealed class Stage
    {
        public Stage()
        {
            World = new World();
            var scene = World.AddScene("Stage", 0);
            World.ActiveScene = scene;
            StadiumBackdrop.Build(World, scene, new GridSize(6, 8));
            Block = Model(scene, "wall", new Vec3(1.5f, 0, 5.5f));
            Model(scene, "player", new Vec3(3.5f, 0, 2.5f));
            Model(scene, "stand", new Vec3(3f, 0, 10f));
            var eye = new Vec3(3f, 11f, -3.5f);
            CameraObject = new SceneObject(World, "Camera", scene) { Position = eye, Forward = Vec3.Normalize(new Vec3(3f, 0, 4f) - eye) };
            Camera = CameraObject.AddComponent<Camera>();
            Camera.FieldOfView = 40f;
            World.Frame(0f);
        }

        public World World { get; }
        public SceneObject Block { get; }
        public SceneObject CameraObject { get; }
        public Camera Camera { get; }

        private SceneObject Model(Scene scene, string look, Vec3 at)
        {
            var o = new SceneObject(World, look, scene) { Position = at };
            o.AddComponent(new ModelRenderer { Look = look, Tint = 0xFFFFFF });
            return o;
        }
    }

    /// <summary>One frame of <paramref name="stage"/> by <paramref name="renderer"/>, read back.</summary>
    private static Image Frame(SceneRenderer renderer, Stage stage) => ScreenImages.Grab(() => renderer.Draw(stage.World, Width, Height));

    /// <summary>How many pixels differ by more than a few levels in a channel.</summary>
    private static int Differing(Image a, Image b) => ScreenImages.Compare(a, b, default, tolerance: 3).Differ;

    [DisplayFact]
    public void Frames_over_the_cached_still_part_match_fresh_ones_before_and_after_the_still_part_changes()
    {
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Kickslide still-scene cache");
        try
        {
            // Each renderer uploads and frees images of its own.
            using var cached = new SceneRenderer(TextureImages.Make());
            using var fresh = new SceneRenderer(TextureImages.Make()) { UseStillCache = false };
            var stage = new Stage();
            var failures = new List<string>();

            void Check(string when, int frames)
            {
                // The fresh renderer draws the same world in full; its picture is what the cached one must show.
                var expected = Frame(fresh, stage);
                for (var i = 0; i < frames; i++)
                {
                    var shown = Frame(cached, stage);
                    var differing = Differing(expected, shown);
                    // A few pixels where two surfaces meet at the same depth may go either way.
                    if (differing > Width * Height / 2000) failures.Add($"{when}, frame {i + 1}: {differing} pixels differ");
                    Raylib.UnloadImage(shown);
                }
                Raylib.UnloadImage(expected);
            }

            Check("at rest", 3);
            // Any GL 3.3 library has the copies; a cache that never engages would make the rest prove nothing.
            Assert.Equal(1, cached.CacheFills);
            Assert.Equal(1, cached.CachedFrames);

            stage.Block.Position = new Vec3(4.5f, 0, 5.5f);
            Check("after the block moved", 3);

            stage.Camera.ShakeOffset = new Vec3(0.08f, -0.05f, 0f);
            Check("with the camera shaken", 3);
            stage.Camera.ShakeOffset = Vec3.Zero;
            Check("after the shake", 3);

            Assert.Empty(failures);
            // Each change drew the still part afresh once it held still again, and only then.
            Assert.Equal(4, cached.CacheFills);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
