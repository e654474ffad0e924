/*
 * Draws the title pill, the key hints and, while the banner callback returns one, a dimmed screen
 * with a result card. Draw takes one scale from the window size and passes it to each part, so
 * margins, text and shadows grow together. The banner is polled on each Draw and its age comes
 * from the world's clock, so nothing about the animation is stored here.
 */
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Kickslide.Desktop.Stage;

/// <summary>The play-stage screen furniture: the stage's name, the key hints, and the end banner.</summary>
public sealed class PlayStageOverlay : IOverlayRenderer
{
    private readonly FontSet _fonts;
    private readonly Func<StageBanner?> _banner;
    private readonly string _title;

    public PlayStageOverlay(FontSet fonts, string title, Func<StageBanner?> banner)
    {
        _fonts = fonts;
        _title = title;
        _banner = banner;
    }

    public const string Hints = "Swipe or arrows to move · Z undo · R restart · Esc quit";

    public void Draw(World world, int width, int height)
    {
        // Sizes are authored for 540 by 960 and the tighter axis wins: 1080 by 1920 gives 2, while
        // 1080 by 960 gives 1.
        var unit = MathF.Min(width / 540f, height / 960f);
        TitlePill(width, unit);
        HintBar(width, height, unit);
        // Drawn last so that its dimming also covers the title and the hints.
        if (_banner() is { } banner) Banner(banner, world.Time.Time, width, height, unit);
    }

    private void TitlePill(int width, float unit)
    {
        var size = 26f * unit;
        var m = _fonts.Measure(_title, size, bold: true);
        var pad = 18f * unit;
        var rect = new Rectangle(width / 2f - m.X / 2f - pad, 18f * unit, m.X + pad * 2, m.Y + pad * 0.9f);
        // The shadow goes down first, 3 units lower, so the pill covers all but its lower rim.
        Raylib.DrawRectangleRounded(Offset(rect, 0, 3 * unit), 0.5f, 12, new Color(0, 0, 0, 50));
        Raylib.DrawRectangleRounded(rect, 0.5f, 12, new Color(255, 255, 255, 235));
        _fonts.DrawCentred(_title, new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f), size, new Color(28, 54, 96, 255), bold: true);
    }

    private void HintBar(int width, int height, float unit)
    {
        var size = 17f * unit;
        var m = _fonts.Measure(Hints, size);
        var pad = 14f * unit;
        var rect = new Rectangle(width / 2f - m.X / 2f - pad, height - 20f * unit - m.Y - pad, m.X + pad * 2, m.Y + pad);
        Raylib.DrawRectangleRounded(rect, 0.5f, 12, new Color(10, 22, 40, 150));
        _fonts.DrawCentred(Hints, new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f), size, new Color(240, 244, 250, 255));
    }

    private void Banner(StageBanner banner, float now, int width, int height, float unit)
    {
        // Runs from 0 to 1 over the first 0.3 seconds after ShownAt, then stays at 1.
        var t = MathUtil.Clamp01((now - banner.ShownAt) / 0.3f);
        // A little overshoot as the card pops in.
        var pop = 1f + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2);
        // pop is 0 at t = 0, about 1.09 at t = 0.5 and 1 at t = 1, so the card grows past its size
        // and settles. A 540-wide window at scale 1 gives min(453.6, 470) = 453.6.
        var cardW = MathF.Min(width * 0.84f, 470f * unit) * pop;
        var cardH = 170f * unit * pop;
        var rect = new Rectangle(width / 2f - cardW / 2f, height * 0.62f - cardH / 2f, cardW, cardH);
        // Follows t and not pop, so the dimming rises to alpha 70 without overshooting.
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, (int)(70 * t)));
        var face = banner.Won ? new Color(38, 170, 92, 255) : new Color(214, 58, 52, 255);
        var edge = banner.Won ? new Color(24, 120, 64, 255) : new Color(150, 34, 32, 255);
        Raylib.DrawRectangleRounded(Offset(rect, 0, 7 * unit), 0.28f, 16, edge);
        Raylib.DrawRectangleRounded(rect, 0.28f, 16, face);
        var inner = new Rectangle(rect.X + 8 * unit, rect.Y + 8 * unit, rect.Width - 16 * unit, rect.Height * 0.45f);
        Raylib.DrawRectangleRounded(inner, 0.4f, 16, new Color(255, 255, 255, 36));
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height * 0.4f);
        var titleSize = 62f * unit * pop;
        _fonts.DrawCentred(banner.Title, centre + new Vector2(0, 4 * unit), titleSize, new Color(0, 0, 0, 70), bold: true);
        _fonts.DrawCentred(banner.Title, centre, titleSize, Color.White, bold: true);
        _fonts.DrawCentred(banner.Subtitle, new Vector2(centre.X, rect.Y + rect.Height * 0.78f), 21f * unit * pop, new Color(255, 255, 255, 235));
    }

    private static Rectangle Offset(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);
}
