using System.Globalization;
using Ads;
using Engine;
using Engine.UI;
using Game.Signals;

namespace Game.UI;

/// <summary>
/// Shown when a stage is lost: how far into the level the player got, and either the restart
/// buttons (first stage) or a revive for a rewarded ad with a countdown, after which the level
/// restarts by itself.
/// </summary>
public sealed class FailWindow : BaseWindow
{
    internal Text? _progressPercent;
    internal CountdownTimer? _countdownTimer;
    internal SceneObject? _undoButtons;
    internal SceneObject? _freeRestartButton;
    internal SceneObject? _restartButton;

    /// <summary>How long the defeat plays (the red card, the keeper's catch) before the window shows over it.</summary>
    public const float DEFEAT_PLAY_SECONDS = 0.8f;

    protected override float AppearDelay => DEFEAT_PLAY_SECONDS;

    // The countdown runs from the moment the window opens, unseen during the defeat, and reads 4
    // for only a fifth of a second once the window shows: a fade and a pop would spend that on
    // a half-drawn panel. So the window shows whole, at full size, in its very first frame.
    protected override float FadeSeconds => 0f;

    protected override float PopFrom => 1f;

    // The window needs its first-frame hook to subscribe to the countdown.
    protected internal override bool WantsUpdate => true;

    protected internal override void OnStart()
    {
        if (_countdownTimer is not null) _countdownTimer.OnCountdownTick += CountdownTimerOnCountdownTick;
    }

    protected internal override void OnDestroy()
    {
        if (_countdownTimer is not null) _countdownTimer.OnCountdownTick -= CountdownTimerOnCountdownTick;
    }

    public void Setup(int stage, int stageCount)
    {
        // A level without stages cannot be lost; show 0 rather than a division by zero.
        var percent = stageCount > 0 ? (int)(stage * 100f / stageCount) : 0;
        if (_progressPercent is not null) _progressPercent.Value = string.Format(CultureInfo.InvariantCulture, "{0}%", percent);

        var firstStage = stage <= 0;
        _restartButton?.SetActive(firstStage);
        _freeRestartButton?.SetActive(firstStage);
        _undoButtons?.SetActive(!firstStage);
        _countdownTimer?.GameObject.SetActive(!firstStage);
        if (!firstStage) _countdownTimer?.StartCountdown();
    }

    public void OnRestartClicked() => _signalBus?.Fire(new RestartLevel());

    public void OnUndoClicked() => _adsService?.ShowRewarded(RestartStage, Placement.CONTINUE_FROM_LAST_STAGE);

    public void RestartStage(bool result)
    {
        if (result) _signalBus?.Fire(new Signals.RestartStage());
    }

    public void CountdownTimerOnCountdownTick(int secondsLeft)
    {
        if (secondsLeft == 3) _freeRestartButton?.SetActive(true);
        else if (secondsLeft < 0) _signalBus?.Fire(new RestartLevel());
    }
}
