using System.Numerics;

namespace Game.Grid;

/// <summary>The only conversion between board and world: cell (X, Y) is centred at (X + 0.5, Elevation, Y + 0.5).</summary>
public interface IGameGridSnapper
{
    Vec3 Snap(Vec3 position);
    Quaternion SnapRotation(Quaternion rotation);
    Vec3 SnapDirection(Vec3 direction);
    GridPosition GetGridPosition(Vec3 position);
    GridPosition EstimateGridPosition(Vec3 position, Vec3 direction);
    Vec3 GetWorldPosition(GridPosition gridCell);
    GridPosition GetGridDirection(Vec3 dir);
    Vec3 GetWorldDirection(GridPosition dir);
}
