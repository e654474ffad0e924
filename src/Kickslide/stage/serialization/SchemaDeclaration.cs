using System.Collections.Concurrent;
using System.Reflection;
using Game.Entity;

namespace Serialization;

/// <summary>
/// The one declaration both the loader and the saver walk: which characteristics an entity class
/// has (its tagged capability interfaces) and which attributes each carries (their tagged properties).
/// </summary>
public static class SchemaDeclaration
{
    public sealed record Property(string AttributeName, PropertyInfo Info, Type Serializer);

    public sealed record Characteristic(string Name, Type Interface, IReadOnlyList<Property> Properties);

    private static readonly ConcurrentDictionary<Type, IReadOnlyList<Characteristic>> Cache = new();

    private static readonly Dictionary<string, Type> LoaderClasses = new(StringComparer.Ordinal)
    {
        [SerializableEntityType.Player] = typeof(PlayerController),
        [SerializableEntityType.Enemy] = typeof(EnemyController),
        [SerializableEntityType.Killer] = typeof(RedRefereeController),
        [SerializableEntityType.MovingEnemy] = typeof(GoalkeeperController),
        [SerializableEntityType.Wall] = typeof(ObstacleController),
        [SerializableEntityType.Obstacle] = typeof(ObstacleController),
        [SerializableEntityType.Target] = typeof(BallController),
        [SerializableEntityType.Goal] = typeof(GoalController),
        [SerializableEntityType.Score] = typeof(CoinController),
    };

    /// <summary>The class the loader makes for a type string; null for "Other" and anything unknown.</summary>
    public static Type? ClassOf(string type) => LoaderClasses.GetValueOrDefault(type);

    /// <summary>The type string declared on the class itself (not inherited), or null.</summary>
    public static string? TypeOf(Type entityClass) =>
        entityClass.GetCustomAttribute<SerializableTypeAttribute>(inherit: false)?.EntityType;

    /// <summary>The type string of an entity's class, or its class name when it has none.</summary>
    public static string TypeStringOf(object entity) => TypeOf(entity.GetType()) ?? entity.GetType().Name;

    public static IReadOnlyList<Characteristic> CharacteristicsOf(Type entityClass) => Cache.GetOrAdd(entityClass, static t =>
        t.GetInterfaces()
            .Select(i => (Interface: i, Tag: i.GetCustomAttribute<SerializableCharacteristicAttribute>(inherit: false)))
            .Where(x => x.Tag is not null)
            .OrderBy(x => x.Interface.Name, StringComparer.Ordinal)
            .Select(x => new Characteristic(
                string.IsNullOrEmpty(x.Tag!.Name) ? x.Interface.Name : x.Tag.Name,
                x.Interface,
                x.Interface.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                    .Select(p => (Prop: p, Tag: p.GetCustomAttribute<SerializablePropertyAttribute>(inherit: false)))
                    .Where(p => p.Tag is not null)
                    .Select(p => new Property(string.IsNullOrEmpty(p.Tag!.Name) ? p.Prop.Name : p.Tag.Name, p.Prop, p.Tag.Serializer))
                    .ToList()))
            .ToList());
}
