using System.Numerics;
using Kickslide.Desktop.Ui;
using Raylib_cs;

namespace Kickslide.Tests.Desktop;

/// <summary>
/// The interface's discs and rounded rectangles, cut into triangles of their own, cover the
/// pixels the library's shapes cover: on the antialiased window, and on a target without
/// antialiasing where any sample the outline gains or loses shows as a whole pixel.
/// </summary>
// A window in the test process itself: it runs with nothing else alongside.
[Collection(Kickslide.Tests.Editor.WindowDrivingCollection.Name)]
public sealed class UiShapesTests
{
    private static readonly Color Background = new(60, 140, 70, 255);

    // Pills, panels with corners of an odd and an even number of segments, narrow and tall ones,
    // discs off the pixel grid and a see-through one (where any doubly covered sample shows).
    private static readonly (Rectangle Rect, float Roundness, int Segments)[] Panels =
    {
        (new Rectangle(10.4f, 8.7f, 150.3f, 42.6f), 1f, 9),
        (new Rectangle(180.2f, 10.1f, 120f, 70.5f), 0.45f, 7),
        (new Rectangle(12.6f, 70.3f, 30.2f, 90.8f), 1f, 4),
        (new Rectangle(60.5f, 66.5f, 96.4f, 60.2f), 0.3f, 16),
        (new Rectangle(40.1f, 140.3f, 8.4f, 8.2f), 0.6f, 8),
    };

    private static readonly (Vector2 Center, float Radius)[] Discs =
    {
        (new Vector2(230.37f, 140.71f), 37.3f), (new Vector2(290.5f, 60.5f), 5.2f), (new Vector2(200f, 200f), 19.95f),
    };

    private static readonly Color[] Colors = { new(255, 255, 255, 255), new(31, 42, 68, 150) };

    private static void Library(Color color)
    {
        foreach (var (rect, roundness, segments) in Panels) Raylib.DrawRectangleRounded(rect, roundness, segments, color);
        foreach (var (center, radius) in Discs) Raylib.DrawCircleV(center, radius, color);
    }

    private static void Ours(Color color)
    {
        foreach (var (rect, roundness, segments) in Panels) UiShapes.RoundedRectangle(rect, roundness, segments, color);
        foreach (var (center, radius) in Discs) UiShapes.Circle(center, radius, color);
    }

    private static Raylib_cs.Image OnScreen(Action draw) => ScreenImages.Grab(draw, Background);

    private static Raylib_cs.Image OffScreen(RenderTexture2D target, Action draw)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Background);
        draw();
        Raylib.EndTextureMode();
        return Raylib.LoadImageFromTexture(target.Texture);
    }

    /// <summary>Pixels that differ, the largest difference in a channel, and pixels off the background.</summary>
    private static (int Differ, int Worst, int Inked) Compare(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        var result = ScreenImages.Compare(a, b, Background);
        Raylib.UnloadImage(a);
        Raylib.UnloadImage(b);
        return result;
    }

    [DisplayFact]
    public void Discs_and_rounded_rectangles_cover_the_pixels_the_library_shapes_cover()
    {
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "Kickslide interface shapes");
        try
        {
            var target = Raylib.LoadRenderTexture(320, 240);
            try
            {
                foreach (var color in Colors)
                {
                    // Without antialiasing, a sample the outline moves flips a whole pixel: none may.
                    var flat = Compare(OffScreen(target, () => Library(color)), OffScreen(target, () => Ours(color)));
                    Assert.True(flat.Inked > 15000, $"the shapes were drawn ({flat.Inked} pixels off the background)");
                    Assert.True(flat.Differ <= 2, $"{flat.Differ} pixels differ without antialiasing (colour {color})");

                    var smooth = Compare(OnScreen(() => Library(color)), OnScreen(() => Ours(color)));
                    Assert.True(smooth.Worst <= 2 || smooth.Differ <= 4,
                        $"{smooth.Differ} pixels differ on the antialiased window, by up to {smooth.Worst} (colour {color})");
                }
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
