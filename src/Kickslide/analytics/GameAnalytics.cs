using Engine;

namespace Integration.Analytics;

/// <summary>The game's analytics vocabulary. Without back ends every event goes to the debug log.</summary>
public class GameAnalytics
{
    public virtual void StageStart(int stageNumber) => Log.Debug($"analytics stage_start stage_number={stageNumber}");

    public virtual void StageCompleted(int stageNumber, int revivesCount, int undoClicks) =>
        Log.Debug($"analytics stage_completed stage_number={stageNumber} revives={revivesCount} undo_clicks={undoClicks}");

    public virtual void LevelCompleted(int attemptsCount, int revivesCount, int undoClicks) =>
        Log.Debug($"analytics level_completed attempts={attemptsCount} revives={revivesCount} undo_clicks={undoClicks}");

    public virtual void StageFailed(int stageNumber, int undoClicks) =>
        Log.Debug($"analytics stage_failed stage_number={stageNumber} undo_clicks={undoClicks}");

    public virtual void StageSkip(int stageNumber) => Log.Debug($"analytics stage_skip stage_number={stageNumber}");

    public virtual void SettingsButton() => Log.Debug("analytics settings_button");

    public virtual void SoundsButton() => Log.Debug("analytics sounds_button");

    public virtual void VibroButton() => Log.Debug("analytics vibro_button");
}
