using System.Globalization;
using System.Text.Json.Serialization;
using Game.Settings;

namespace Game.Templates;

/// <summary>One piece of scenery: a look, a tint, and where it stands relative to the arena's centre.</summary>
public sealed class ArenaProp
{
    public string Name { get; set; } = "";
    public string Look { get; set; } = "";

    /// <summary>Colour as "#RRGGBB".</summary>
    public string? Tint { get; set; }

    [JsonConverter(typeof(Vec3JsonConverter))]
    public Vec3 Position { get; set; }

    /// <summary>Turn about the vertical axis, in degrees.</summary>
    public float Rotation { get; set; }

    [JsonConverter(typeof(Vec3JsonConverter))]
    public Vec3 Scale { get; set; } = Vec3.One;

    [JsonIgnore]
    public uint TintValue =>
        Tint is { Length: 7 } s && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)
            ? v
            : 0xFFFFFF;
}
