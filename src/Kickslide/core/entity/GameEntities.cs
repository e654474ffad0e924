using Engine;
using Game.Entity;

namespace Game.Settings;

/// <summary>The entity catalogue: the templates the stage loader makes entities from, in order.</summary>
public sealed class GameEntities
{
    public const string Folder = "entities";
    public const string CatalogueName = "GameEntities";

    public GameEntities(IEnumerable<GameEntity> entities) => Entities = entities.ToList();

    public IReadOnlyList<GameEntity> Entities { get; }

    /// <summary>Reads the catalogue (a list of template names) from content/settings and each named template.</summary>
    public static GameEntities Load(ContentStore content, string catalogue = CatalogueName)
    {
        var names = content.Read<CatalogueFile>("settings", catalogue)?.Entities ?? new List<string>();
        var entries = new List<GameEntity>();
        foreach (var name in names)
        {
            var template = EntityTemplate.Load(content, name);
            if (template is not null) entries.Add(new GameEntity(template));
        }
        return new GameEntities(entries);
    }

    private sealed class CatalogueFile
    {
        public List<string> Entities { get; set; } = new();
    }
}
