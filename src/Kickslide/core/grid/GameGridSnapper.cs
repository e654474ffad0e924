using System.Numerics;
using Engine;

namespace Game.Grid;

/// <summary>
/// Stateless board/world converter. Every float-to-int conversion truncates toward zero, so the
/// cells either side of 0 both start at column 0: x = −0.4 is column 0, x = −1.2 is column −1.
/// </summary>
public sealed class GameGridSnapper : IGameGridSnapper
{
    private const float DirectionDeadZone = 0.0001f;
    private const float Nudge = 0.01f;

    public GridPosition GetGridPosition(Vec3 p) => new((int)p.X, (int)p.Z, p.Y);

    public GridPosition EstimateGridPosition(Vec3 p, Vec3 d)
    {
        // An entity that has just reached a boundary already counts as being in the next cell.
        if (d.Z > 0) p.Z += Nudge;
        else if (d.X > 0) p.X += Nudge;
        else if (d.Z < 0) p.Z -= Nudge;
        else if (d.X < 0) p.X -= Nudge;
        return GetGridPosition(p);
    }

    public Vec3 GetWorldPosition(GridPosition c) => new(c.X + 0.5f, c.Elevation, c.Y + 0.5f);

    public Vec3 Snap(Vec3 p) => new((int)p.X + 0.5f, p.Y, (int)p.Z + 0.5f);

    public GridPosition GetGridDirection(Vec3 d) => new(Sign(d.X), Sign(d.Z), d.Y);

    private static int Sign(float v) => v > DirectionDeadZone ? 1 : v < -DirectionDeadZone ? -1 : 0;

    public Vec3 GetWorldDirection(GridPosition c) => new(Math.Sign(c.X), c.Elevation, Math.Sign(c.Y));

    public Quaternion SnapRotation(Quaternion rotation)
    {
        var yaw = MathUtil.Yaw(rotation);
        var snapped = (int)(yaw / 90f) * 90f;
        return MathUtil.YawRotation(snapped);
    }

    public Vec3 SnapDirection(Vec3 direction)
    {
        var q = MathUtil.FromToRotation(Vec3.UnitZ, direction);
        return Vec3.Transform(Vec3.UnitZ, SnapRotation(q));
    }
}
