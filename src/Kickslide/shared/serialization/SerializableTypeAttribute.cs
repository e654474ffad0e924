namespace Serialization;

/// <summary>The schema type string of an entity class. Belongs to the class itself, not to subclasses.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SerializableTypeAttribute : Attribute
{
    public SerializableTypeAttribute(string entityType = SerializableEntityType.Other) => EntityType = entityType;

    public string EntityType { get; }
}
