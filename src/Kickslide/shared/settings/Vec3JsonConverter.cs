/*
 * Reads and writes a Vec3 as a JSON array of exactly three numbers; any other shape raises
 * JsonException, so a malformed position is not filled up with zeros.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Settings;

/// <summary>A world vector authored as [x, y, z].</summary>
public sealed class Vec3JsonConverter : JsonConverter<Vec3>
{
    public override Vec3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a position is written [x, y, z]");
        Span<float> v = stackalloc float[3];
        var n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before the store, so a fourth number throws JsonException here
            // and never indexes past the three-float span.
            if (n >= 3 || reader.TokenType != JsonTokenType.Number) throw new JsonException("a position is written [x, y, z]");
            v[n++] = reader.GetSingle();
        }
        // Too few numbers end the loop early: [1, 2] arrives here with n = 2 and is refused.
        if (n != 3) throw new JsonException("a position is written [x, y, z]");
        return new Vec3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vec3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
