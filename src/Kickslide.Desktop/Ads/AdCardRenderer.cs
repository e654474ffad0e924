using System.Numerics;
using Platform.Ads;
using Raylib_cs;

namespace Kickslide.Desktop.Ads;

/// <summary>
/// Draws the ad card over the finished game frame: the game dimmed behind it, the sponsor panel
/// with its title and badge, the progress bar and the close button, all where
/// <see cref="AdCardLayout"/> puts them so the drawn button is the clickable one.
/// </summary>
public static class AdCardRenderer
{
    public static readonly Color Backdrop = new(8, 24, 14, 235);
    public static readonly Color PanelColour = new(246, 244, 236, 255);
    public static readonly Color Ink = new(28, 36, 30, 255);
    public static readonly Color BarBack = new(205, 210, 200, 255);
    public static readonly Color BarFill = new(46, 160, 67, 255);
    public static readonly Color CloseReady = new(28, 36, 30, 255);
    public static readonly Color CloseWaiting = new(160, 164, 158, 255);

    private static readonly Color[] BadgeColours =
    {
        new(214, 69, 65, 255), new(52, 120, 198, 255), new(236, 160, 40, 255), new(120, 84, 172, 255), new(32, 150, 140, 255),
    };

    /// <summary>Draws <paramref name="card"/> for a window of the given size; call between BeginDrawing and EndDrawing.</summary>
    public static void Draw(AdCard card, int width, int height, Font? font = null)
    {
        var f = font ?? Raylib.GetFontDefault();
        var layout = AdCardLayout.For(width, height);
        Raylib.DrawRectangle(0, 0, width, height, Backdrop);
        Raylib.DrawRectangleRounded(Rect(layout.Panel), 0.06f, 8, PanelColour);

        var textWidth = layout.Panel.Width - 2 * (layout.Title.X - layout.Panel.Left);
        DrawFitted(f, "Sponsored", new Vector2(layout.Title.X, layout.Panel.Top + 12), layout.TitleSize * 0.6f, textWidth, CloseWaiting);
        DrawFitted(f, card.Title, new Vector2(layout.Title.X, layout.Title.Y - layout.TitleSize), layout.TitleSize, textWidth, Ink);

        var badge = new Vector2(layout.BadgeCentre.X, layout.BadgeCentre.Y);
        var colour = BadgeColours[(int)((uint)StableHash(card.Sponsor) % BadgeColours.Length)];
        Raylib.DrawCircleV(badge, layout.BadgeRadius, colour);
        Raylib.DrawCircleV(badge, layout.BadgeRadius * 0.82f, PanelColour);
        var initials = Initials(card.Sponsor);
        var initialsSize = layout.BadgeRadius * 0.7f;
        var measured = Raylib.MeasureTextEx(f, initials, initialsSize, 2);
        Raylib.DrawTextEx(f, initials, badge - measured / 2, initialsSize, 2, colour);

        var bar = layout.Bar;
        Raylib.DrawRectangleRec(Rect(bar), BarBack);
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * (float)card.Progress, bar.Height), BarFill);
        DrawFitted(f, card.CloseLabel, new Vector2(bar.X, bar.Bottom + 10), layout.TitleSize * 0.7f, bar.Width, Ink);

        var close = layout.CloseButton;
        Raylib.DrawRectangleRounded(Rect(close), 0.3f, 6, card.CanClose ? CloseReady : CloseWaiting);
        var mark = card.CanClose ? "X" : $"{Math.Ceiling(card.SecondsLeft):0}";
        var markSize = close.Height * 0.55f;
        var markMeasured = Raylib.MeasureTextEx(f, mark, markSize, 1);
        Raylib.DrawTextEx(f, mark, new Vector2(close.X + (close.Width - markMeasured.X) / 2, close.Y + (close.Height - markMeasured.Y) / 2),
            markSize, 1, PanelColour);
    }

    // The text shrinks until it fits the panel rather than running off it in a narrow window.
    private static void DrawFitted(Font font, string text, Vector2 at, float size, float maxWidth, Color colour)
    {
        while (size > 10 && Raylib.MeasureTextEx(font, text, size, 1).X > maxWidth) size -= 1;
        Raylib.DrawTextEx(font, text, at, size, 1, colour);
    }

    private static string Initials(string sponsor) =>
        new(sponsor.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(w => char.IsLetter(w[0])).Take(2).Select(w => char.ToUpperInvariant(w[0])).ToArray());

    private static int StableHash(string s)
    {
        var h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h;
    }

    private static Rectangle Rect(System.Drawing.RectangleF r) => new(r.X, r.Y, r.Width, r.Height);
}
