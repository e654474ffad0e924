namespace Game.Progress;

/// <summary>Progress once the campaign is finished: levels picked at random, avoiding the most recent.</summary>
public interface IFreePlayState : IGameState
{
    /// <summary>Excludes <paramref name="currentLevel"/> and up to three levels before it from the next choices.</summary>
    void FillExcludedLevels(int currentLevel);
}
