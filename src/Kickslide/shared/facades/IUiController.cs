using Game.Signals;

namespace Game.UI;

/// <summary>The UI as game services see it. The HUD and tutorial are null until the UI scene is bound.</summary>
public interface IUiController
{
    IHudController? HudController { get; }
    ITutorialController? TutorialController { get; }
    void OnInput(IInputEvent ev);
    void OnStageProgress();
    void OpenVictoryWindow();
    void OpenFailWindow();
    void HideAllWindows();
    void OnLevelCreated();
    void OnStageLoaded(int stage);
    void OnGamePaused(bool isPaused);
}
