namespace Game.UI;

/// <summary>The hint overlay of the first two levels, as the window flow and undo reach it.</summary>
public interface ITutorialController
{
    bool IsSecondStepCompleted { get; }
    void EnableTutorial();
    void DisableTutorial();
    void OnInput();
    void OnStageCreated(int currentStage);
    void OnStageProgress();
    void ShowStage1Tutorial();
    void ShowStage2Tutorial();
    void ShowStage3Tutorial();
    void HideTutorial();
    void CheckToShowTutorialStep(int undoCount);
}
