using System.Text.Json.Serialization;
using Engine;

namespace Game.Settings;

/// <summary>One league of the catalogue: its kind, how its ground and pitch look, and its levels in order.</summary>
public sealed class League
{
    public enum Name
    {
        Grass = 0,
        Beach = 1,
    }

    [JsonConverter(typeof(JsonStringEnumConverter<Name>))]
    public Name name { get; set; }

    /// <summary>Texture put on the ground under the stages while this league is played.</summary>
    public string groundTexture { get; set; } = "";

    /// <summary>Material given to the pitch of every stage of this league; one shared instance.</summary>
    [JsonConverter(typeof(MaterialJsonConverter))]
    public Material fieldMaterial { get; set; } = new("Field");

    public List<Level> Levels { get; set; } = new();

    /// <summary>The first two letters of the league's name in lower case, the prefix of derived template names.</summary>
    [JsonIgnore]
    public string Prefix => name.ToString()[..2].ToLowerInvariant();
}
