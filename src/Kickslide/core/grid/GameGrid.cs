using Engine;
using Game.Enity;
using Game.Entity;
using Game.Settings;
using Game.View;

namespace Game.Grid;

/// <summary>
/// The board component. Its entities are scene objects parented under the grid's object; the list
/// only references them, in registration order.
/// </summary>
public sealed class GameGrid : Component, IGameGrid
{
    private readonly List<IGameEntityController> _entities = new();
    private GridSize _gridSize = new(1, 1);
    private IGameGridSnapper _gridSnapper = new GameGridSnapper();

    public GameEntities? GameEntityTemplates { get; private set; }

    public Vec3 Position => GameObject.Position;

    public GridSize GridSize
    {
        get => _gridSize;
        set => _gridSize = value;
    }

    public IReadOnlyList<IGameEntityController> GameEntities => _entities;

    protected internal override bool WantsUpdate => false;

    [Inject]
    public void Initialize(GameEntities gameEntityTemplates, IGameGridSnapper gridSnapper)
    {
        GameEntityTemplates = gameEntityTemplates;
        _gridSnapper = gridSnapper;
        _entities.Clear();
        GameObject.CollectComponents(_entities, includeInactive: true);
    }

    public void AddController(IGameEntityController? controller, GridPosition position, GridPosition direction)
    {
        if (controller is not BaseGameEntityController scene) return;
        AddObject(scene.GameObject, position, direction);
        _entities.Add(controller);
        controller.Attach();
        if (controller.View is SimpleGameEntityView view)
        {
            view.RunEnableStep();
            // The view woke before the entity was placed: let it remember the placed cell, or its
            // first sub-step of motion would start from where the object was made.
            view.SyncWithObject();
        }
    }

    public void AddObject(SceneObject obj, GridPosition position, GridPosition direction)
    {
        obj.Position = _gridSnapper.GetWorldPosition(new GridPosition(position.X, position.Y, 0f));
        obj.Forward = _gridSnapper.GetWorldDirection(direction);
        obj.SetParent(GameObject, worldPositionStays: true);
    }
}
