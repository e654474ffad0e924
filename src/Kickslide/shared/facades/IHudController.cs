namespace Game.UI;

/// <summary>The HUD as game services see it: its bars and the progress bar's level and stage.</summary>
public interface IHudController
{
    void ShowMainHud(bool shouldShow);
    void ShowButtonsBar(bool shouldShow);
    void ShowBottomBar(bool shouldShow);
    bool IsBottomBar();
    void OnLevelCreated();
    void OnStageChanged(int currentStage);
}
