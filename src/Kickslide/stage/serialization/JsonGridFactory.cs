using Engine;
using Engine.Container;
using Game.Grid;

namespace Serialization;

/// <summary>Makes an empty "GameGrid" scene object of a given size, injected by the context.</summary>
public sealed class JsonGridFactory : IFactory<GridSize, IGameGrid>
{
    private readonly GameContext _context;

    public JsonGridFactory(GameContext context) => _context = context;

    public IGameGrid Create(GridSize size)
    {
        var obj = new SceneObject(_context.World, "GameGrid", _context.Scene);
        var grid = obj.AddComponent<GameGrid>();
        grid.GridSize = size;
        _context.InjectComponent(grid);
        return grid;
    }
}
