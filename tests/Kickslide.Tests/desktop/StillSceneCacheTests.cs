using Engine;
using Engine.Rendering;
using Game.Grid;
using Kickslide.Desktop.Rendering;
using Kickslide.Desktop.Stage;
using Raylib_cs;

namespace Kickslide.Tests.Desktop;

/// <summary>
/// Frames drawn over the cached still part of the scene look as the whole scene drawn afresh,
/// also on the frames right after the still part changed (a block pushed, the camera shaken) and
/// with a figure moving over it and behind what stands still.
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
            Player = Model(scene, "player", new Vec3(3.5f, 0, 2.5f));
            Model(scene, "stand", new Vec3(3f, 0, 10f));
            var eye = new Vec3(3f, 11f, -3.5f);
            CameraObject = new SceneObject(World, "Camera", scene) { Position = eye, Forward = Vec3.Normalize(new Vec3(3f, 0, 4f) - eye) };
            Camera = CameraObject.AddComponent<Camera>();
            Camera.FieldOfView = 40f;
            World.Frame(0f);
        }

        public World World { get; }
        public SceneObject Block { get; }
        public SceneObject Player { get; }
        public SceneObject CameraObject { get; }
        public Camera Camera { get; }

        private SceneObject Model(Scene scene, string look, Vec3 at)
        {
            var o = new SceneObject(World, look, scene) { Position = at };
            o.AddComponent(new ModelRenderer { Look = look, Tint = 0xFFFFFF });
            return o;
        }
    }

    /// <summary>
    /// One frame of <paramref name="stage"/> by <paramref name="renderer"/>, read back as the window
    /// shows it: the cache holds each pixel's samples made one, so the samples of a frame over it
    /// differ from a fresh frame's where the pixels they make do not. The window is cleared first
    /// (magenta, depth at the far plane), so a frame over the cache shows only what the cache put
    /// back, never what the frame before left in the window.
    /// </summary>
    private static Image Frame(SceneRenderer renderer, Stage stage) =>
        ScreenImages.GrabShown(() => renderer.Draw(stage.World, Width, Height), Color.Magenta);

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
                    var (differing, worst, _) = ScreenImages.Compare(expected, shown, default, tolerance: 3);
                    // A few pixels where two surfaces meet at the same depth may go either way, and
                    // where the edge of something moving crosses the edge of something still (the
                    // figure's head over a line, its soles on the turf) the still samples under it
                    // carry the pixel's mean: six or seven pixels in this picture.
                    if (differing > Width * Height / 2000) failures.Add($"{when}, frame {i + 1}: {differing} pixels differ, by up to {worst}");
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

            // What moves is drawn over the cache and tested against the depth it put back: the figure
            // on open turf, then partly hidden by the block, then by the stand.
            var steps = new[] { ("on the turf", new Vec3(2.5f, 0, 3f)), ("behind the block", new Vec3(4.5f, 0, 6.1f)),
                ("behind the stand", new Vec3(3.4f, 0, 10.8f)) };
            foreach (var (where, at) in steps)
            {
                stage.Player.Position = at;
                Check($"with the player {where}", 1);
            }

            Assert.Empty(failures);
            // Each change of the still part drew it afresh once it held still again, and only then;
            // the figure's steps were all drawn over the cache.
            Assert.Equal(4, cached.CacheFills);
            Assert.Equal(4 + steps.Length, cached.CachedFrames);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
