using Engine;
using Game.Settings;
using static Game.Progress.ProgressKeys;

namespace Game.Progress;

/// <summary>
/// Where the player stands in the campaign, stored in the preferences store at every change. Once
/// the campaign is finished it answers through the free-play state.
/// </summary>
public sealed class GameState : IGameState, IInitializable
{
    private readonly GameLevels _gameLevels;
    private readonly IFreePlayState _freePlayState;
    private readonly IPreferences _preferences;
    private int _currentLeague;

    public GameState(GameLevels gameLevels, IFreePlayState freePlayState, IPreferences preferences)
    {
        _gameLevels = gameLevels;
        _freePlayState = freePlayState;
        _preferences = preferences;
    }

    private bool InFreePlay => _preferences.GetInt(IS_FREE_PLAY, 0) == 1;

    public int CurrentLeague => InFreePlay ? _freePlayState.CurrentLeague : _currentLeague;

    public int CurrentLevel => InFreePlay ? _freePlayState.CurrentLevel : _preferences.GetInt(CURRENT_LEVEL, 0);

    public int CurrentStage => InFreePlay ? _freePlayState.CurrentStage : _preferences.GetInt(CURRENT_STAGE, -1);

    public int CurrentLevelEndless => _preferences.GetInt(CURRENT_LEVEL_ENDLESS, 0);

    public int IsFreePlay => InFreePlay ? 1 : 0;

    public int StagesCount
    {
        get
        {
            if (InFreePlay) return _freePlayState.StagesCount;
            if (_currentLeague < 0 || _currentLeague >= _gameLevels.Leagues.Count) return 0;
            return _gameLevels.StageCount(_currentLeague, CurrentLevel);
        }
    }

    public bool HasNextStage => InFreePlay ? _freePlayState.HasNextStage : CurrentStage < StagesCount - 1;

    public bool HasNextLevel
    {
        get
        {
            if (InFreePlay) return _freePlayState.HasNextLevel;
            if (_currentLeague >= _gameLevels.Leagues.Count) return false;
            // Only the current league counts: at its last level this is false even when a league follows.
            return CurrentLevel < _gameLevels.LevelCount(_currentLeague) - 1;
        }
    }

    public void Initialize()
    {
        _currentLeague = _preferences.GetInt(CURRENT_LEAGUE, 0);
        RepairStoredPosition();
    }

    public void NextStage()
    {
        if (InFreePlay) _freePlayState.NextStage();
        else SetStage(CurrentStage + 1);
    }

    public void ResetStage()
    {
        if (InFreePlay) _freePlayState.ResetStage();
        else SetStage(-1);
    }

    public void NextLevel()
    {
        if (InFreePlay)
        {
            SetLevelEndless(CurrentLevelEndless + 1);
            _freePlayState.NextLevel();
        }
        else if (CurrentLevel < _gameLevels.LevelCount(_currentLeague) - 1)
        {
            SetLevel(CurrentLevel + 1);
            SetLevelEndless(CurrentLevelEndless + 1);
        }
        else if (_currentLeague < _gameLevels.Leagues.Count - 1)
        {
            SetLeague(_currentLeague + 1);
            SetLevel(0);
            SetLevelEndless(CurrentLevelEndless + 1);
        }
        else
        {
            // The last level of the last league is done: free play begins, avoiding the levels just played.
            SetLevelEndless(CurrentLevelEndless + 1);
            _freePlayState.FillExcludedLevels(CurrentLevel);
            _freePlayState.NextLevel();
            _preferences.SetInt(IS_FREE_PLAY, 1);
        }
        // The new level is the progress a restart must find, even if the run ends before the next save.
        _preferences.Save();
    }

    /// <summary>
    /// Jumps to <paramref name="level"/>, counted over all leagues from 0, and stage
    /// <paramref name="stage"/>; a level beyond the campaign switches to free play.
    /// </summary>
    public void SetNewLevelAndStage(int level, int stage)
    {
        if (level < 0 || stage < 0)
        {
            Log.Error($"Cannot jump to level {level}, stage {stage}: both count from 0.");
            return;
        }
        if (InFreePlay)
        {
            // In free play the level is the free-play state's: a campaign key alone would not move it.
            SetLevelEndless(level);
            _freePlayState.SetNewLevelAndStage(level, stage);
            _preferences.Save();
            return;
        }
        var (league, index) = _gameLevels.LevelAt(level);
        if (league >= 0)
        {
            SetLeague(league);
            SetLevel(index);
            SetStage(stage);
            SetLevelEndless(level);
        }
        else
        {
            _preferences.SetInt(IS_FREE_PLAY, 1);
            SetStage(stage);
            SetLevelEndless(level);
            _freePlayState.NextLevel();
        }
        _preferences.Save();
    }

    private void SetLeague(int league)
    {
        _currentLeague = league;
        _preferences.SetInt(CURRENT_LEAGUE, league);
    }

    private void SetLevel(int level) => _preferences.SetInt(CURRENT_LEVEL, level);

    private void SetStage(int stage) => _preferences.SetInt(CURRENT_STAGE, stage);

    private void SetLevelEndless(int count) => _preferences.SetInt(CURRENT_LEVEL_ENDLESS, count);

    /// <summary>
    /// A stored position the catalogue does not have (an edited or stale file) moves to the first stage
    /// of the nearest level that exists, with a log line, so the first stage can always be built.
    /// </summary>
    private void RepairStoredPosition()
    {
        var leagues = _gameLevels.Leagues;
        if (leagues.Count == 0 || leagues.All(l => l.Levels.Count == 0))
        {
            Log.Error("The level catalogue has no levels: there is nothing to play.");
            return;
        }
        var freePlay = InFreePlay;
        var levelKey = freePlay ? CURRENT_LEVEL_FREE_PLAY : CURRENT_LEVEL;
        var league = _preferences.GetInt(CURRENT_LEAGUE, 0);
        var level = _preferences.GetInt(levelKey, 0);
        var stage = _preferences.GetInt(CURRENT_STAGE, freePlay ? 0 : -1);

        var validLevel = league >= 0 && league < leagues.Count && level >= 0 && level < leagues[league].Levels.Count;
        if (validLevel)
        {
            if (stage >= -1 && stage < _gameLevels.StageCount(league, level)) return;
            Log.Warning($"Stored stage {stage} is not in league {league}, level {level}: starting the level from its first stage.");
            SetStage(-1);
            return;
        }

        var newLeague = NearestLeagueWithLevels(Math.Clamp(league, 0, leagues.Count - 1));
        var newLevel = newLeague == league ? Math.Clamp(level, 0, leagues[newLeague].Levels.Count - 1)
            : league > newLeague ? leagues[newLeague].Levels.Count - 1 : 0;
        Log.Warning($"Stored progress (league {league}, level {level}) is not in the level catalogue: " +
                    $"continuing at league {newLeague}, level {newLevel}, first stage.");
        SetLeague(newLeague);
        _preferences.SetInt(levelKey, newLevel);
        SetStage(-1);
    }

    private int NearestLeagueWithLevels(int from)
    {
        var leagues = _gameLevels.Leagues;
        for (var d = 0; d < leagues.Count; d++)
        {
            if (from - d >= 0 && leagues[from - d].Levels.Count > 0) return from - d;
            if (from + d < leagues.Count && leagues[from + d].Levels.Count > 0) return from + d;
        }
        return from;
    }
}
