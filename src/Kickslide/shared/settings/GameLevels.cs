using System.Text.Json.Serialization;
using Engine;

namespace Game.Settings;

/// <summary>The level catalogue: leagues in campaign order, and how far ahead the next stage is placed.</summary>
public sealed class GameLevels
{
    public const string AssetName = "GameLevels";

    /// <summary>Distance along world forward at which the next stage is placed before the scroll.</summary>
    public float StageDistance { get; set; } = 20f;

    public List<League> Leagues { get; set; } = new();

    /// <summary>The stage record at the given indices, or null when the catalogue has none there.</summary>
    public Level.Stage? StageAt(int league, int level, int stage)
    {
        if (league < 0 || league >= Leagues.Count) return null;
        var levels = Leagues[league].Levels;
        if (level < 0 || level >= levels.Count) return null;
        var stages = levels[level].Stages;
        return stage < 0 || stage >= stages.Count ? null : stages[stage];
    }

    /// <summary>The league and the level within it of a level number counted over all leagues from 0; (-1, -1) beyond the catalogue.</summary>
    public (int League, int Level) LevelAt(int level)
    {
        var before = 0;
        for (var i = 0; i < Leagues.Count; i++)
        {
            var count = Leagues[i].Levels.Count;
            if (level >= 0 && level < before + count) return (i, level - before);
            before += count;
        }
        return (-1, -1);
    }

    /// <summary>The number of a league's level counted over all leagues from 0 (the inverse of <see cref="LevelAt"/>).</summary>
    public int LevelNumber(int league, int level)
    {
        var before = 0;
        for (var i = 0; i < league && i < Leagues.Count; i++) before += Leagues[i].Levels.Count;
        return before + level;
    }

    public int LevelCount(int league) => league >= 0 && league < Leagues.Count ? Leagues[league].Levels.Count : 0;

    public int StageCount(int league, int level) =>
        level >= 0 && level < LevelCount(league) ? Leagues[league].Levels[level].Stages.Count : 0;

    /// <summary>Reads the catalogue from content; a missing or broken file is logged and gives an empty catalogue.</summary>
    public static GameLevels Load(ContentStore content, string name = AssetName)
    {
        var levels = content.Read<GameLevels>("settings", name);
        if (levels is null)
        {
            Log.Error($"No level catalogue \"{name}\": the campaign is empty.");
            return new GameLevels();
        }
        levels.Leagues ??= new List<League>();
        levels.Leagues.RemoveAll(l => l is null);
        foreach (var league in levels.Leagues)
        {
            league.Levels ??= new List<Level>();
            league.Levels.RemoveAll(l => l is null);
            foreach (var level in league.Levels)
            {
                level.Stages ??= new List<Level.Stage>();
                level.Stages.RemoveAll(s => s is null);
            }
        }
        return levels;
    }

    /// <summary>Levels of every league together.</summary>
    [JsonIgnore]
    public int TotalLevels => Leagues.Sum(l => l.Levels.Count);
}
