using Ads;
using Engine;
using Engine.Scenes;
using Engine.Signals;
using Engine.UI;
using Game.Feedback;
using Game.Progress;
using Game.Signals;
using Integration.Analytics;

namespace Game.UI;

/// <summary>
/// Owns the interface: loads the UI scene beside the game scene, binds its windows, HUD and
/// tutorial, and moves between play and the victory and fail windows.
/// </summary>
public sealed class UiController : IUiController, IInitializable, ILeagueMapOpener
{
    public const string UI_SCENE = "UiScene";

    private readonly AdsService _ads;
    private readonly IGameState _gameState;
    private readonly IFeedbackController _feedback;
    private readonly Camera? _camera;
    private readonly GameAnalytics _analytics;
    private readonly SessionInfo _sessionInfo;
    private readonly SignalBus _signalBus;
    private readonly World _world;
    private List<IWindow> _windows = new();

    public UiController(AdsService ads, IGameState gameState, IFeedbackController feedback, GameAnalytics analytics,
        SessionInfo sessionInfo, SignalBus signalBus, World world, Camera? camera = null)
    {
        _ads = ads;
        _gameState = gameState;
        _feedback = feedback;
        _camera = camera;
        _analytics = analytics;
        _sessionInfo = sessionInfo;
        _signalBus = signalBus;
        _world = world;
    }

    public IHudController? HudController { get; private set; }
    public ITutorialController? TutorialController { get; private set; }
    public IReadOnlyList<IWindow> Windows => _windows;

    /// <summary>The piece cards of the interface scene, once it is bound.</summary>
    public PieceCardController? PieceCards { get; private set; }

    /// <summary>Shows every piece card again, one after the other (the pause menu's "piece cards").</summary>
    public void ShowPieceCards() => PieceCards?.ShowPieceCards();

    public void Initialize()
    {
        // The interface scene is built by the interface layer; a run without one plays headless.
        try
        {
            // Only an ArgumentException thrown by this call itself leads to headless play; other
            // exceptions leave Initialize.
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
        var scene = op.Scene is { Name: UI_SCENE } loaded ? loaded : _world.GetScene(UI_SCENE);
        if (scene is null) return;
        foreach (var root in scene.RootObjects.ToList())
        {
            var canvas = root.GetComponent<Canvas>();
            if (canvas is null) continue;
            canvas.WorldCamera = _camera;
            _windows = root.GetComponentsInChildren<IWindow>(includeInactive: true);
            HudController = root.GetComponentInChildren<IHudController>(includeInactive: true);
            TutorialController = root.GetComponentInChildren<ITutorialController>(includeInactive: true);
            PieceCards = root.GetComponentInChildren<PieceCardController>(includeInactive: true);
            break;
        }
        if (HudController is null || TutorialController is null)
        {
            Log.Error("The interface scene has no canvas with a HUD and a tutorial: the interface cannot work.");
            return;
        }
        // Escape and the pad's Start open the pause menu whenever nothing open takes them itself.
        if (GetWindow<PauseMenu>() is { } menu)
        {
            var focus = UiFocus.Of(_world);
            focus.Escape = menu.Toggle;
            focus.Menu = menu.Toggle;
        }
        OnLevelCreated();
        OnStageLoaded(_gameState.CurrentStage);
    }

    public void OnLevelCreated()
    {
        HudController?.OnLevelCreated();
        StartLevel();
    }

    private void StartLevel()
    {
        HudController?.ShowMainHud(true);
        HudController?.ShowButtonsBar(false);
        _signalBus.Fire(new GameStarted());
        HideAllWindows();
    }

    public void HideAllWindows()
    {
        foreach (var w in _windows) w.Hide();
        HudController?.ShowMainHud(true);
        TutorialController?.EnableTutorial();
    }

    public void OnStageLoaded(int stage)
    {
        HudController?.OnStageChanged(stage);
        TutorialController?.OnStageCreated(stage);
        GetWindow<FailWindow>()?.Hide();
    }

    public void OnInput(IInputEvent ev) => TutorialController?.OnInput();

    public void OnStageProgress() => TutorialController?.OnStageProgress();

    public void OnGamePaused(bool isPaused)
    {
        // Open has hidden the buttons bar, and a change of pause must not bring it back while a
        // window is up.
        if (_windows.Any(w => w.IsActive)) return;
        HudController?.ShowButtonsBar(!isPaused);
    }

    public void OpenVictoryWindow() => _ads.ShowInterstitial(ShowVictoryWindow, Placement.AFTER_LEVEL_END);

    /// <summary>
    /// Runs as the ad's callback and ignores the result, so the window opens whatever the ad
    /// reported.
    /// </summary>
    public void ShowVictoryWindow(bool result)
    {
        Open<VictoryWindow>()?.Setup(_gameState.CurrentLevelEndless);
        HudController?.ShowMainHud(false);
    }

    public void OpenFailWindow()
    {
        // Analytics counts stages from 1, so stage 0 is sent as 1; the window's Setup gets the
        // index unchanged.
        _analytics.StageFailed(_gameState.CurrentStage + 1, _sessionInfo.StageUndoClicks);
        Open<FailWindow>()?.Setup(_gameState.CurrentStage, _gameState.StagesCount);
        HudController?.ShowMainHud(false);
        _feedback.FailWindow();
    }

    /// <summary>Shows the windows of class <typeparamref name="T"/> and hides every other; returns the last one shown.</summary>
    public T? Open<T>() where T : class, IWindow
    {
        // Stays null if no window matches; the others are hidden and the tutorial disabled all the
        // same.
        T? result = null;
        foreach (var w in _windows)
        {
            if (w is T t)
            {
                t.Show();
                result = t;
            }
            else
            {
                w.Hide();
            }
        }
        HudController?.ShowButtonsBar(false);
        TutorialController?.DisableTutorial();
        return result;
    }

    /// <summary>
    /// With several windows of one class this gives the first, while Open returns the last; null if
    /// there is none.
    /// </summary>
    public T? GetWindow<T>() where T : class, IWindow => _windows.OfType<T>().FirstOrDefault();

    private List<IWindow> _underLeagueMap = new();

    /// <summary>
    /// Opens the league map over whatever is up (a menu, the start window, play), which it pauses;
    /// <see cref="CloseLeagueMap"/> brings that back. The way in for every menu that offers the map.
    /// </summary>
    public LeagueMapWindow? OpenLeagueMap()
    {
        var map = GetWindow<LeagueMapWindow>();
        if (map is null || map.IsActive) return map;
        _underLeagueMap = _windows.Where(w => w.IsActive).ToList();
        Open<LeagueMapWindow>();
        HudController?.ShowMainHud(false);
        return map;
    }

    void ILeagueMapOpener.OpenLeagueMap() => OpenLeagueMap();

    /// <summary>Closes the league map and shows again what it was opened over; with nothing under it, play resumes.</summary>
    public void CloseLeagueMap()
    {
        var map = GetWindow<LeagueMapWindow>();
        if (map is null || !map.IsActive) return;
        map.Hide();
        var under = _underLeagueMap;
        _underLeagueMap = new();
        if (under.Count == 0)
        {
            HideAllWindows();
            return;
        }
        foreach (var w in under) w.Show();
    }
}
