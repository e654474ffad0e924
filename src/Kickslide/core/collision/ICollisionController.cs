using Game.Enity;
using Game.Grid;

namespace Game.Collision;

public interface ICollisionController
{
    void Initialize(IGameGrid grid);
    void NewCollisionFrame();
    void PreCollisionTick(IGameEntityController controller);

    /// <summary>True when the mover was blocked and its sub-step is to be undone.</summary>
    bool CollisionTick(IGameEntityController controller);

    void PostCollisionTick(IGameEntityController controller);
}
