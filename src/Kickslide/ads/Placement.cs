namespace Ads;

/// <summary>The places where the game asks for an advertisement.</summary>
public static class Placement
{
    public const string AFTER_STAGE_END = "after_stage_end";
    public const string AFTER_LEVEL_END = "after_level_end";
    public const string SKIP_STAGE = "skip";
    public const string CONTINUE_FROM_LAST_STAGE = "revive";
}
