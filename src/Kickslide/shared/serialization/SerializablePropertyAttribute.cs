namespace Serialization;

/// <summary>Makes a property of a characteristic an attribute of the schema, written by its value serializer.</summary>
[AttributeUsage(AttributeTargets.Property, Inherited = false)]
public sealed class SerializablePropertyAttribute : Attribute
{
    public SerializablePropertyAttribute(string name, Type serializer)
    {
        Name = name;
        Serializer = serializer;
    }

    public string Name { get; }
    public Type Serializer { get; }
}
