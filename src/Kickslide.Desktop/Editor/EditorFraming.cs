using Engine;
using Game.Grid;
using Kickslide.Desktop.Stage;

namespace Kickslide.Desktop.Editor;

/// <summary>
/// Where the editor's camera goes: the board, figures standing on it included, fills the band of
/// the window between the top bar and the palette, on the same slant the game looks along.
/// </summary>
public static class EditorFraming
{
    public const float Margin = 0.35f;

    /// <param name="top">Top of the free band, as a fraction of the window's height from the top.</param>
    /// <param name="bottom">Bottom of the free band, likewise.</param>
    public static Vec3 CameraPosition(GridSize size, float fovY, float aspect, float top, float bottom)
    {
        var f = StageFraming.Forward;
        var right = Vec3.Normalize(Vec3.Cross(Vec3.UnitY, f));
        var up = Vec3.Cross(f, right);
        var tanY = MathF.Tan(fovY * MathUtil.Deg2Rad / 2f);
        var tanX = tanY * aspect;
        // The band in the vertical screen coordinate from -1 (bottom) to 1 (top).
        var bandTop = 1f - 2f * top;
        var bandBottom = 1f - 2f * bottom;
        var corners = new List<Vec3>();
        foreach (var x in new[] { -Margin, size.Width + Margin })
        foreach (var z in new[] { -Margin, size.Height + Margin })
        foreach (var y in new[] { 0f, StageFraming.FigureHeight })
            corners.Add(new Vec3(x, y, z));

        (float Low, float High, bool Wide) Extent(Vec3 eye)
        {
            float low = float.MaxValue, high = float.MinValue;
            var wide = false;
            foreach (var c in corners)
            {
                var v = c - eye;
                var depth = Vec3.Dot(v, f);
                if (depth <= 0.1f) return (-9, 9, true);
                var ny = Vec3.Dot(v, up) / (depth * tanY);
                wide |= MathF.Abs(Vec3.Dot(v, right)) > tanX * depth;
                low = MathF.Min(low, ny);
                high = MathF.Max(high, ny);
            }
            return (low, high, wide);
        }

        var look = new Vec3(size.Width / 2f, 0, size.Height / 2f);
        var eye = look - f * 20f;
        for (var round = 0; round < 8; round++)
        {
            // Nearest distance at which the board fits the band's height and the window's width.
            float near = 0.5f, far = 400f;
            for (var i = 0; i < 40; i++)
            {
                var mid = (near + far) / 2f;
                var (low, high, wide) = Extent(look - f * mid);
                if (!wide && high - low <= bandTop - bandBottom) far = mid;
                else near = mid;
            }
            eye = look - f * far;
            // Slide along the pitch until the board's picture is centred in the band.
            var (l, h, _) = Extent(eye);
            var offset = (l + h) / 2f - (bandTop + bandBottom) / 2f;
            if (MathF.Abs(offset) < 1e-3f) break;
            look += new Vec3(0, 0, offset * far * tanY * 0.8f);
        }
        return eye;
    }
}
