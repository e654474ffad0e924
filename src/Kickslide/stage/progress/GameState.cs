using Engine;
using Game.Settings;
using static Game.Progress.ProgressKeys;

namespace Game.Progress;

/// <summary>
/// Where the player stands in the campaign, stored in the preferences store at every change. Once
/// the campaign is finished it answers through the free-play state.
/// <para>
/// A replay (a level or a stage played again from the league map) is held in memory beside the
/// stored position: while it runs the state answers for the replayed level, and moving on past it
/// ends it. The stored keys are never written by a replay, so the campaign stands where it stood
/// and a run that ends mid-replay starts again at the campaign's own level.
/// </para>
/// </summary>
public sealed class GameState : IGameState, IInitializable
{
    private readonly GameLevels _gameLevels;
    private readonly IFreePlayState _freePlayState;
    private readonly IPreferences _preferences;
    private int _currentLeague;
    private Replay? _replay;

    /// <summary>Set when a replay ends: the next level start picks the campaign's level up at its stored stage.</summary>
    private bool _resumeAfterReplay;

    /// <summary>A level played again: its stages from <see cref="First"/> to <see cref="Last"/>, the one in play at <see cref="Stage"/>.</summary>
    private sealed class Replay(int league, int level, int first, int last, OutsideStage? outside = null)
    {
        public OutsideStage? Outside { get; } = outside;
        public int League { get; } = league;
        public int Level { get; } = level;
        public int First { get; } = first;
        public int Last { get; } = last;
        public int Stage { get; set; } = first - 1;
    }

    public GameState(GameLevels gameLevels, IFreePlayState freePlayState, IPreferences preferences)
    {
        _gameLevels = gameLevels;
        _freePlayState = freePlayState;
        _preferences = preferences;
    }

    private bool InFreePlay => _preferences.GetInt(IS_FREE_PLAY, 0) == 1;

    public int CurrentLeague => _replay?.League ?? (InFreePlay ? _freePlayState.CurrentLeague : _currentLeague);

    public int CurrentLevel => _replay?.Level ?? (InFreePlay ? _freePlayState.CurrentLevel : _preferences.GetInt(CURRENT_LEVEL, 0));

    public int CurrentStage => _replay?.Stage ?? (InFreePlay ? _freePlayState.CurrentStage : _preferences.GetInt(CURRENT_STAGE, -1));

    /// <summary>The running level count; during a replay the number of the replayed level, as the player knows it.</summary>
    public int CurrentLevelEndless => _replay is { } r ? _gameLevels.LevelNumber(r.League, r.Level) : _preferences.GetInt(CURRENT_LEVEL_ENDLESS, 0);

    public bool IsReplaying => _replay is not null;

    /// <summary>The stage from outside the campaign in play, or null.</summary>
    public OutsideStage? Outside => _replay?.Outside;

    /// <summary>
    /// Plays a stage from outside the campaign on its own, in the ground of the campaign's level;
    /// like a replay it writes no progress key, and the level after it is the campaign's own.
    /// </summary>
    public void PlayOutside(OutsideStage stage)
    {
        var (league, level) = CampaignPosition;
        _replay = new Replay(Math.Max(0, league), Math.Max(0, level), 0, 0, stage);
    }

    public int IsFreePlay => InFreePlay ? 1 : 0;

    public int StagesCount
    {
        get
        {
            if (_replay is { } r) return r.Outside is null ? _gameLevels.StageCount(r.League, r.Level) : 1;
            if (InFreePlay) return _freePlayState.StagesCount;
            if (_currentLeague < 0 || _currentLeague >= _gameLevels.Leagues.Count) return 0;
            return _gameLevels.StageCount(_currentLeague, CurrentLevel);
        }
    }

    public bool HasNextStage => _replay is { } r ? r.Stage < r.Last : InFreePlay ? _freePlayState.HasNextStage : CurrentStage < StagesCount - 1;

    public bool HasNextLevel
    {
        get
        {
            if (_replay is not null) return true; // the campaign's own level follows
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
        if (_replay is { } r) r.Stage++;
        else if (InFreePlay) _freePlayState.NextStage();
        else SetStage(CurrentStage + 1);
    }

    public void ResetStage()
    {
        if (_replay is { } r) r.Stage = r.First - 1;
        else if (_resumeAfterReplay) Resume();
        else if (InFreePlay) _freePlayState.ResetStage();
        else SetStage(-1);
    }

    public void NextLevel()
    {
        // Past a replay comes the campaign's own level, where the player left it.
        if (_replay is not null)
        {
            EndReplay();
            return;
        }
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
        _replay = null;
        _resumeAfterReplay = false;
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

    /// <summary>
    /// Whether a level may be played again: one the player has reached (the current one included),
    /// or any level once the campaign is finished.
    /// </summary>
    public bool CanReplay(int league, int level)
    {
        if (level < 0 || level >= _gameLevels.LevelCount(league) || _gameLevels.StageCount(league, level) == 0) return false;
        if (InFreePlay) return true;
        return _gameLevels.LevelNumber(league, level) <= _gameLevels.LevelNumber(_currentLeague, _preferences.GetInt(CURRENT_LEVEL, 0));
    }

    /// <summary>Where the campaign stands (league, level), whatever a replay in progress answers.</summary>
    public (int League, int Level) CampaignPosition => InFreePlay
        ? (_freePlayState.CurrentLeague, _freePlayState.CurrentLevel)
        : (_currentLeague, _preferences.GetInt(CURRENT_LEVEL, 0));

    /// <summary>True for the level the campaign is at (never in free play, where every level is a choice of chance).</summary>
    public bool IsCampaignLevel(int league, int level) => !InFreePlay && CampaignPosition == (league, level);

    /// <summary>Plays a reached level again from its first stage; false (and a log line) for one not reached.</summary>
    public bool ReplayLevel(int league, int level) => BeginReplay(league, level, 0, _gameLevels.StageCount(league, level) - 1);

    /// <summary>Plays one stage of a reached level again, on its own; false (and a log line) when there is no such stage.</summary>
    public bool ReplayStage(int league, int level, int stage) => BeginReplay(league, level, stage, stage);

    /// <summary>
    /// Back to the campaign's own position: the next level built is the campaign's, from the stage it
    /// was at (a replay begun mid-level does not cost the stages already won there).
    /// </summary>
    public void EndReplay()
    {
        if (_replay is null) return;
        _replay = null;
        _resumeAfterReplay = true;
    }

    // Both modes keep the stage under the same key, which a replay never wrote.
    private void Resume()
    {
        _resumeAfterReplay = false;
        _preferences.SetInt(CURRENT_STAGE, Math.Max(-1, _preferences.GetInt(CURRENT_STAGE, -1) - 1));
    }

    private bool BeginReplay(int league, int level, int first, int last)
    {
        if (!CanReplay(league, level) || first < 0 || last >= _gameLevels.StageCount(league, level))
        {
            Log.Error($"Cannot replay league {league}, level {level}, stages {first} to {last}: not a level the player has reached.");
            return false;
        }
        _replay = new Replay(league, level, first, last);
        return true;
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
