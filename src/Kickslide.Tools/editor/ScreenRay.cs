using Engine;
using Game.Grid;

namespace Kickslide.Editor;

/// <summary>
/// Between window pixels (y down) and the board: the cell under the pointer, and where a point of
/// the pitch shows on screen, for the same perspective the renderer draws with.
/// </summary>
public static class ScreenRay
{
    private static (Vec3 Eye, Vec3 Forward, Vec3 Right, Vec3 Up, float TanX, float TanY) Frame(Camera camera, Vec2i screen)
    {
        var obj = camera.GameObject;
        var f = Vec3.Normalize(obj.Forward);
        var right = Vec3.Normalize(Vec3.Cross(obj.Up, f));
        var up = Vec3.Cross(f, right);
        var tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        var aspect = screen.Y == 0 ? 1f : screen.X / (float)screen.Y;
        return (obj.Position, f, right, up, tanY * aspect, tanY);
    }

    /// <summary>The point of the ground plane (y = 0) under a pixel, or null when the pixel looks above the horizon.</summary>
    public static Vec3? GroundAt(Camera camera, Vec2i screen, Vec2 pixel)
    {
        if (screen.X <= 0 || screen.Y <= 0) return null;
        var (eye, f, right, up, tanX, tanY) = Frame(camera, screen);
        var nx = pixel.X / screen.X * 2f - 1f;
        var ny = 1f - pixel.Y / screen.Y * 2f;
        var dir = f + right * (nx * tanX) + up * (ny * tanY);
        if (dir.Y >= -1e-6f) return null;
        var t = -eye.Y / dir.Y;
        return eye + dir * t;
    }

    /// <summary>The board cell under a pixel (it may lie outside the board), or null above the horizon.</summary>
    public static GridPosition? CellAt(Camera camera, Vec2i screen, Vec2 pixel) =>
        GroundAt(camera, screen, pixel) is { } p ? new GridPosition((int)MathF.Floor(p.X), (int)MathF.Floor(p.Z)) : null;

    /// <summary>Where a world point shows in the window, or null behind the camera.</summary>
    public static Vec2? ScreenOf(Camera camera, Vec2i screen, Vec3 point)
    {
        var (eye, f, right, up, tanX, tanY) = Frame(camera, screen);
        var v = point - eye;
        var depth = Vec3.Dot(v, f);
        if (depth <= 1e-4f) return null;
        var nx = Vec3.Dot(v, right) / (depth * tanX);
        var ny = Vec3.Dot(v, up) / (depth * tanY);
        return new Vec2((nx + 1f) / 2f * screen.X, (1f - ny) / 2f * screen.Y);
    }

    /// <summary>The centre of a cell on the pitch.</summary>
    public static Vec3 CentreOf(GridPosition cell) => new(cell.X + 0.5f, 0, cell.Y + 0.5f);
}
