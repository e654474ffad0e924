using System.Globalization;
using Engine;
using Game.Settings;

namespace Game.Progress;

/// <summary>
/// The best medal and the fewest swipes of every stage, kept in the preferences beside the progress
/// keys and saved as soon as a best improves. A best never goes down: a worse win leaves it as it
/// was. Stages are known by their grid template's name, so a record follows its stage when the
/// campaign is reordered.
/// </summary>
public sealed class MedalBook
{
    public const string MedalKeyPrefix = "best_medal_";
    public const string SwipesKeyPrefix = "best_swipes_";

    /// <summary>More swipes than any stage could want: a larger stored count is damage, not a record.</summary>
    public const int MaxSwipes = 100_000;

    private readonly IPreferences _preferences;
    private readonly GameLevels _levels;
    private readonly List<StageResult> _thisRun = new();

    public MedalBook(IPreferences preferences, GameLevels levels)
    {
        _preferences = preferences;
        _levels = levels;
        Repair();
    }

    /// <summary>Every win recorded since the app started, oldest first.</summary>
    public IReadOnlyList<StageResult> ThisRun => _thisRun;

    /// <summary>The name a stage's records are kept under: its grid template, as the stage builder names it.</summary>
    public static string? StageKey(GameLevels levels, int league, int level, int stage)
    {
        var record = levels.StageAt(league, level, stage);
        if (record is null) return null;
        if (!string.IsNullOrEmpty(record.StageResource)) return record.StageResource;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}s{2}", levels.Leagues[league].Prefix, level, stage);
    }

    public string? StageKey(int league, int level, int stage) => StageKey(_levels, league, level, stage);

    /// <summary>
    /// Reads every stage's record once, as the progress keys are checked at start: a stored value that
    /// cannot be a record (a text, a medal out of range, a negative count) is removed with a log line,
    /// and whatever part of the record is sound is kept.
    /// </summary>
    private void Repair()
    {
        for (var league = 0; league < _levels.Leagues.Count; league++)
        for (var level = 0; level < _levels.LevelCount(league); level++)
        for (var stage = 0; stage < _levels.StageCount(league, level); stage++)
            if (StageKey(league, level, stage) is { } key)
                Best(key, repair: true);
    }

    /// <summary>The stage's best, or null when it was never won (or its record did not survive).</summary>
    public StageBest? Best(string stage) => Best(stage, repair: false);

    private StageBest? Best(string stage, bool repair)
    {
        var medal = ReadInt(MedalKeyPrefix + stage, (int)Medal.Bronze, (int)Medal.Gold, repair);
        var swipes = ReadInt(SwipesKeyPrefix + stage, 0, MaxSwipes, repair);
        return medal is { } m ? new StageBest((Medal)m, swipes) : null;
    }

    private int? ReadInt(string key, int min, int max, bool repair)
    {
        if (!_preferences.HasKey(key)) return null;
        // A text under the key reads as the default: the sentinel below every valid value tells it apart.
        var value = _preferences.GetInt(key, int.MinValue);
        if (value >= min && value <= max) return value;
        if (repair)
        {
            var shown = value == int.MinValue ? $"\"{Quote.Short(_preferences.GetString(key))}\"" : value.ToString(CultureInfo.InvariantCulture);
            Log.Warning($"Stored record {key} = {shown} is not a record (expected {min} to {max}): it is dropped.");
            _preferences.DeleteKey(key);
        }
        return null;
    }

    /// <summary>
    /// Records a win: the medal and the swipes count only where they beat the stored best. Saved at
    /// once when anything changed, so a record survives a run that ends before the level does.
    /// </summary>
    public StageResult Record(string stage, Medal medal, int swipes)
    {
        // A win the rules could not judge (no par known) is still a win: the lowest medal, and its swipes.
        if (medal == Medal.None) medal = Medal.Bronze;
        var before = Best(stage);
        var bestMedal = before is null || medal > before.Medal ? medal : before.Medal;
        // A count that outlived its medal (damage) is still the fewest swipes known.
        var known = before is null ? ReadInt(SwipesKeyPrefix + stage, 0, MaxSwipes, repair: false) : before.Swipes;
        var bestSwipes = known is { } s && s <= swipes ? s : swipes;
        var after = new StageBest(bestMedal, bestSwipes);
        if (after != before)
        {
            _preferences.SetInt(MedalKeyPrefix + stage, (int)after.Medal);
            if (after.Swipes is { } kept and >= 0 and <= MaxSwipes) _preferences.SetInt(SwipesKeyPrefix + stage, kept);
            _preferences.Save();
        }
        var result = new StageResult(stage, medal, swipes, before, after);
        _thisRun.Add(result);
        return result;
    }
}
