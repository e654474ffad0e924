using System.Text.Json;
using Engine;

namespace Kickslide.Campaign;

/// <summary>
/// The campaign as it is generated: per league, per level, the stages asked for (size, kinds,
/// par range …). Kept beside the content, so the whole campaign can be regenerated and a level
/// replaced by changing its lines here. Stages may also name a grid template kept as authored.
/// </summary>
public sealed class CampaignPlan
{
    public int Seed { get; set; } = 1;

    /// <summary>Camera positions by board size ("7x10"), framed as the stages of that size always were.</summary>
    public Dictionary<string, float[]> Cameras { get; set; } = new();

    public List<LeaguePlan> Leagues { get; set; } = new();

    /// <summary>Seconds each stage's search may take before the plan reports it missing.</summary>
    public double SecondsPerStage { get; set; } = 60;

    public sealed class LeaguePlan
    {
        public string Name { get; set; } = "";
        public string Prefix { get; set; } = "";
        public List<string> Arenas { get; set; } = new();

        /// <summary>Every n-th stage of a level gets a coin (0: none); the first level of the campaign never does.</summary>
        public int CoinEvery { get; set; }

        public List<LevelPlan> Levels { get; set; } = new();
    }

    public sealed class LevelPlan
    {
        public List<StagePlan> Stages { get; set; } = new();
    }

    public sealed class StagePlan
    {
        /// <summary>A grid template kept as authored instead of a generated one.</summary>
        public string? Keep { get; set; }
        public string Size { get; set; } = "7x10";
        public List<string> Kinds { get; set; } = new();
        public List<string> Extra { get; set; } = new();
        public string Par { get; set; } = "2..4";
        public int Balls { get; set; } = 1;
        public int Goals { get; set; } = 1;
        public int Keepers { get; set; } = 1;
        public int Patrol { get; set; } = 2;
        public List<string> Require { get; set; } = new();

        /// <summary>Candidates start crowded and are thinned out (see <see cref="GenerateRequest.Crowd"/>).</summary>
        public bool Crowd { get; set; }

        /// <summary>Seconds this stage's search may take, when it needs more (or less) than the plan's default.</summary>
        public double? Seconds { get; set; }

        /// <summary>What the stage teaches; it stays the first of its level.</summary>
        public string? Teaches { get; set; }
    }

    private static readonly JsonSerializerOptions Read = new()
    {
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    public static CampaignPlan? Load(string path, out string error)
    {
        try
        {
            var plan = JsonSerializer.Deserialize<CampaignPlan>(BoundedFile.ReadText(path, ContentStore.MaxFileBytes), Read);
            error = plan is null ? $"{path} holds no plan" : plan.Leagues.Count == 0 ? $"{path} plans no league" : "";
            return error == "" ? plan : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"cannot read the plan {path}: {e.Message.ReplaceLineEndings(" ")}";
            return null;
        }
    }
}
