/*
 * Names the stored values that GameState and FreePlayState share; changing a string cuts players
 * off from progress already saved under the old key.
 */
namespace Game.Progress;

/// <summary>The preferences keys under which progress is stored.</summary>
public static class ProgressKeys
{
    public const string CURRENT_LEAGUE = "current_league";
    public const string CURRENT_LEVEL = "current_level";
    public const string CURRENT_STAGE = "current_stage";
    public const string CURRENT_LEVEL_ENDLESS = "current_level_endless";
    public const string IS_FREE_PLAY = "is_free_play";
    public const string CURRENT_LEVEL_FREE_PLAY = "current_level_free_play";
}
