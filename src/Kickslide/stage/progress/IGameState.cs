namespace Game.Progress;

/// <summary>The campaign position and free-play flag.</summary>
public interface IGameState
{
    /// <summary>0-based league index.</summary>
    int CurrentLeague { get; }

    /// <summary>0-based level index within the league.</summary>
    int CurrentLevel { get; }

    /// <summary>Levels begun since the first one, over all leagues and free play (0 for the first).</summary>
    int CurrentLevelEndless { get; }

    bool HasNextLevel { get; }

    /// <summary>0-based stage index within the current level.</summary>
    int CurrentStage { get; }

    bool HasNextStage { get; }

    /// <summary>Number of stages of the current level.</summary>
    int StagesCount { get; }

    /// <summary>Makes a level and stage (0-based) current so that the next stage build is that one.</summary>
    void SetNewLevelAndStage(int level, int stage);
}
