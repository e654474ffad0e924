/*
 * Turns a float into invariant text and back; text that does not parse is logged and read as 0,
 * with success still reported.
 */
using Engine;

namespace Serialization;

public sealed class FloatSerializer : IValueSerializer
{
    public string Serialize(object? value) => NumberText.Write(Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture));

    public bool TryDeserialize(string text, out object? value)
    {
        if (!NumberText.TryReadFloat(text, out var f))
        {
            Log.Error("Cannot parse float value " + text);
            f = 0f;
        }
        value = f;
        return true;
    }
}
