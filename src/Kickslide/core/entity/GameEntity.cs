using Game.Entity;

namespace Game.Settings;

/// <summary>One entry of the entity catalogue.</summary>
public sealed class GameEntity
{
    public GameEntity(EntityTemplate template) => Template = template;

    public EntityTemplate Template { get; }
}
