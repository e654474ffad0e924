/*
 * Starts the bar tween and two unawaited tasks side by side from StartLoading. They meet in two
 * flags: LoadGameScene sets _gameScenesLoaded, the tween's completion sets isEnded, and HideCanvas
 * polls both before it fades the group and unloads the splash scene. Each task catches and logs
 * its own exceptions, because nothing awaits it.
 */
using Engine;
using Engine.UI;

namespace Kickslide.App;

/// <summary>
/// Drives the splash: fills the loading bar for a fixed time, loads the game scene additively in the
/// background, and once both are done fades the splash out and unloads its scene. The game runs
/// underneath while it fades.
/// </summary>
public sealed class Splashstrap : Component
{
    public const int TARGET_FRAME_RATE = 60;
    public const float BAR_END_VALUE = 0.96f;
    public const float BAR_DURATION = 2f;
    public const float LOAD_DELAY = 0.5f;
    public const float FADE_DURATION = 0.5f;
    public const int SPLASH_BUILD_INDEX = 0;
    public const int GAME_BUILD_INDEX = 1;

    public SceneObject? _canvas { get; set; }
    public CanvasGroup? _group { get; set; }
    public Slider? _slider { get; set; }

    private bool _gameScenesLoaded;
    private bool isEnded;

    /// <summary>Game time at which the fade began; null until then.</summary>
    public float? FadeStartedAt { get; private set; }

    public bool GameScenesLoaded => _gameScenesLoaded;
    public bool IsEnded => isEnded;

    protected internal override void OnStart()
    {
        World.Time.TargetFrameRate = TARGET_FRAME_RATE;
        StartLoading();
    }

    public void StartLoading()
    {
        _ = WaitForSlider20Perc();
        _ = HideCanvas();
        World.Tweens.To(() => 0f, v =>
        {
            if (_slider is not null) _slider.Value = v;
        }, BAR_END_VALUE, BAR_DURATION).OnComplete(() => isEnded = true);
    }

    private async Task WaitForSlider20Perc()
    {
        try
        {
            // 0.5 s becomes 500 ms, so the bar is already moving when the scene load begins.
            await Time.Delay((int)(LOAD_DELAY * 1000));
            _ = LoadGameScene();
        }
        catch (Exception e)
        {
            Log.Error($"Splash could not start loading the game: {e}");
        }
    }

    private async Task LoadGameScene()
    {
        try
        {
            var op = World.SceneManager.LoadSceneAsync(GAME_BUILD_INDEX, additive: true);
            await op.Task;
            // Set only after the load has completed. If it throws, the flag stays false and
            // HideCanvas keeps the splash up.
            _gameScenesLoaded = true;
        }
        catch (Exception e)
        {
            Log.Error($"Loading the game scene failed: {e}");
        }
    }

    private async Task HideCanvas()
    {
        try
        {
            while (!(_gameScenesLoaded && isEnded))
            {
                // Yields between checks so the load and the tween can progress; the destroyed
                // check ends the polling if the splash goes away first.
                await Task.Yield();
                if (IsDestroyed) return;
            }
            FadeStartedAt = Time.Time;
            // Held in a local so the fade reads and writes the same group throughout.
            var group = _group;
            var fade = World.Tweens.To(() => group?.Alpha ?? 1f, a =>
            {
                if (group is not null) group.Alpha = a;
            }, 0f, FADE_DURATION);
            fade.OnComplete(() =>
            {
                // The canvas is hidden before the unload is requested, so it does not linger while
                // the scene is being removed.
                _canvas?.SetActive(false);
                World.SceneManager.UnloadSceneAsync(SPLASH_BUILD_INDEX);
            });
            await fade.Completion;
        }
        catch (Exception e)
        {
            Log.Error($"Splash fade failed: {e}");
        }
    }
}
