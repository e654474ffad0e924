/*
 * Loads an arena template by name from the content store and instantiates it in the game context,
 * with a check that one fixed template loads.
 */
using Engine;
using Engine.Container;
using Game.Templates;

namespace Game.Level;

/// <summary>Arena templates (the scenery around a stage) by name from the arena folder.</summary>
public sealed class ArenaResourceFactory : IFactory<string, SceneObject?>
{
    public const string ValidationTemplate = "be1s1";

    private readonly ContentStore _content;
    private readonly GameContext _context;

    public ArenaResourceFactory(ContentStore content, GameContext context)
    {
        _content = content;
        _context = context;
    }

    public SceneObject? Create(string gridId) => ArenaTemplate.Load(_content, gridId)?.Instantiate(_context);

    /// <summary>
    /// Loads without instantiating; true vouches for this one template only.
    /// </summary>
    public bool Validate() => ArenaTemplate.Load(_content, ValidationTemplate) is not null;
}
