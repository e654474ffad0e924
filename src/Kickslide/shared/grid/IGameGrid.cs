using Engine;
using Game.Enity;

namespace Game.Grid;

/// <summary>The board of one stage and the entities on it, in registration order.</summary>
public interface IGameGrid
{
    Vec3 Position { get; }
    GridSize GridSize { get; }
    IReadOnlyList<IGameEntityController> GameEntities { get; }
    void AddController(IGameEntityController? controller, GridPosition position, GridPosition direction);
    void AddObject(SceneObject obj, GridPosition position, GridPosition direction);
}
