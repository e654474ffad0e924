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

    public GridPosition GetGridPosition(Vec3 position) => new((int)position.X, (int)position.Z, position.Y);

    public GridPosition EstimateGridPosition(Vec3 position, Vec3 direction)
    {
        // An entity that has just reached a boundary already counts as being in the next cell.
        if (direction.Z > 0) position.Z += Nudge;
        else if (direction.X > 0) position.X += Nudge;
        else if (direction.Z < 0) position.Z -= Nudge;
        else if (direction.X < 0) position.X -= Nudge;
        return GetGridPosition(position);
    }

    public Vec3 GetWorldPosition(GridPosition gridCell) => new(gridCell.X + 0.5f, gridCell.Elevation, gridCell.Y + 0.5f);

    public Vec3 Snap(Vec3 position) => new((int)position.X + 0.5f, position.Y, (int)position.Z + 0.5f);

    public GridPosition GetGridDirection(Vec3 dir) => new(Sign(dir.X), Sign(dir.Z), dir.Y);

    private static int Sign(float v) => v > DirectionDeadZone ? 1 : v < -DirectionDeadZone ? -1 : 0;

    public Vec3 GetWorldDirection(GridPosition dir) => new(Math.Sign(dir.X), dir.Elevation, Math.Sign(dir.Y));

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
