using Engine;
using Engine.Container;
using Game.Settings;
using Game.Templates;

namespace Game.Level;

/// <summary>
/// Grid templates by name from the one grid folder that serves every league, through the board
/// reader: an unknown name, or a template that is damaged, too big or names an entity template the
/// catalogue lacks, is logged and gives nothing.
/// </summary>
public sealed class GridResourceFactory : IFactory<string, SceneObject?>
{
    public const string ValidationTemplate = "be1s1";

    private readonly ContentStore _content;
    private readonly GameContext _context;
    private readonly GameEntities _gameEntities;

    public GridResourceFactory(ContentStore content, GameContext context, GameEntities gameEntities)
    {
        _content = content;
        _context = context;
        _gameEntities = gameEntities;
    }

    public SceneObject? Create(string gridId) =>
        GridTemplate.Load(_content, gridId, _gameEntities)?.Instantiate(_context, _gameEntities);

    /// <summary>The factory works when its folder holds the validation template.</summary>
    public bool Validate() => GridTemplate.Load(_content, ValidationTemplate) is not null;
}
