/*
 * Verifies the drawn ad card by rendering it in a hidden window and comparing pixel colours at
 * points taken from AdCardLayout. Two cards with a minimum time of 2 are advanced by 1 and by 2,
 * giving a waiting and a ready state, and Capture turns each into an image. The nested finally
 * blocks unload the images before the window closes, even when an assertion fails.
 */
using System.Drawing;
using Kickslide.Desktop.Ads;
using Platform.Ads;
using Raylib_cs;

namespace Kickslide.Tests.Ads;

/// <summary>
/// Raylib keeps one global window, and xUnit does not run tests of the same collection in parallel.
/// </summary>
[Collection("Window")]
public class AdCardRendererTests
{
    /// <summary>
    /// Compares channel by channel and ignores alpha; with the default tolerance, 200 matches 240
    /// but not 241.
    /// </summary>
    private static bool Near(Raylib_cs.Color a, Raylib_cs.Color b, int tolerance = 40) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [DisplayFact]
    public void The_drawn_card_puts_its_panel_progress_and_close_button_where_the_layout_says()
    {
        const int width = 540, height = 960;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "Kickslide ad card");
        try
        {
            var waiting = new AdCard(AdCardKind.Interstitial, 2, "Offside Optics");
            waiting.Advance(1);
            var ready = new AdCard(AdCardKind.Interstitial, 2, "Offside Optics");
            ready.Advance(2);
            var layout = AdCardLayout.For(width, height);

            var first = Capture(waiting, width, height);
            var second = Capture(ready, width, height);
            try
            {
                if (Environment.GetEnvironmentVariable("KICKSLIDE_AD_CARD_PNG") is { } png) Raylib.ExportImage(first, png);
                Raylib_cs.Color At(Raylib_cs.Image image, PointF p) => Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
                var bar = layout.Bar;
                var barY = bar.Y + bar.Height / 2;
                // Lies 3 pixels inside the button's left edge at mid height, so a symbol in the
                // middle cannot affect the sample.
                var closeCentre = new PointF(layout.CloseButton.X + 3, layout.CloseButton.Y + layout.CloseButton.Height / 2);

                Assert.True(Near(At(first, new PointF(4, 4)), AdCardRenderer.Backdrop));
                Assert.True(Near(At(first, new PointF(layout.Panel.X + 20, layout.Panel.Bottom - 20)), AdCardRenderer.PanelColour));
                // Half the minimum time has passed: the bar is filled to half.
                Assert.True(Near(At(first, new PointF(bar.X + bar.Width * 0.25f, barY)), AdCardRenderer.BarFill));
                Assert.True(Near(At(first, new PointF(bar.X + bar.Width * 0.75f, barY)), AdCardRenderer.BarBack));
                Assert.True(Near(At(first, closeCentre), AdCardRenderer.CloseWaiting));
                Assert.True(Near(At(second, closeCentre), AdCardRenderer.CloseReady));
            }
            finally
            {
                Raylib.UnloadImage(first);
                Raylib.UnloadImage(second);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static Raylib_cs.Image Capture(AdCard card, int width, int height)
    {
        Raylib.BeginDrawing();
        // Any sampled point the card failed to cover would show this red.
        Raylib.ClearBackground(new Raylib_cs.Color(200, 30, 30, 255));
        AdCardRenderer.Draw(card, width, height);
        // Draw calls are batched until the frame ends; flush them so the read-back sees the card.
        Rlgl.DrawRenderBatchActive();
        // Must run before EndDrawing, which swaps the buffers. The caller has to unload the
        // returned image.
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }
}
