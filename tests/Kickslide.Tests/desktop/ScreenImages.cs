using Kickslide.Desktop.Rendering;
using Raylib_cs;

namespace Kickslide.Tests.Desktop;

/// <summary>Frames read back from the test's own window, and how two of them differ.</summary>
internal static class ScreenImages
{
    /// <summary>One frame drawn by <paramref name="draw"/> (over <paramref name="background"/> when given), read back before it is shown.</summary>
    public static Image Grab(Action draw, Color? background = null) => Frame(draw, background, Raylib.LoadImageFromScreen);

    /// <summary>
    /// As <see cref="Grab"/>, but read through a copy that averages each pixel's samples, as the
    /// window shows them: reading a multisampled window directly may give one sample of each pixel
    /// (the software renderer does), so two frames whose samples differ but whose pixels look
    /// alike would read apart. Falls back to the direct read where the GL calls are missing.
    /// </summary>
    public static Image GrabShown(Action draw, Color? background = null)
    {
        var gl = GlFramebuffers.Load();
        return Frame(draw, background, gl is null ? Raylib.LoadImageFromScreen : () => ReadResolved(gl));
    }

    private static Image Frame(Action draw, Color? background, Func<Image> read)
    {
        Raylib.BeginDrawing();
        if (background is { } b) Raylib.ClearBackground(b);
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = read();
        Raylib.EndDrawing();
        return image;
    }

    private static Image ReadResolved(GlFramebuffers gl)
    {
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var fbo = gl.GenFramebuffer();
        var color = gl.NewRenderbuffer(0, GlFramebuffers.Rgba8, width, height);
        gl.BindFramebuffer(GlFramebuffers.Framebuffer, fbo);
        gl.FramebufferRenderbuffer(GlFramebuffers.Framebuffer, GlFramebuffers.ColorAttachment0, color);
        gl.BindFramebuffer(GlFramebuffers.ReadFramebuffer, 0);
        gl.BindFramebuffer(GlFramebuffers.DrawFramebuffer, fbo);
        gl.Blit(width, height, GlFramebuffers.ColorBufferBit);
        gl.BindFramebuffer(GlFramebuffers.ReadFramebuffer, fbo);
        var image = Raylib.LoadImageFromScreen();
        gl.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
        gl.DeleteFramebuffer(fbo);
        gl.DeleteRenderbuffer(color);
        return image;
    }

    /// <summary>
    /// Pixel by pixel, the largest difference in a channel: how many pixels differ by more than
    /// <paramref name="tolerance"/>, the largest difference, and how many pixels of <paramref name="a"/>
    /// are not <paramref name="background"/> (that something was drawn at all).
    /// </summary>
    public static (int Differ, int Worst, int Inked) Compare(Image a, Image b, Color background, int tolerance = 0)
    {
        int differ = 0, worst = 0, inked = 0;
        for (var y = 0; y < a.Height; y++)
        for (var x = 0; x < a.Width; x++)
        {
            var p = Raylib.GetImageColor(a, x, y);
            var q = Raylib.GetImageColor(b, x, y);
            if (!p.Equals(background)) inked++;
            var d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Abs(p.B - q.B));
            if (d > tolerance) differ++;
            worst = Math.Max(worst, d);
        }
        return (differ, worst, inked);
    }
}
