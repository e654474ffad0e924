using Engine;
using Game.Settings;
using static Game.Progress.ProgressKeys;

namespace Game.Progress;

/// <summary>
/// Progress after the campaign: each level is chosen at random among the levels of four or more
/// stages of a random league, never one of the last few chosen.
/// </summary>
public sealed class FreePlayState : IFreePlayState
{
    public const int MAX_EXLUSION = 4;

    private readonly GameLevels _gameLevels;
    private readonly IPreferences _preferences;
    private readonly IRandomSource _random;
    private readonly List<(int League, int Level)> _excludeLevels = new();

    public FreePlayState(GameLevels gameLevels, IPreferences preferences, IRandomSource random)
    {
        _gameLevels = gameLevels;
        _preferences = preferences;
        _random = random;
    }

    /// <summary>Oldest first; not stored, so every run starts with none.</summary>
    public IReadOnlyList<(int League, int Level)> ExcludedLevels => _excludeLevels;

    public int CurrentLeague => _preferences.GetInt(CURRENT_LEAGUE, 0);

    public int CurrentLevel => _preferences.GetInt(CURRENT_LEVEL_FREE_PLAY, 0);

    public int CurrentStage => _preferences.GetInt(CURRENT_STAGE, 0);

    public int CurrentLevelEndless { get; private set; }

    public bool HasNextLevel => true;

    public int StagesCount => _gameLevels.StageCount(CurrentLeague, CurrentLevel);

    public bool HasNextStage => CurrentStage < StagesCount - 1;

    public int IsFreePlay => 1;

    public void NextStage() => _preferences.SetInt(CURRENT_STAGE, CurrentStage + 1);

    public void ResetStage() => _preferences.SetInt(CURRENT_STAGE, -1);

    public void NextLevel()
    {
        var leagueCount = _gameLevels.Leagues.Count;
        if (leagueCount == 0)
        {
            Log.Error("Free play has no league to choose from.");
            return;
        }
        var league = _random.Next(0, leagueCount);
        _preferences.SetInt(CURRENT_LEAGUE, league);

        var levels = _gameLevels.Leagues[league].Levels;
        var candidates = new List<int>();
        for (var i = 0; i < levels.Count; i++)
            if (levels[i].Stages.Count > 3) candidates.Add(i);
        if (candidates.Count == 0)
        {
            Log.Warning($"League {league} has no level of four or more stages: free play picks among all its levels.");
            for (var i = 0; i < levels.Count; i++) candidates.Add(i);
        }
        if (candidates.Count == 0)
        {
            Log.Error($"League {league} has no levels: free play keeps level {CurrentLevel}.");
            return;
        }

        int index;
        if (candidates.All(c => _excludeLevels.Contains((league, c))))
        {
            // Too few levels to avoid the recent ones: any candidate will do rather than never finishing.
            Log.Warning($"Every candidate level of league {league} was played recently: repeating one.");
            index = candidates[_random.Next(0, candidates.Count)];
        }
        else
        {
            do index = candidates[_random.Next(0, candidates.Count)];
            while (_excludeLevels.Contains((league, index)));
        }
        Exclude(league, index);
        _preferences.SetInt(CURRENT_LEVEL_FREE_PLAY, index);
    }

    /// <summary>
    /// A jump while in free play: a level number inside the catalogue (counted over all leagues) is
    /// played next; one beyond it gets a fresh random choice. The stage is set either way.
    /// </summary>
    public void SetNewLevelAndStage(int level, int stage)
    {
        if (_gameLevels.LevelAt(level) is var (league, index) && league >= 0)
        {
            _preferences.SetInt(CURRENT_LEAGUE, league);
            _preferences.SetInt(CURRENT_LEVEL_FREE_PLAY, index);
            Exclude(league, index);
        }
        else
        {
            NextLevel();
        }
        _preferences.SetInt(CURRENT_STAGE, stage);
    }

    public void FillExcludedLevels(int currentLevel)
    {
        for (var i = 0; i < MAX_EXLUSION; i++)
        {
            var level = currentLevel - i;
            if (level < 0) break;
            Exclude(CurrentLeague, level);
        }
    }

    private void Exclude(int league, int level)
    {
        while (_excludeLevels.Count >= MAX_EXLUSION) _excludeLevels.RemoveAt(0);
        _excludeLevels.Add((league, level));
    }
}
