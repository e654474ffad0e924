/*
 * Converts a perimeter piece between its JSON object and PerimeterQuad, with GeometryJson walking
 * the object and checking each vector. Read fills four nullable locals by name and builds the
 * piece once the object has ended. Write uses the same four names, which Read matches without
 * regard to case or order.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using MeshHelpers.Perimeter;

namespace MeshHelpers;

/// <summary>A stored perimeter piece: {"position0": [x, y, z], "direction0": [...], "position1": [...], "direction1": [...]}.</summary>
internal sealed class PerimeterQuadJsonConverter : JsonConverter<PerimeterQuad>
{
    public override PerimeterQuad Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Vec3? p0 = null, d0 = null, p1 = null, d1 = null;
        // The callback works on its own ref parameter because a lambda cannot capture the method's
        // ref reader; both refer to the same reader, so progress made inside carries on outside.
        GeometryJson.ReadObject(ref reader, "A perimeter piece", (string name, ref Utf8JsonReader r) =>
        {
            switch (name.ToLowerInvariant())
            {
                case "position0": p0 = GeometryJson.ReadVec3(ref r, "position0"); break;
                case "direction0": d0 = GeometryJson.ReadVec3(ref r, "direction0"); break;
                case "position1": p1 = GeometryJson.ReadVec3(ref r, "position1"); break;
                case "direction1": d1 = GeometryJson.ReadVec3(ref r, "direction1"); break;
                default: r.Skip(); break;
            }
        });
        // Null means the member never appeared, which keeps a missing vector apart from a stored
        // [0, 0, 0]; the latter is accepted, and directions are not normalized here.
        if (p0 is null || d0 is null || p1 is null || d1 is null)
            throw new JsonException("A perimeter piece needs position0, direction0, position1 and direction1.");
        return new PerimeterQuad(p0.Value, d0.Value, p1.Value, d1.Value);
    }

    public override void Write(Utf8JsonWriter writer, PerimeterQuad value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        GeometryJson.Write(writer, "position0", value.position0);
        GeometryJson.Write(writer, "direction0", value.direction0);
        GeometryJson.Write(writer, "position1", value.position1);
        GeometryJson.Write(writer, "direction1", value.direction1);
        writer.WriteEndObject();
    }
}
