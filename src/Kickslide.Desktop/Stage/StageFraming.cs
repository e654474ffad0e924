using Engine;
using Game.Grid;

namespace Kickslide.Desktop.Stage;

/// <summary>
/// Where the camera goes so a board of a given size fills the screen's width: looking along a
/// fixed downward slant at the board's centre, from the nearest point at which the whole board,
/// with a margin and the figures standing on its far edge, is in view.
/// </summary>
public static class StageFraming
{
    /// <summary>The slant the stage camera looks along: down and toward the far end of the board.</summary>
    public static readonly Vec3 Forward = Vec3.Normalize(new Vec3(0, -1.2f, 1f));

    public const float Margin = 0.7f;
    public const float FigureHeight = 1.1f;

    public static Vec3 CameraPosition(GridSize size, Vec3 forward, float fovYDegrees, float aspect)
    {
        var centre = new Vec3(size.Width / 2f, 0, size.Height / 2f);
        // The search's far end grows with the board: the biggest boards need the camera far back.
        float near = 0.5f, far = MathF.Max(500f, 8f * (size.Width + size.Height));
        for (var i = 0; i < 60; i++)
        {
            var mid = (near + far) / 2f;
            if (Fits(size, centre - forward * mid, forward, fovYDegrees, aspect)) far = mid;
            else near = mid;
        }
        return centre - forward * far;
    }

    /// <summary>Whether every corner of the board (with margin and figure height) is inside the view.</summary>
    public static bool Fits(GridSize size, Vec3 eye, Vec3 forward, float fovYDegrees, float aspect)
    {
        var f = Vec3.Normalize(forward);
        var right = Vec3.Normalize(Vec3.Cross(Vec3.UnitY, f));
        var up = Vec3.Cross(f, right);
        var tanY = MathF.Tan(fovYDegrees * MathUtil.Deg2Rad / 2f);
        var tanX = tanY * aspect;
        foreach (var x in new[] { -Margin, size.Width + Margin })
        foreach (var z in new[] { -Margin, size.Height + Margin })
        foreach (var y in new[] { 0f, FigureHeight })
        {
            var v = new Vec3(x, y, z) - eye;
            var depth = Vec3.Dot(v, f);
            if (depth <= 0.1f) return false;
            if (MathF.Abs(Vec3.Dot(v, right)) > tanX * depth || MathF.Abs(Vec3.Dot(v, up)) > tanY * depth) return false;
        }
        return true;
    }
}
