/*
 * Converts a field quad between its JSON object and FieldQuad through the shared GeometryJson
 * helpers. Read first gathers the members into nullable locals, then rejects a quad without its
 * required ones and derives the optional ones that are absent. Write stores the derived members
 * too, so reading its output takes them as they stand instead of computing them again.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MeshHelpers;

/// <summary>A stored field quad: {"center": [x, y, z], "size": [sx, sz], "halfSize": [...], "uvOffset": [u, v], "uvScale": s}.</summary>
internal sealed class FieldQuadJsonConverter : JsonConverter<FieldQuad>
{
    public override FieldQuad Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Vec3? center = null;
        Vec2? size = null, halfSize = null, uvOffset = null;
        float? uvScale = null;
        GeometryJson.ReadObject(ref reader, "A field quad", (string name, ref Utf8JsonReader r) =>
        {
            switch (name.ToLowerInvariant())
            {
                // A repeated member overwrites the earlier one, so the last wins; a JSON null
                // fails in ReadVec3, which accepts only an array.
                case "center": center = GeometryJson.ReadVec3(ref r, "center"); break;
                case "size": size = GeometryJson.ReadVec2(ref r, "size"); break;
                case "halfsize": halfSize = GeometryJson.ReadVec2(ref r, "halfSize"); break;
                case "uvoffset": uvOffset = GeometryJson.ReadVec2(ref r, "uvOffset"); break;
                case "uvscale": uvScale = GeometryJson.ReadFloat(ref r, "uvScale"); break;
                default: r.Skip(); break;
            }
        });
        if (center is null || size is null || uvScale is null)
            throw new JsonException("A field quad needs center, size and uvScale.");
        // halfSize and uvOffset follow from center and size, so a hand-written list may leave them out.
        var half = halfSize ?? size.Value * 0.5f;
        // The corner of the quad with the lowest x and z: center [3, 0, 5] and size [2, 4] give
        // half (1, 2) and offset (2, 3). A stored halfSize is used here even when it differs from
        // half the size.
        var offset = uvOffset ?? new Vec2(center.Value.X, center.Value.Z) - half;
        return new FieldQuad(center.Value, size.Value, half, offset, uvScale.Value);
    }

    public override void Write(Utf8JsonWriter writer, FieldQuad value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        GeometryJson.Write(writer, "center", value.center);
        GeometryJson.Write(writer, "size", value.size);
        GeometryJson.Write(writer, "halfSize", value.halfSize);
        GeometryJson.Write(writer, "uvOffset", value.uvOffset);
        writer.WriteNumber("uvScale", value.uvScale);
        writer.WriteEndObject();
    }
}
