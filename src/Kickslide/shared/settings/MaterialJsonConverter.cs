/*
 * Converts between a Material and its JSON object by way of a private MaterialAsset, which takes
 * the default object handling and so does not lead back into this converter. Fields left out or
 * empty keep the fallback values.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game.Settings;

/// <summary>A material authored as {"name": …, "texture": …, "color": "#RRGGBB"}.</summary>
public sealed class MaterialJsonConverter : JsonConverter<Material>
{
    public override Material Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var asset = JsonSerializer.Deserialize<MaterialAsset>(ref reader, options) ?? new MaterialAsset();
        var material = new Material(string.IsNullOrEmpty(asset.Name) ? "Material" : asset.Name);
        if (!string.IsNullOrEmpty(asset.Texture)) material.MainTexture = asset.Texture;
        // "#FF8000" gives 0xFF8000; a missing "#", another length or a failed hex parse leaves the
        // material's default colour without an error.
        if (asset.Color is { Length: 7 } c && c[0] == '#' &&
            uint.TryParse(c.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            material.Color = rgb;
        return material;
    }

    /// <summary>
    /// X6 pads with zeros, so 0x00FF00 becomes "#00FF00" and keeps the seven characters that Read
    /// requires.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Material value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, new MaterialAsset
        {
            Name = value.Name,
            Texture = value.MainTexture,
            Color = "#" + value.Color.ToString("X6", CultureInfo.InvariantCulture),
        }, options);

    private sealed class MaterialAsset
    {
        public string? Name { get; set; }
        public string? Texture { get; set; }
        public string? Color { get; set; }
    }
}
