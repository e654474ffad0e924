using Engine;

namespace Integration.Analytics;

/// <summary>The game's analytics vocabulary. Without back ends every event goes to the debug log.</summary>
public class GameAnalytics
{
    public virtual void LevelStart() => Log.Debug("analytics level_start");

    public virtual void StageStart(int stageNumber) => Log.Debug($"analytics stage_start stage_number={stageNumber}");

    public virtual void StageCompleted(int stageNumber, int revivesCount, int undoClicks) =>
        Log.Debug($"analytics stage_completed stage_number={stageNumber} revives={revivesCount} undo_clicks={undoClicks}");

    public virtual void LevelCompleted(int attemptsCount, int revivesCount, int undoClicks) =>
        Log.Debug($"analytics level_completed attempts={attemptsCount} revives={revivesCount} undo_clicks={undoClicks}");
}
