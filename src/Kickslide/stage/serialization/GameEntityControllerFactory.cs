using Engine.Container;
using Game.Enity;
using Game.Settings;

namespace Serialization;

/// <summary>
/// Makes an entity of a requested class from the first catalogue template whose controller is that
/// class or a subclass of it, injected by the context, and attached.
/// </summary>
public sealed class GameEntityControllerFactory : IFactory<Type, IGameEntityController?>
{
    private readonly GameContext _context;
    private readonly GameEntities _gameEntities;

    public GameEntityControllerFactory(GameContext context, GameEntities gameEntities)
    {
        _context = context;
        _gameEntities = gameEntities;
    }

    public IGameEntityController? Create(Type entityClass)
    {
        foreach (var entry in _gameEntities.Entities)
        {
            var type = entry.Template.ControllerType;
            if (type is null || !entityClass.IsAssignableFrom(type)) continue;
            var obj = entry.Template.Instantiate(_context.World, _context.Scene);
            _context.Inject(obj);
            obj.SetActive(true);
            var controller = obj.GetComponent<IGameEntityController>();
            controller?.Attach();
            return controller;
        }
        return null;
    }
}
