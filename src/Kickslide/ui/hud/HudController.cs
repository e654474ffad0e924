using Ads;
using Engine;
using Engine.Signals;
using Engine.UI;
using Game.Feedback;
using Game.Progress;
using Game.Settings;
using Game.Signals;
using Integration.Analytics;

namespace Game.UI;

/// <summary>
/// The in-play overlay: progress bar, undo, restart and skip, and the settings panel with the sound
/// and haptic switches and the two volume sliders. Presses become signals, rewarded-ad requests, analytics events and session
/// counters; other services only show and hide its bars.
/// </summary>
public sealed class HudController : Component, IHudController
{
    internal CustomToggle? _hapticToggle;
    internal CustomToggle? _sfxToggle;
    internal Slider? _sfxVolumeSlider;
    internal Slider? _ambienceVolumeSlider;
    internal SceneObject? _settingsContainer;
    internal SceneObject? _bottomBar;
    internal SceneObject? _skipStageBar;
    internal SceneObject? _mainHud;
    internal ProgressStageBar? _progressStageBar;

    private SignalBus? _signalBus;
    private ISettingsController? _settings;
    private IGameState? _gameState;
    private IFeedbackController? _feedback;
    private AdsService? _ads;
    private GameAnalytics? _analytics;
    private SessionInfo? _sessionInfo;
    private GameController? _gameController;
    private GameLevels? _gameLevels;
    private bool _isSettingsOpened;

    [Inject]
    public void Constructor(SignalBus signalBus, ISettingsController settingsController, IGameState gameState,
        IFeedbackController feedbackController, AdsService adsService, GameAnalytics gameAnalytics, SessionInfo sessionInfo,
        GameController gameController, GameLevels? gameLevels = null)
    {
        _gameLevels = gameLevels;
        _signalBus = signalBus;
        _settings = settingsController;
        _gameState = gameState;
        _feedback = feedbackController;
        _ads = adsService;
        _analytics = gameAnalytics;
        _sessionInfo = sessionInfo;
        _gameController = gameController;
    }

    // Needed for the first-frame hook that closes the settings panel.
    protected internal override bool WantsUpdate => true;

    public bool IsSettingsOpened => _isSettingsOpened;

    protected internal override void OnStart() => _settingsContainer?.SetActive(false);

    protected internal override void OnEnable()
    {
        if (_settings is not null)
        {
            if (_hapticToggle is not null) _hapticToggle.IsEnabled = _settings.IsHapticEnabled;
            if (_sfxToggle is not null) _sfxToggle.IsEnabled = _settings.IsSfxEnabled;
            if (_sfxVolumeSlider is not null) _sfxVolumeSlider.Value = _settings.SfxVolume;
            if (_ambienceVolumeSlider is not null) _ambienceVolumeSlider.Value = _settings.AmbienceVolume;
        }
        if (_gameState is not null)
            _progressStageBar?.Setup(_gameState.CurrentLevel + 1, _gameState.StagesCount, _gameState.HasNextLevel);
    }

    public void ShowMainHud(bool shouldShow)
    {
        _mainHud?.SetActive(shouldShow);
        _skipStageBar?.SetActive(shouldShow);
        // Only hiding carries over to the bottom bar; showing the HUD leaves it as it was, and it
        // takes ShowBottomBar(true) to bring it up.
        if (!shouldShow) ShowBottomBar(false);
    }

    public void ShowButtonsBar(bool shouldShow)
    {
        _skipStageBar?.SetActive(shouldShow);
        if (!shouldShow) ShowBottomBar(false);
    }

    public void ShowBottomBar(bool shouldShow) => _bottomBar?.SetActive(shouldShow);

    /// <summary>
    /// Also false when the bar itself is on but a parent is inactive.
    /// </summary>
    public bool IsBottomBar() => _bottomBar?.ActiveInHierarchy ?? false;

    public void OnLevelCreated()
    {
        if (_gameState is null) return;
        // Replaces the numbers set in OnEnable: a CurrentLevelEndless of 4 shows 5, with 6 as the
        // next level. Setup also moves the mark back to the first stage, so OnStageChanged has to
        // follow for any later stage.
        _progressStageBar?.Setup(_gameState.CurrentLevelEndless + 1, _gameState.StagesCount, true);
    }

    public void OnStageChanged(int currentStage)
    {
        if (_progressStageBar is null) return;
        // A negative index means no stage to show, so the whole bar is hidden until an index of 0
        // or more arrives.
        if (currentStage < 0)
        {
            _progressStageBar.GameObject.SetActive(false);
            return;
        }
        _progressStageBar.GameObject.SetActive(true);
        _progressStageBar.CurrentStage = currentStage;
    }

    public void OnUndoClicked()
    {
        if (_sessionInfo is not null)
        {
            // Counts presses, whether or not a turn is actually reverted; the stage count is later
            // sent with StageFailed.
            _sessionInfo.LevelUndoClicks += 1;
            _sessionInfo.StageUndoClicks += 1;
        }
        _signalBus?.Fire(new RevertTurn());
        _feedback?.Ui();
    }

    public void OnRestartClicked()
    {
        // A restart is reported as a failed stage. The stage and undo count are read before the
        // signal, whose subscribers may change them.
        if (_gameState is not null) _analytics?.StageFailed(_gameState.CurrentStage + 1, _sessionInfo?.StageUndoClicks ?? 0);
        _signalBus?.Fire(new RestartStage());
        _feedback?.Ui();
    }

    public void OnSkipStage() => _ads?.ShowRewarded(SkipStage, Placement.SKIP_STAGE);

    public void SkipStage(bool result)
    {
        if (!result) return;
        // The rewarded ad runs while the goalkeeper keeps patrolling: by the time it pays, the stage
        // may have been lost (or won). That outcome stands, and no skip happened to report.
        if (_gameController is { Outcome: not StageOutcome.Playing }) return;
        if (_gameState is not null) _analytics?.StageSkip(_gameState.CurrentStage + 1);
        if (_sessionInfo is not null)
        {
            _sessionInfo.SessionRevivesCount += 1;
            _sessionInfo.LevelRevivesCount += 1;
            _sessionInfo.StageRevivesCount += 1;
        }
        if (_gameController is not null) _gameController.SkipStage();
        else _signalBus?.Fire(new StageCompleted { Skipped = true });
        _feedback?.Ui();
    }

    public void OnSettingsClicked()
    {
        _analytics?.SettingsButton();
        var wasOpen = _isSettingsOpened;
        // This handler alone changes the flag; OpenSettings and HideSettings only switch the
        // container.
        _isSettingsOpened = !_isSettingsOpened;
        if (wasOpen) HideSettings();
        else OpenSettings();
        _feedback?.Ui();
    }

    public void OpenSettings() => _settingsContainer?.SetActive(true);

    public void HideSettings() => _settingsContainer?.SetActive(false);

    public void OnHapticClicked(bool isEnabled)
    {
        _analytics?.VibroButton();
        // Written before the cue below, which checks this switch: turning haptics on is confirmed
        // by a pulse, and turning them off is already without one.
        if (_settings is not null) _settings.IsHapticEnabled = isEnabled;
        _feedback?.Ui();
    }

    public void OnSfxClicked(bool isEnabled)
    {
        _analytics?.SoundsButton();
        // The same order as for haptics, so the click is heard when sound goes on and not when it
        // goes off.
        if (_settings is not null) _settings.IsSfxEnabled = isEnabled;
        _feedback?.Ui();
    }

    /// <summary>The effects slider moved: kept at once, heard from the next effect on (the sound switch still mutes it).</summary>
    public void OnSfxVolumeChanged(float volume)
    {
        if (_settings is not null) _settings.SfxVolume = volume;
    }

    /// <summary>The ambience slider moved: the ambience follows within a moment.</summary>
    public void OnAmbienceVolumeChanged(float volume)
    {
        if (_settings is not null) _settings.AmbienceVolume = volume;
    }

    /// <summary>Jumps to a level and stage, both counted from 1; the current one restarts instead.</summary>
    public void SelectLevelAndStage(int level, int stage)
    {
        if (_gameState is null) return;
        // The level is numbered over all leagues, so the current one is too: compared with its index
        // inside its league, the first levels of every league would look alike.
        var current = _gameLevels?.LevelNumber(_gameState.CurrentLeague, _gameState.CurrentLevel) ?? _gameState.CurrentLevel;
        if (level == current + 1 && stage == _gameState.CurrentStage + 1)
        {
            OnRestartClicked();
            return;
        }
        if (_gameController is not null) _gameController.IsPaused = true;
        _gameState.SetNewLevelAndStage(level - 1, stage - 1);
        _signalBus?.Fire(new SetNewStage());
        OnLevelCreated();
    }
}
