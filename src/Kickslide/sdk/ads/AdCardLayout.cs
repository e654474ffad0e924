using System.Drawing;

namespace Platform.Ads;

/// <summary>
/// Where the parts of a full-window ad card go on a screen, in pixels from the top-left corner:
/// the sponsor panel, its title line, the sponsor's badge, the progress bar and the close button.
/// Drawing and hit-testing share it, so what is clickable is exactly what is drawn.
/// </summary>
public readonly record struct AdCardLayout(RectangleF Screen, RectangleF Panel, PointF Title, float TitleSize,
    PointF BadgeCentre, float BadgeRadius, RectangleF Bar, RectangleF CloseButton)
{
    public static AdCardLayout For(int width, int height)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        var margin = w * 0.06f;
        var panel = new RectangleF(margin, h * 0.1f, w - 2 * margin, h * 0.8f);
        var button = Math.Max(44f, Math.Min(w, h) * 0.1f);
        var close = new RectangleF(panel.Right - button - margin * 0.5f, panel.Top + margin * 0.5f, button, button);
        var titleSize = Math.Max(14f, w * 0.045f);
        var title = new PointF(panel.Left + margin * 0.5f, close.Bottom + titleSize);
        var badgeRadius = Math.Min(panel.Width, panel.Height) * 0.28f;
        var badge = new PointF(panel.Left + panel.Width / 2, panel.Top + panel.Height * 0.48f);
        var bar = new RectangleF(panel.Left + panel.Width * 0.1f, panel.Bottom - h * 0.08f, panel.Width * 0.8f, Math.Max(6f, h * 0.015f));
        return new AdCardLayout(new RectangleF(0, 0, w, h), panel, title, titleSize, badge, badgeRadius, bar, close);
    }

    /// <summary>Whether a pointer position (pixels, y up as the platform reports it) lies on the close button.</summary>
    public bool IsOnCloseButton(Vec2 pointerYUp)
    {
        var x = pointerYUp.X;
        var y = Screen.Height - pointerYUp.Y;
        return CloseButton.Contains(x, y);
    }
}
