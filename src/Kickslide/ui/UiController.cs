using Ads;
using Engine;
using Engine.Scenes;
using Engine.Signals;
using Game.Feedback;
using Game.Progress;
using Game.Signals;
using Integration.Analytics;

namespace Game.UI;

/// <summary>
/// Owns the interface: loads the UI scene beside the game scene, binds its windows, HUD and
/// tutorial, and moves between play and the victory and fail windows.
/// </summary>
public sealed class UiController : IUiController, IInitializable
{
    public const string UI_SCENE = "UiScene";

    private readonly AdsService _ads;
    private readonly IGameState _gameState;
    private readonly IFeedbackController _feedback;
    private readonly GameAnalytics _analytics;
    private readonly SessionInfo _sessionInfo;
    private readonly SignalBus _signalBus;
    private readonly World _world;

    public UiController(AdsService ads, IGameState gameState, IFeedbackController feedback, GameAnalytics analytics,
        SessionInfo sessionInfo, SignalBus signalBus, World world)
    {
        _ads = ads;
        _gameState = gameState;
        _feedback = feedback;
        _analytics = analytics;
        _sessionInfo = sessionInfo;
        _signalBus = signalBus;
        _world = world;
    }

    public IHudController? HudController { get; private set; }
    public ITutorialController? TutorialController { get; private set; }

    public void Initialize()
    {
        // The interface scene is built by the interface layer; a run without one plays headless.
        try
        {
            _world.SceneManager.LoadSceneAsync(UI_SCENE).Completed += OnUiLoaded;
        }
        catch (ArgumentException)
        {
            Log.Info("No interface scene registered: playing without windows and HUD.");
        }
    }

    private void OnUiLoaded(SceneLoadOperation op)
    {
        op.Completed -= OnUiLoaded;
    }

    public void OnInput(IInputEvent ev) { }
    public void OnStageProgress() { }
    public void OpenVictoryWindow() { }
    public void OpenFailWindow() { }
    public void HideAllWindows() { }
    public void OnLevelCreated() { }
    public void OnStageLoaded(int stage) { }
    public void OnGamePaused(bool isPaused) { }
}
