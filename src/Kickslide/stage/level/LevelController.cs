using Engine;
using Engine.Container;
using Engine.Rendering;
using Engine.Signals;
using Game.Ambient;
using Game.Grid;
using Game.Progress;
using Game.Settings;
using Game.Signals;
using Game.CameraControl;
using Game.UI;
using Game.Util;
using Integration.Analytics;

namespace Game.Level;

/// <summary>
/// Runs the stages of a level on screen: builds a level's first stage, scrolls the ground forward
/// from stage to stage, restarts a stage or the level, and announces every stage that is ready.
/// </summary>
public sealed class LevelController : ILevelController, IInitializable, IDisposable
{
    /// <summary>The ground texture's slot; its offset scrolls by a quarter per stage change.</summary>
    public static readonly string MainTexture = Material.MainTex;

    /// <summary>
    /// Four stage changes add up to a full 1.0 on the second axis; the sum keeps growing until
    /// RestartLevel sets the offset back to zero.
    /// </summary>
    public static readonly Vec2 ScrollStep = new(0f, 0.25f);

    private readonly SignalBus _signalBus;
    private readonly IStageBuilder _stageBuilder;
    private readonly ICameraController _cameraController;
    private readonly VisualSettings _visualSettings;
    private readonly GameLevels _gameLevels;
    private readonly IGameState _gameState;
    private readonly IGameAnalytics _gameAnalytics;
    private readonly IUiController _uiController;
    private readonly IAirAmbient _airAmbient;
    private readonly GameContext _context;

    private SceneObject? _level;
    private Material? _levelMaterial;
    /// <summary>
    /// From the moment it is built this is the incoming stage, even while the previous one is still
    /// on screen during a scroll.
    /// </summary>
    private SceneObject? _currentStage;
    private Engine.Tweening.Tween? _scroll;
    /// <summary>
    /// Goes up when a scroll starts and when one is stopped, so a completion can tell whether its
    /// scroll is still the current one.
    /// </summary>
    private int _scrollGeneration;

    public LevelController(SignalBus signalBus, IStageBuilder stageBuilder, ICameraController cameraController,
        VisualSettings visualSettings, GameLevels gameLevels, IGameState gameState, IGameAnalytics gameAnalytics,
        IUiController uiController, IAirAmbient airAmbient, GameContext context)
    {
        _signalBus = signalBus;
        _stageBuilder = stageBuilder;
        _cameraController = cameraController;
        _visualSettings = visualSettings;
        _gameLevels = gameLevels;
        _gameState = gameState;
        _gameAnalytics = gameAnalytics;
        _uiController = uiController;
        _airAmbient = airAmbient;
        _context = context;
    }

    private World World => _context.World;

    public void Initialize()
    {
        _level = _context.Scene?.FindWithTag(Tag.LEVEL) ?? World.FindWithTag(Tag.LEVEL);
        if (_level is null) Log.Error($"No object tagged \"{Tag.LEVEL}\" to build stages under: nothing will be shown.");
        var renderer = _level?.GetComponent<MeshRenderer>() ?? _level?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        // Shared with the renderer that StageBuilder textures, so offset changes made here act on
        // the ground the builder dressed.
        _levelMaterial = renderer?.SharedMaterial;
        World.SceneManager.SceneLoaded += OnSceneLoaded;
        CreateLevel();
    }

    public void Dispose() => World.SceneManager.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene)
    {
        // The load of this controller's own scene completes after its context has started; only a
        // later load of the game scene means the level has to be built again.
        if (scene == _context.Scene) return;
        if (scene.Name == "GameScene") RestartLevel();
    }

    public void RestartLevel()
    {
        if (_levelMaterial is not null) _levelMaterial.SetTextureOffset(MainTexture, Vec2.Zero);
        CreateLevel();
    }

    public void LoadNextLevel()
    {
        _gameState.NextLevel();
        CreateLevel();
    }

    public void NextStage() => SetupStage(false);

    public void SetNewStage() => SetupStage(true);

    private void CreateLevel()
    {
        StopScroll();
        if (_currentStage is not null) _airAmbient.RevertAirAmbient();
        _gameAnalytics.LevelStart();
        _gameState.ResetStage();
        if (_level is null) return;

        // The old stages go once the first stage of the level stands, so a stage that cannot be
        // built leaves the current one on screen.
        var old = _currentStage;
        _currentStage = null;
        SetupStage(false, firstOfLevel: true);
        if (_currentStage is null)
        {
            _currentStage = old;
            if (old is { IsDestroyed: false }) _airAmbient.SetAirAmbient(old);
            return;
        }
        DestroyStagesExcept(_currentStage);
        _signalBus.Fire(new LevelCreated());
    }

    /// <param name="firstOfLevel">
    /// The level's first stage, built in place like stage 0 even when a replay of one stage makes it
    /// a later one: scrolled in, it would be announced only after the level was, and play would
    /// begin on the board it replaces.
    /// </param>
    private void SetupStage(bool isNewStageForTest, bool firstOfLevel = false)
    {
        if (_level is null) return;
        // A jump while a scroll runs: the scroll ends where it was going first, so only one stage is left to scroll away.
        SettleScroll();
        var previous = _currentStage;
        if (!_gameState.HasNextStage && !isNewStageForTest)
        {
            _signalBus.Fire(new LevelCompleted());
            return;
        }
        if (!isNewStageForTest) _gameState.NextStage();

        var stageIdx = _gameState.CurrentStage;
        var stage = _stageBuilder.BuildStage(stageIdx, _level);
        if (stage is null)
        {
            Log.Error($"Stage {stageIdx} of league {_gameState.CurrentLeague}, level {_gameState.CurrentLevel} " +
                      "could not be built: staying on the current stage.");
            return;
        }
        _currentStage = stage;

        // A jump to a first stage is scrolled in from ahead like any other: built where the stage on
        // screen stands, the two would be drawn on top of each other until the scroll ends.
        var inPlace = stageIdx <= 0 || firstOfLevel;
        var d = inPlace && !(isNewStageForTest && previous is not null) ? 0f : _gameLevels.StageDistance;
        stage.Position = new Vec3(0f, 0f, d);
        stage.SetParent(_level, worldPositionStays: true);
        stage.SetActive(true);

        var grid = stage.GetComponentInChildren<IGameGrid>(includeInactive: true);
        var p = stage.Position;
        var record = _gameLevels.StageAt(_gameState.CurrentLeague, _gameState.CurrentLevel, stageIdx);
        var camera = (_gameState as GameState)?.Outside is { } outside ? StageCamera.For(outside.Template.GridSize) : record?.CameraPosition;
        var level = _level;

        if (!inPlace || isNewStageForTest)
        {
            if (camera is { } c) _cameraController.AdjustCamera(c);
            var generation = ++_scrollGeneration;
            _scroll = World.Tweens.Move(level, -p, _visualSettings.LevelScrollingSpeed).OnComplete(() =>
            {
                // A restart that came during the scroll has put its own stage in place already.
                if (generation != _scrollGeneration) return;
                _scroll = null;
                _airAmbient.RevertAirAmbient();
                _airAmbient.SetAirAmbient(stage);
                _signalBus.Fire(new StageLoaded { Grid = grid, StageNumber = stageIdx });
                if (previous is null) return;
                previous.Destroy();
                level.Position = Vec3.Zero;
                stage.Position = Vec3.Zero;
                if (_levelMaterial is not null)
                    _levelMaterial.SetTextureOffset(MainTexture, _levelMaterial.GetTextureOffset(MainTexture) + ScrollStep);
            });
        }
        else
        {
            _airAmbient.SetAirAmbient(stage);
            level.Position = -p;
            if (camera is { } c) _cameraController.SetCamera(c);
            _signalBus.Fire(new StageLoaded { Grid = grid, StageNumber = stageIdx });
        }
    }

    /// <summary>
    /// Builds the replacement before destroying anything, so a failed build leaves the current
    /// stage and gives it its ambient back. The new stage needs no placing, since it is built at
    /// the origin and StopScroll has returned a scrolling level object there.
    /// </summary>
    public void RestartStage()
    {
        StopScroll();
        _uiController.HudController?.ShowMainHud(true);
        _uiController.HudController?.ShowBottomBar(false);
        _airAmbient.RevertAirAmbient();
        if (_level is null) return;

        var stageIdx = _gameState.CurrentStage;
        var stage = _stageBuilder.BuildStage(stageIdx, _level);
        if (stage is null)
        {
            Log.Error($"Stage {stageIdx} could not be built again: staying on the current stage.");
            if (_currentStage is { IsDestroyed: false }) _airAmbient.SetAirAmbient(_currentStage);
            return;
        }
        stage.SetParent(_level, worldPositionStays: true);
        DestroyStagesExcept(stage);
        _currentStage = stage;
        _airAmbient.SetAirAmbient(stage);
        var grid = stage.GetComponentInChildren<IGameGrid>(includeInactive: true);
        _signalBus.Fire(new StageLoaded { Grid = grid, StageNumber = stageIdx });
    }

    /// <summary>
    /// A restart during a scroll ends it where it is: the ground goes back to the origin, the stage
    /// being scrolled in is removed with the others, and its completion announces nothing.
    /// </summary>
    private void StopScroll()
    {
        if (_scroll is null) return;
        // Raised before the kill, so a completion that still runs finds a different number and
        // returns at once.
        _scrollGeneration++;
        _scroll.Kill();
        _scroll = null;
        if (_level is not null) _level.Position = Vec3.Zero;
    }

    /// <summary>
    /// Ends a running scroll as its end would, without announcing the stage: the stage scrolling in
    /// stays, at the origin, and every other stage goes.
    /// </summary>
    private void SettleScroll()
    {
        if (_scroll is null || _level is null || _currentStage is null) return;
        _scrollGeneration++;
        _scroll.Kill();
        _scroll = null;
        // The birds ride on the stage being left; they move on before it goes.
        _airAmbient.RevertAirAmbient();
        _airAmbient.SetAirAmbient(_currentStage);
        DestroyStagesExcept(_currentStage);
        _level.Position = Vec3.Zero;
        _currentStage.Position = Vec3.Zero;
        if (_levelMaterial is not null)
            _levelMaterial.SetTextureOffset(MainTexture, _levelMaterial.GetTextureOffset(MainTexture) + ScrollStep);
    }

    private void DestroyStagesExcept(SceneObject keep)
    {
        if (_level is null) return;
        // Destroys every other child of the level object, not only stages, so nothing lasting may
        // be parented there. The list is copied because destroying a child can change the
        // collection being walked.
        foreach (var child in _level.Children.ToList())
            if (child != keep) child.Destroy();
    }
}
