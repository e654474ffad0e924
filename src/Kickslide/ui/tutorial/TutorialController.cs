using Engine;
using Game.Progress;

namespace Game.UI;

/// <summary>
/// Decides when a hint of the first two levels of the first league shows, which one, and when it
/// goes away. Two switches: the tutorial's own object (a hint is showing) and the container (the
/// window flow turns hints off while a window is open).
/// </summary>
public sealed class TutorialController : Component, ITutorialController
{
    /// <summary>
    /// These names are also the keys of TutorialHint's table, which is searched by animator state,
    /// so states must carry the same names.
    /// </summary>
    public static readonly string Stage1Animation = "stage 1";
    public static readonly string Stage2Animation = "stage 2";
    public static readonly string Stage3Animation = "stage 2-2";

    internal Animator? _tutorialHandler;
    internal SceneObject? _tutorialContainer;

    private IGameState? _gameState;
    private bool isCompleted;

    [Inject]
    public void Constructor(IGameState gameState) => _gameState = gameState;

    protected internal override bool WantsUpdate => false;

    public bool IsSecondStepCompleted { get; private set; }

    public bool IsCompleted => isCompleted;

    // A stage from outside the campaign stands in the campaign's ground but teaches nothing of its first levels.
    private int League => _gameState is GameState { Outside: not null } ? -1 : _gameState?.CurrentLeague ?? -1;
    private int Level => _gameState?.CurrentLevel ?? -1;
    private int Stage => _gameState?.CurrentStage ?? -1;

    protected internal override void Awake()
    {
        isCompleted = false;
        HideTutorial();
    }

    public void EnableTutorial()
    {
        if (isCompleted) return;
        _tutorialContainer?.SetActive(true);
        OnStageCreated(Stage);
    }

    public void DisableTutorial() => _tutorialContainer?.SetActive(false);

    public void HideTutorial() => GameObject.SetActive(false);

    public void OnInput() => HideTutorial();

    public void OnStageCreated(int currentStage)
    {
        if (_gameState is GameState { Outside: not null })
        {
            HideTutorial();
            return;
        }
        if (currentStage != 0 || isCompleted || League != 0) return;
        if (Level == 0) ShowStage1Tutorial();
        else if (Level == 1) ShowStage2Tutorial();
    }

    public void ShowStage1Tutorial()
    {
        // Level 0 starts the tutorial over, so the later hints can show again.
        isCompleted = false;
        GameObject.SetActive(true);
        _tutorialHandler?.SetTrigger(Stage1Animation);
    }

    public void ShowStage2Tutorial()
    {
        GameObject.SetActive(true);
        _tutorialHandler?.SetTrigger(Stage2Animation);
    }

    public void OnStageProgress()
    {
        if (!isCompleted && League == 0 && Level == 1 && Stage == 0) ShowStage3Tutorial();
    }

    public void ShowStage3Tutorial()
    {
        // Set as the last hint starts, so further progress does not trigger it again.
        isCompleted = true;
        IsSecondStepCompleted = true;
        GameObject.SetActive(true);
        _tutorialHandler?.SetTrigger(Stage3Animation);
    }

    public void CheckToShowTutorialStep(int undoCount)
    {
        if (undoCount == 1)
        {
            // IsSecondStepCompleted is set only by ShowStage3Tutorial, so this branch can repeat
            // the third hint but not introduce it.
            if (League == 0 && Level == 1 && Stage == 0 && IsSecondStepCompleted) ShowStage3Tutorial();
            return;
        }
        if (undoCount != 0 || League != 0) return;
        if (Level == 0) ShowStage1Tutorial();
        if (Level == 1 && Stage == 0) ShowStage2Tutorial();
    }
}
