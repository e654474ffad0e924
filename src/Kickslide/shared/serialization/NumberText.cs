using System.Globalization;

namespace Serialization;

/// <summary>
/// Number texts of the schema. They are read and written with the invariant culture, so a schema
/// means the same on every machine whatever its locale.
/// </summary>
internal static class NumberText
{
    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    public static string Write(float value) => value.ToString(Culture);

    public static bool TryReadFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Culture, out value);

    public static bool TryReadInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, Culture, out value);

    public static string Write(int value) => value.ToString(Culture);
}
