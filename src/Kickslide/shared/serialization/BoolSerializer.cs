/*
 * Converts a bool to "True" or "False" and back, ignoring case and surrounding blanks when
 * reading.
 */
using Engine;

namespace Serialization;

public sealed class BoolSerializer : IValueSerializer
{
    /// <summary>
    /// Null and values that are not bools also come out as "False".
    /// </summary>
    public string Serialize(object? value) => value is true ? "True" : "False";

    public bool TryDeserialize(string text, out object? value)
    {
        // Null text stays null, matches neither word and so ends as a logged false.
        var t = text?.Trim();
        if (string.Equals(t, "True", StringComparison.OrdinalIgnoreCase)) value = true;
        else if (string.Equals(t, "False", StringComparison.OrdinalIgnoreCase)) value = false;
        else
        {
            Log.Error("Cannot parse bool value " + text);
            value = false;
        }
        return true;
    }
}
