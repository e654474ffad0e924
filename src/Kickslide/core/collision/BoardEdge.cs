using Game.Enity;
using Game.Grid;
using Game.View;

namespace Game.Collision;

/// <summary>
/// Stand-in for whatever lies beyond the board: a wall. A mover whose cell falls outside the board
/// meets this instead of indexing past the collision tables, so edges behave exactly like walls.
/// </summary>
internal sealed class BoardEdge : IGameEntityController, ISolid
{
    public GridPosition Position { get; set; }
    public GridPosition Direction { get; set; }
    public bool IsAttached => true;
    public IControllableGameEntityView? View => null;
    public void Step() { }
    public void Attach() { }
    public void Detach() { }
    public void Disable() { }
    public override string ToString() => $"board edge at {Position}";
}
