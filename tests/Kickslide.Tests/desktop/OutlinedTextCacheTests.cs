using System.Numerics;
using Engine;
using Kickslide.Desktop;
using Kickslide.Desktop.Ui;
using Raylib_cs;

namespace Kickslide.Tests.Desktop;

/// <summary>
/// An outlined label shown from its texture looks as it does drawn copy by copy, is cached only
/// once it holds still, and a moving one never is.
/// </summary>
// A window in the test process itself: it runs with nothing else alongside.
[Collection(Kickslide.Tests.Editor.WindowDrivingCollection.Name)]
public sealed class OutlinedTextCacheTests
{
    private static readonly Color Background = new(60, 140, 70, 255);
    private static readonly Color Fill = new(255, 201, 60, 255);
    private static readonly Color Outline = new(0, 0, 0, 90);
    private const string Label = "COINS 12";
    private const float Size = 28f, Spacing = 0.56f, Offset = 1.26f;

    private static void Direct(Font font, Vector2 pos)
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            Raylib.DrawTextEx(font, Label, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * Offset, Size, Spacing, Outline);
        }
        Raylib.DrawTextEx(font, Label, pos, Size, Spacing, Fill);
    }

    /// <summary>One frame: the label drawn by <paramref name="draw"/>, and the screen read back.</summary>
    private static Raylib_cs.Image Frame(Action draw) => ScreenImages.Grab(draw, Background);

    [DisplayFact]
    public void A_still_label_is_cached_after_two_frames_and_looks_as_drawn_copy_by_copy_and_a_moving_one_is_not_cached()
    {
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 120, "Kickslide outlined labels");
        try
        {
            // The game's own font, filtered as the game filters it (a point-sampled font would
            // flip whole pixels on the rounding of a glyph's corner).
            using var fonts = new FontSet();
            var (regular, bold) = FontSet.Prepare(ContentStore.Locate());
            fonts.Load(regular, bold);
            var font = fonts.Regular;
            if (fonts.RegularPath is null) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            // A fraction of a pixel off the grid, as centred labels usually are.
            var pos = new Vector2(40.37f, 30.71f);
            var direct = Frame(() => Direct(font, pos));

            using var cache = new OutlinedTextCache();
            var shown = new List<bool>();
            Raylib_cs.Image cached = default;
            for (var frame = 0; frame < 3; frame++)
            {
                cache.BeginFrame();
                if (frame > 0) Raylib.UnloadImage(cached);
                cached = Frame(() =>
                {
                    var fromTexture = cache.TryDraw(font, Label, pos, Size, Spacing, Fill, Outline, Offset);
                    shown.Add(fromTexture);
                    if (!fromTexture) Direct(font, pos);
                });
            }
            Assert.Equal(new[] { false, true, true }, shown);
            Assert.Equal(1, cache.Count);

            var (_, worst, inked) = ScreenImages.Compare(direct, cached, Background);
            Raylib.UnloadImage(direct);
            Raylib.UnloadImage(cached);
            Assert.True(inked > 200, $"the label was drawn ({inked} pixels off the background)");
            Assert.True(worst <= 3, $"the cached label differs from the drawn one by up to {worst} in a channel");

            using var moving = new OutlinedTextCache();
            for (var frame = 0; frame < 4; frame++)
            {
                moving.BeginFrame();
                var at = pos + new Vector2(0, frame * 0.5f);
                Raylib.UnloadImage(Frame(() => Assert.False(moving.TryDraw(font, Label, at, Size, Spacing, Fill, Outline, Offset))));
            }
            Assert.Equal(0, moving.Count);
        }
        finally
        {
            Raylib.SetTextureFilter(Raylib.GetFontDefault().Texture, TextureFilter.Point);
            Raylib.CloseWindow();
        }
    }
}
