namespace Game.Progress;

/// <summary>The campaign position and free-play flag.</summary>
public interface IGameState
{
    /// <summary>0-based league index.</summary>
    int CurrentLeague { get; }

    /// <summary>0-based level index within the league.</summary>
    int CurrentLevel { get; }

    /// <summary>Levels begun since the first one, over all leagues and free play (0 for the first level).</summary>
    int CurrentLevelEndless { get; }

    bool HasNextLevel { get; }

    /// <summary>0-based stage index within the current level; -1 before the first stage.</summary>
    int CurrentStage { get; }

    bool HasNextStage { get; }

    /// <summary>Number of stages of the current level.</summary>
    int StagesCount { get; }

    /// <summary>1 in free play, else 0.</summary>
    int IsFreePlay { get; }

    void NextLevel();

    void NextStage();

    void ResetStage();

    /// <summary>Makes a level (counted over all leagues) and a stage current, so that the next stage built is that one.</summary>
    void SetNewLevelAndStage(int level, int stage);
}
