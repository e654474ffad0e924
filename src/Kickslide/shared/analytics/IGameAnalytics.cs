namespace Integration.Analytics;

/// <summary>
/// The game events the turn loop and the level lifecycle report. They sit below analytics, so they
/// reach <see cref="GameAnalytics"/> through this and never the service that sends the events.
/// </summary>
public interface IGameAnalytics
{
    void LevelStart();
    void StageStart(int stageNumber);
    void StageCompleted(int stageNumber, int revivesCount, int undoClicks);
    void LevelCompleted(int attemptsCount, int revivesCount, int undoClicks);
}
