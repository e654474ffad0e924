/*
 * Converts a corner between its JSON object and CornerData, leaving token checks and array
 * handling to GeometryJson. Read gathers members in whatever order and letter case they come, then
 * insists on both before building the value. Write emits the same two names, so Read accepts its
 * output.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using MeshHelpers.Perimeter;

namespace MeshHelpers;

/// <summary>A stored outer corner: {"position": [x, y, z], "startAngle": a}.</summary>
internal sealed class CornerDataJsonConverter : JsonConverter<CornerData>
{
    public override CornerData Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Vec3? position = null;
        float? angle = null;
        GeometryJson.ReadObject(ref reader, "A corner", (string name, ref Utf8JsonReader r) =>
        {
            switch (name.ToLowerInvariant())
            {
                case "position": position = GeometryJson.ReadVec3(ref r, "position"); break;
                case "startangle": angle = GeometryJson.ReadFloat(ref r, "startAngle"); break;
                // Moves past an unknown value, nested or not, so that ReadObject's next Read lands
                // on the following name or the closing brace.
                default: r.Skip(); break;
            }
        });
        if (position is null || angle is null) throw new JsonException("A corner needs position and startAngle.");
        return new CornerData(position.Value, angle.Value);
    }

    public override void Write(Utf8JsonWriter writer, CornerData value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        GeometryJson.Write(writer, "position", value.position);
        writer.WriteNumber("startAngle", value.startAngle);
        writer.WriteEndObject();
    }
}
