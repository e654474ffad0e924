namespace Game.Progress;

/// <summary>The campaign position and free-play flag.</summary>
public interface IGameState
{
    /// <summary>0-based level index within the current league.</summary>
    int CurrentLevel { get; }

    /// <summary>0-based stage index within the current level.</summary>
    int CurrentStage { get; }

    bool HasNextStage { get; }

    /// <summary>The running count of levels played ("current_level_endless"); analytics reports it plus one.</summary>
    int CurrentLevelEndless { get; }
}
