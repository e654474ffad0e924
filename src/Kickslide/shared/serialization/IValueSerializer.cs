namespace Serialization;

/// <summary>Turns one value into schema text and back. Stateless.</summary>
public interface IValueSerializer
{
    string Serialize(object? value);

    /// <summary>Reads <paramref name="text"/>; false when the text fails as a whole.</summary>
    bool TryDeserialize(string text, out object? value);
}
