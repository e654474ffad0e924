using Game.Grid;
using Game.View;

namespace Game.Enity;

/// <summary>The gameplay half of an entity. Detached entities are invisible to play.</summary>
public interface IGameEntityController
{
    GridPosition Position { get; set; }
    GridPosition Direction { get; set; }
    bool IsAttached { get; }
    IControllableGameEntityView? View { get; }
    void Step();
    void Attach();
    void Detach();
    void Disable();
}
