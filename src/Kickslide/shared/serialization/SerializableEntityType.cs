/*
 * Holds the strings that name entity kinds in the schema, as constants so that they can be
 * attribute arguments; SerializableTypeAttribute falls back to Other.
 */
namespace Serialization;

/// <summary>The type strings of the stage schema.</summary>
public static class SerializableEntityType
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Killer = "Killer";
    public const string MovingEnemy = "MovingEnemy";
    public const string Wall = "Wall";
    public const string Obstacle = "Obstacle";
    public const string Target = "Target";
    public const string Goal = "Goal";
    public const string Score = "Score";
    public const string Other = "Other";
}
