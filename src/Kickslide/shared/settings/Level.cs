using System.Text.Json.Serialization;

namespace Game.Settings;

/// <summary>One level: its stages in order.</summary>
public sealed class Level
{
    public List<Stage> Stages { get; set; } = new();

    /// <summary>One stage: the names of its two templates and where the camera stands for it.</summary>
    public sealed class Stage
    {
        /// <summary>Arena template name; used only when <see cref="StageResource"/> is set.</summary>
        public string Arena { get; set; } = "";

        /// <summary>A stage schema kept with the record for tools; stage building does not read it.</summary>
        public string StageSchemaJson { get; set; } = "";

        /// <summary>Grid template name; when empty both names are derived from league, level and stage.</summary>
        public string StageResource { get; set; } = "";

        [JsonConverter(typeof(Vec3JsonConverter))]
        public Vec3 CameraPosition { get; set; }
    }
}
