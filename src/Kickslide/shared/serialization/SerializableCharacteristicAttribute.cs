namespace Serialization;

/// <summary>Makes a capability interface a characteristic of the stage schema. Not inherited.</summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class SerializableCharacteristicAttribute : Attribute
{
    public SerializableCharacteristicAttribute(string name = "") => Name = name;

    public string Name { get; }
}
