using System.Text.Json;

namespace MeshHelpers;

/// <summary>
/// Vectors as JSON number arrays ([x, y, z] and [x, y]), the form baked lists take in templates and
/// in the bake output. Floats are written in their shortest round-trip form, culture-free.
/// </summary>
internal static class GeometryJson
{
    public static void Write(Utf8JsonWriter w, string name, Vec3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }

    public static void Write(Utf8JsonWriter w, string name, Vec2 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteEndArray();
    }

    public static Vec3 ReadVec3(ref Utf8JsonReader r, string what)
    {
        var n = ReadNumbers(ref r, what, 3);
        return new Vec3(n[0], n[1], n[2]);
    }

    public static Vec2 ReadVec2(ref Utf8JsonReader r, string what)
    {
        var n = ReadNumbers(ref r, what, 2);
        return new Vec2(n[0], n[1]);
    }

    public static float ReadFloat(ref Utf8JsonReader r, string what)
    {
        if (r.TokenType != JsonTokenType.Number || !r.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new JsonException($"{what} must be a number.");
        return f;
    }

    private static float[] ReadNumbers(ref Utf8JsonReader r, string what, int count)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw new JsonException($"{what} must be an array of {count} numbers.");
        var result = new float[count];
        for (var i = 0; i < count; i++)
        {
            if (!r.Read()) throw new JsonException($"{what} ends early.");
            result[i] = ReadFloat(ref r, what);
        }
        if (!r.Read() || r.TokenType != JsonTokenType.EndArray) throw new JsonException($"{what} must be an array of {count} numbers.");
        return result;
    }

    /// <summary>Walks the members of an object, handing each name to <paramref name="member"/> with the reader on its value.</summary>
    public delegate void MemberReader(string name, ref Utf8JsonReader reader);

    public static void ReadObject(ref Utf8JsonReader r, string what, MemberReader member)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw new JsonException($"{what} must be an object.");
        while (r.Read())
        {
            if (r.TokenType == JsonTokenType.EndObject) return;
            var name = r.GetString()!;
            r.Read();
            member(name, ref r);
        }
        throw new JsonException($"{what} ends early.");
    }
}
