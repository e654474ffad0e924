using System.Numerics;
using Engine;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Kickslide.Desktop.Ui;

/// <summary>Draws interface items with Raylib shapes: panels, pills, discs, rings, labels, symbols and confetti.</summary>
public sealed class UiPainter : IDisposable
{
    private readonly Font _regular;
    private readonly Font _bold;
    private readonly OutlinedTextCache _outlined = new();

    public UiPainter(Font regular, Font bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public static Color ToColor(UiColor c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle Rect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>Call once a frame before its items are drawn.</summary>
    public void BeginFrame() => _outlined.BeginFrame();

    /// <summary>How many outlined labels are held as textures.</summary>
    internal int CachedLabels => _outlined.Count;

    public void Draw(in UiDrawItem item)
    {
        // A source of another type matches no case and draws nothing.
        switch (item.Source)
        {
            case Image image: DrawImage(item, image); break;
            case Text text: DrawText(item, text); break;
            case Icon icon: UiIcons.Draw(icon.Kind, item.Rect, ToColor(item.Apply(icon.Color)), item.Rotation); break;
            case ParticleEffect effect: DrawConfetti(item, effect); break;
        }
    }

    private static void DrawImage(in UiDrawItem item, Image image)
    {
        var r = item.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var s = item.PixelScale;
        var color = item.Apply(image.Color);
        if (image.ShadowOffset > 0 && image.ShadowColor.A > 0)
        {
            var offset = image.ShadowOffset * s;
            var shadow = r with { Y = r.Y + offset };
            var shadowColor = ToColor(item.Apply(image.ShadowColor));
            // Under an opaque face only the shadow's lower edge shows: the rest is not filled at all.
            if (HiddenAbove(image, r, s, offset, item) is { } top)
            {
                var y = (int)MathF.Floor(top);
                var x = (int)MathF.Floor(shadow.X) - 1;
                Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(shadow.Right) + 1 - x, (int)MathF.Ceiling(shadow.Bottom) + 1 - y);
                Shape(image, shadow, s, shadowColor, image.FillAmount);
                Raylib.EndScissorMode();
            }
            else
            {
                Shape(image, shadow, s, shadowColor, image.FillAmount);
            }
        }
        if (image.OutlineWidth > 0 && image.OutlineColor.A > 0)
        {
            Shape(image, r, s, ToColor(item.Apply(image.OutlineColor)), image.FillAmount);
            var w = image.OutlineWidth * s;
            r = new UiRect(r.X + w, r.Y + w, Math.Max(0, r.Width - 2 * w), Math.Max(0, r.Height - 2 * w));
        }
        Shape(image, r, s, ToColor(color), image.FillAmount);
    }

    /// <summary>
    /// Where a shadow cast straight down by <paramref name="offset"/> starts to show past an
    /// opaque face: above that line the face covers it wholly. Null when the face lets it through
    /// (see-through, a ring's hole, a part-filled bar) or no shadow is hidden.
    /// </summary>
    private static float? HiddenAbove(Image image, UiRect r, float scale, float offset, in UiDrawItem item)
    {
        if (item.Apply(image.Color).A < 255 || image.FillAmount < 1f) return null;
        if (image.OutlineWidth > 0 && image.OutlineColor.A > 0 && item.Apply(image.OutlineColor).A < 255) return null;
        var side = Math.Min(r.Width, r.Height);
        var top = image.Shape switch
        {
            ImageShape.Rectangle => r.Bottom,
            // Above its lower corners the face is as wide as the shadow.
            ImageShape.RoundedRectangle => r.Bottom - Math.Min(image.CornerRadius * scale, side / 2),
            // Two equal discs, one under the other, part on the line halfway between their centres.
            ImageShape.Circle => r.Center.Y + offset / 2 - 1,
            _ => float.NaN,
        };
        return float.IsNaN(top) || top <= r.Y + offset ? null : top;
    }

    /// <summary>
    /// Segments per quarter circle for a corner of <paramref name="radius"/> pixels: as many as
    /// keep each straight piece within 0.15 px of the true arc, as fine as a drawn disc. Four at
    /// least: fewer makes the library choose its own, coarser count.
    /// </summary>
    internal static int CornerSegments(float radius)
    {
        if (radius <= 1f) return 4;
        var step = MathF.Acos(1f - MaxSag / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 4f / step), 4, 16);
    }

    private const float MaxSag = 0.15f;

    private static void Shape(Image image, UiRect r, float scale, Color color, float fill)
    {
        if (color.A == 0) return;
        fill = Math.Clamp(fill, 0f, 1f);
        var center = new Vector2(r.Center.X, r.Center.Y);
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                Raylib.DrawRectangleRec(Rect(r with { Width = r.Width * fill }), color);
                break;
            case ImageShape.RoundedRectangle:
                if (fill <= 0) break;
                var width = fill >= 1 ? r.Width : Math.Max(Math.Min(r.Width, r.Height), r.Width * fill);
                var roundness = Math.Clamp(2 * image.CornerRadius * scale / Math.Max(1f, Math.Min(width, r.Height)), 0f, 1f);
                var radius = roundness * Math.Min(width, r.Height) / 2;
                UiShapes.RoundedRectangle(Rect(r with { Width = width }), roundness, CornerSegments(radius), color);
                break;
            case ImageShape.Circle:
                UiShapes.Circle(center, Math.Min(r.Width, r.Height) / 2, color);
                break;
            case ImageShape.Ring:
                if (fill <= 0) break;
                var outer = Math.Min(r.Width, r.Height) / 2;
                var inner = Math.Max(0, outer - image.RingWidth * scale);
                Raylib.DrawRing(center, inner, outer, -90, -90 + 360 * fill, 64, color);
                break;
        }
    }

    private void DrawText(in UiDrawItem item, Text text)
    {
        if (string.IsNullOrEmpty(text.Value)) return;
        var font = text.Bold ? _bold : _regular;
        var r = item.Rect;
        var size = text.FontSize * item.PixelScale;
        var spacing = size * 0.02f;
        var measured = Raylib.MeasureTextEx(font, text.Value, size, spacing);
        // Long texts shrink to fit their box rather than spill over it.
        if (measured.X > r.Width && measured.X > 0)
        {
            size *= r.Width / measured.X;
            spacing = size * 0.02f;
            measured = Raylib.MeasureTextEx(font, text.Value, size, spacing);
        }
        var x = text.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.Right - measured.X,
            _ => r.X + (r.Width - measured.X) / 2,
        };
        var pos = new Vector2(x, r.Y + (r.Height - measured.Y) / 2);
        var fill = ToColor(item.Apply(text.Color));
        if (text.OutlineColor.A > 0)
        {
            var outline = ToColor(item.Apply(text.OutlineColor));
            var d = Math.Max(1f, size * 0.045f);
            if (_outlined.TryDraw(font, text.Value, pos, size, spacing, fill, outline, d)) return;
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                Raylib.DrawTextEx(font, text.Value, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, size, spacing, outline);
            }
        }
        Raylib.DrawTextEx(font, text.Value, pos, size, spacing, fill);
    }

    private static readonly UiColor[] ConfettiColors =
    {
        UiColor.Hex(0xFFC93C), UiColor.Hex(0xEF4B5A), UiColor.Hex(0x3C8DF0), UiColor.Hex(0x2DBE6C), UiColor.Hex(0xFF8A34), UiColor.Hex(0xB06CF0),
    };

    /// <summary>Pieces thrown up from the effect's box that tumble down; each piece's path is fixed by the effect, so frames agree.</summary>
    private static void DrawConfetti(in UiDrawItem item, ParticleEffect effect)
    {
        if (!effect.IsPlaying) return;
        var r = item.Rect;
        var t = effect.Elapsed;
        // Full strength until the last 30% of the duration, then linear to 0: with a duration of
        // 2, the fade at 1.7 is 0.3 / 0.6 = 0.5.
        var fade = Math.Clamp((effect.Duration - t) / (effect.Duration * 0.3f), 0f, 1f);
        var s = item.PixelScale;
        var seed = (uint)effect.InstanceId * 2654435761u;
        for (var i = 0; i < 70; i++)
        {
            // Hashes the effect's seed, the piece and k into 0 to 1, the same in each frame. The
            // products rely on wrapping integer arithmetic. Give each new property its own k, or
            // it will move in step with another.
            float Rand(int k)
            {
                var h = seed ^ (uint)(i * 374761393 + k * 668265263);
                h = (h ^ (h >> 13)) * 1274126177u;
                return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
            }
            var x0 = r.X + r.Width * Rand(1);
            var vy = -(380 + 420 * Rand(2)) * s;
            var vx = (Rand(3) - 0.5f) * 260 * s;
            var g = 900 * s;
            var x = x0 + vx * t + MathF.Sin(t * (3 + 3 * Rand(4)) + i) * 18 * s;
            // Y grows downward, so the negative vy throws the piece up and g pulls it back. At
            // scale 1, a speed of 450 peaks after 0.5 seconds, 112.5 above the start.
            var y = r.Y + r.Height * 0.6f + vy * t + 0.5f * g * t * t;
            var size = (8 + 8 * Rand(5)) * s;
            var angle = (t * (200 + 300 * Rand(6)) + 360 * Rand(7)) % 360;
            var color = ConfettiColors[i % ConfettiColors.Length];
            var squash = 0.35f + 0.65f * MathF.Abs(MathF.Cos(t * 6 + i));
            Raylib.DrawRectanglePro(new Rectangle(x, y, size, size * 0.55f * squash), new Vector2(size / 2, size * 0.3f), angle,
                ToColor(color.WithAlpha(item.Alpha * fade)));
        }
    }

    public void Dispose() => _outlined.Dispose();

    /// <summary>
    /// Uses the label's position and font size directly, with no pixel scale and no shrinking to
    /// fit.
    /// </summary>
    public void DrawLabel(in GuiLabel label)
    {
        var font = label.Style.Bold ? _bold : _regular;
        Raylib.DrawTextEx(font, label.Text, new Vector2(label.Rect.X, label.Rect.Y), label.Style.FontSize, 1f, ToColor(label.Style.Color));
    }
}
