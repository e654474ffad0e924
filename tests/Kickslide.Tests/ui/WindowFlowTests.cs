/*
 * Drives the interface through whole flows (losing, reviving, winning, pausing) and checks which
 * windows, buttons and bars end up showing. Each test builds its own UiHarness, fires game signals
 * into it, advances time with Frames and presses buttons with Click. The outcome is read from the
 * scene objects and from h.Record, which logs outgoing calls and fired signals in order. Frames
 * are counted at 60 to the second, so the frame numbers are tied to the window's delay and
 * countdown. The round-trip tests also have the recorder answer requests, so that a flow gets all
 * the way back to play.
 */
using Engine.UI;
using Game.Signals;
using Game.UI;

namespace Kickslide.Tests.UI;

public class WindowFlowTests
{
    [Fact]
    public void Binding_the_ui_scene_replays_the_level_start_it_missed()
    {
        using var h = UiHarness.Create(stagesCount: 4, stage: 0, level: 2);

        Assert.Equal(new[] { "StartWindow", "VictoryWindow", "FailWindow", "LeagueMapWindow", "ShelfWindow", "PauseMenu" }, h.Ui.Windows.Select(w => w.GetType().Name));
        Assert.All(h.Ui.Windows, w => Assert.False(w.IsActive));
        Assert.True(h.Find("MainHud").ActiveInHierarchy);
        Assert.True(h.Find("SkipStageBar").ActiveInHierarchy);
        Assert.False(h.Hud.IsBottomBar());
        // Levels are counted from zero but shown from one, so level 2 reads "3".
        Assert.Equal("3", h.Find("CurrentLevel").FindChild("Number")!.GetComponent<Engine.UI.Text>()!.Value);
        // The interface canvas must be tied to the camera of the game scene, the very same
        // instance, although the two live in different scenes.
        Assert.Same(h.World.GetScene("GameScene")!.FindComponent<Engine.Camera>(),
            h.World.GetScene(UiController.UI_SCENE)!.RootObjects[0].GetComponent<Engine.UI.Canvas>()!.WorldCamera);
    }

    /// <summary>
    /// The share is the zero-based stage over the stage count, without decimals: 1 of 3 is 33.3 and
    /// reads "33%". Losing on the last of six stages therefore reads "83%", not "100%".
    /// </summary>
    [Theory]
    [InlineData(0, 5, "0%")]
    [InlineData(2, 5, "40%")]
    [InlineData(1, 3, "33%")]
    [InlineData(5, 6, "83%")]
    public void The_fail_window_shows_how_far_into_the_level_the_stage_was(int stage, int count, string shown)
    {
        using var h = UiHarness.Create(stagesCount: count, stage: stage);
        h.Fire<GameOver>();
        Assert.Equal(shown, h.Fail._progressPercent!.Value);
    }

    [Fact]
    public void Losing_the_first_stage_offers_only_the_restart_buttons_and_waits()
    {
        using var h = UiHarness.Create(stage: 0);
        h.Fire<GameOver>();

        Assert.True(h.Fail.IsActive);
        Assert.True(h.IsVisible("RestartButton"));
        Assert.True(h.IsVisible("FreeRestartButton"));
        Assert.False(h.IsVisible("ReviveButton"));
        Assert.False(h.Find("CountdownTimer").ActiveInHierarchy);
        // The whole log is compared, so an extra call at this point, such as an interstitial
        // request, would also fail the test.
        Assert.Equal(new[] { "stage_failed 1 0", "sound fail" }, h.Record.Calls);
        Assert.False(h.Find("MainHud").ActiveInHierarchy);

        // Ten seconds is well past the length of the countdown on later stages, so an automatic
        // restart would have shown up by now.
        h.Frames(60 * 10);
        Assert.Empty(h.Record.Fired<RestartLevel>());

        h.Click("FreeRestartButton");
        Assert.Single(h.Record.Fired<RestartLevel>());
        Assert.Equal(1, h.Record.Count("level.RestartLevel"));
    }

    [Fact]
    public void The_fail_window_opens_at_once_but_shows_and_takes_presses_only_once_the_defeat_has_played()
    {
        using var h = UiHarness.Create(stage: 0);
        h.Fire<GameOver>();
        var group = h.Fail.GameObject.GetComponent<CanvasGroup>()!;
        var restart = UiButtons.FindActive(h.World, "RestartButton")!;

        // 0.8 s of defeat: the flow is in its failed state, the picture is still the board.
        Assert.True(h.Fail.IsActive);
        // The 0.8 s wait is 48 frames. After 44 the window must still be unseen and deaf to
        // presses; at 60 it takes presses, and by 72 it is fully opaque.
        h.Frames(44);
        Assert.Equal(0f, group.Alpha);
        Assert.False(restart.IsInteractable, "a press on the unseen window would restart the level");

        h.Frames(16);
        Assert.True(restart.IsInteractable);
        h.Frames(12);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_window_hidden_during_its_wait_does_not_show_when_reopened_later_without_its_wait()
    {
        using var h = UiHarness.Create(stage: 1);
        h.Fire<GameOver>();
        h.Frames(20);
        // Loading a stage closes the fail window 20 frames in, while its 48-frame wait is still
        // running.
        h.Fire(new StageLoaded { StageNumber = 1 });
        Assert.False(h.Fail.IsActive);

        // The wait of the first opening must not cut short the wait of the second.
        h.Fire<GameOver>();
        // A wait left over from the first opening would end 28 frames after the second, so at 30
        // frames it would already have shown the window. The second wait ends at 48, which the 60
        // further frames cover.
        h.Frames(30);
        Assert.Equal(0f, h.Fail.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        h.Frames(60);
        Assert.Equal(1f, h.Fail.GameObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void The_countdown_reads_each_second_once_shows_the_free_restart_at_three_and_restarts_the_level_once()
    {
        using var h = UiHarness.Create(stagesCount: 5, stage: 2);
        var readings = new List<int>();
        h.Fire<GameOver>();
        h.Frames(1); // the window subscribes on its first frame; count from there
        h.Fail._countdownTimer!.OnCountdownTick += readings.Add;

        // Past the first stage the window opens with the revive offer alone; the free restart
        // joins it later, and the plain restart button stays hidden.
        Assert.True(h.IsVisible("ReviveButton"));
        Assert.False(h.IsVisible("RestartButton"));
        Assert.False(h.IsVisible("FreeRestartButton"));

        // Minus one stands for "not seen yet", so that only the first frame showing the button is
        // kept.
        var freeShownAt = -1;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            h.Frames(1);
            if (freeShownAt < 0 && h.IsVisible("FreeRestartButton")) freeShownAt = frame;
        }

        // Ticks run on to -1 while the label checked below stays at "0", so code listening to the
        // tick must expect a negative reading.
        Assert.Equal(new[] { 3, 2, 1, 0, -1 }, readings);
        Assert.InRange(freeShownAt, 55, 65); // about a second after opening
        Assert.False(h.IsVisible("RestartButton"));
        // Eight seconds outlast the countdown, so a second restart fired after its end would be
        // counted here.
        Assert.Single(h.Record.Fired<RestartLevel>());
        Assert.Equal("0", h.Find("Seconds").GetComponent<Engine.UI.Text>()!.Value);
        Assert.Equal(0f, h.Find("CountdownTimer").GetComponent<Engine.UI.Slider>()!.Value, 2);
    }

    [Fact]
    public void A_revive_with_reward_restarts_the_stage_and_one_without_changes_nothing()
    {
        using var h = UiHarness.Create(stage: 1);
        h.Fire<GameOver>();
        // Sixty frames take the window past its 48-frame wait; before that its buttons ignore
        // presses.
        h.Frames(60);
        var left = h.Fail._countdownTimer!.TimeLeft;

        h.Click("ReviveButton");
        // Skipping two passes over what the loss itself logged, the failed stage and its sound.
        // Only the request for the rewarded video is left, and as no reward is granted, no restart
        // follows.
        Assert.Equal(new[] { "rewarded revive" }, h.Record.Calls.Skip(2));
        Assert.Empty(h.Record.Fired<Game.Signals.RestartStage>());
        Assert.True(h.Fail.IsActive);
        h.Frames(1);
        Assert.True(h.Fail._countdownTimer.TimeLeft < left, "the countdown goes on");

        // The reward is granted only from here on, so the same button now leads to exactly one
        // stage restart.
        h.Record.RewardGranted = true;
        h.Click("ReviveButton");
        Assert.Single(h.Record.Fired<Game.Signals.RestartStage>());
        Assert.Equal(1, h.Record.Count("level.RestartStage"));
    }

    [Fact]
    public void A_stage_load_hides_the_fail_window_but_not_the_victory_window()
    {
        using var h = UiHarness.Create(stage: 1);
        h.Fire<GameOver>();
        h.Fire(new StageLoaded { StageNumber = 1 });
        Assert.False(h.Fail.IsActive);

        h.Fire<LevelCompleted>();
        Assert.True(h.Victory.IsActive);
        // The victory window has to outlast a stage load; it is the creation of a level that
        // closes it and brings the HUD back.
        h.Fire(new StageLoaded { StageNumber = 0 });
        Assert.True(h.Victory.IsActive);

        h.Fire<LevelCreated>();
        Assert.False(h.Victory.IsActive);
        Assert.True(h.Find("MainHud").ActiveInHierarchy);
    }

    [Fact]
    public void Winning_a_level_asks_for_an_interstitial_then_shows_the_level_number_and_confetti()
    {
        using var h = UiHarness.Create(level: 6);
        h.Fire<LevelCompleted>();

        // The turn loop reports the level and cheers first; then the interface asks for the interstitial.
        Assert.Equal(new[] { "level_completed 0 0 0", "sound win", "interstitial after_level_end" }, h.Record.Calls.Take(3));
        Assert.True(h.Victory.IsActive);
        // Level 6 counted from zero is shown as 7.
        Assert.Equal("lvl 7", h.Victory._level!.Value);
        // Inactive children are included so that the count of three covers effects that are
        // switched off too; the next check then requires them to be playing.
        var effects = h.Find("WinEffect").GetComponentsInChildren<Engine.ParticleEffect>(includeInactive: true);
        Assert.Equal(3, effects.Count);
        Assert.All(effects, e => Assert.True(e.IsPlaying));
        Assert.False(h.Find("MainHud").ActiveInHierarchy);
        Assert.False(h.Find("SkipStageBar").ActiveInHierarchy);
        Assert.False(h.Find("TutorialContainer").ActiveSelf);

        h.Click("ContinueButton");
        Assert.Single(h.Record.Fired<LoadNextLevel>());
        Assert.Equal(1, h.Record.Count("level.LoadNextLevel"));
    }

    [Fact]
    public void Pausing_while_a_window_is_open_leaves_the_buttons_bar_alone()
    {
        using var h = UiHarness.Create();
        var bar = h.Find("SkipStageBar");

        h.Fire(new GamePaused { IsPaused = true });
        Assert.False(bar.ActiveSelf);
        h.Fire(new GamePaused { IsPaused = false });
        Assert.True(bar.ActiveSelf);

        // Ending a pause normally brings the bar back, as just checked. With the victory window
        // open the same signal must leave it hidden, or the bar would appear alongside the window.
        h.Fire<LevelCompleted>();
        h.Fire(new GamePaused { IsPaused = false });
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void Opening_a_window_hides_every_other_one_including_the_start_window()
    {
        using var h = UiHarness.Create();
        // These windows are shown directly, not through Open, which leaves it to the Open call
        // below to take them down.
        h.Start.Show();
        h.Victory.Show();

        var fail = h.Ui.Open<FailWindow>();

        Assert.Same(h.Fail, fail);
        Assert.True(h.Fail.IsActive);
        Assert.False(h.Start.IsActive);
        Assert.False(h.Victory.IsActive);

        // A kind of window the interface does not have: nothing to show, and every window is hidden.
        Assert.Null(h.Ui.Open<NoSuchWindow>());
        Assert.All(h.Ui.Windows, w => Assert.False(w.IsActive));
    }

    /// <summary>
    /// Exists only as a type argument for Open: it meets the IWindow constraint but matches none of
    /// the windows in the scene.
    /// </summary>
    private sealed class NoSuchWindow : IWindow
    {
        public bool IsActive => false;
        public void Show() { }
        public void Hide() { }
    }

    [Fact]
    public void The_start_button_starts_the_game_and_hides_the_windows()
    {
        using var h = UiHarness.Create();
        h.Start.Show();
        h.Click("StartButton");
        Assert.Single(h.Record.Fired<GameStarted>());
        Assert.False(h.Start.IsActive);
    }
}

/// <summary>
/// Follows a lost or won level until play resumes, then lets time run on to catch timers that
/// should have stopped. Here the recorder answers the window's requests, which the tests above
/// leave unanswered.
/// </summary>
public class WindowFlowRoundTripTests
{
    /// <summary>Where the interface stands: which window is open (or "play"), and whether the main HUD shows.</summary>
    private static string Where(UiHarness h)
    {
        // Names are joined with a plus, so two windows open together give a text that matches no
        // expected value.
        var open = h.Ui.Windows.Where(w => w.IsActive).Select(w => w.GetType().Name).ToList();
        var hud = h.Find("MainHud").ActiveSelf ? "hud" : "no hud";
        return $"{(open.Count == 0 ? "play" : string.Join("+", open))}, {hud}";
    }

    [Theory]
    [InlineData(0, "RestartButton")]
    [InlineData(0, "FreeRestartButton")]
    [InlineData(3, "countdown")]
    public void A_lost_stage_goes_back_to_play_from_the_first_stage_by_a_restart_button_or_the_countdown(int stage, string how)
    {
        using var h = UiHarness.Create(stagesCount: 5, stage: stage);
        // Has to be on before the loss, so that the restart asked for later is answered and the
        // interface can return to play.
        h.Record.AnswerLikeTheLevelService = true;
        h.Fire<GameOver>();
        Assert.Equal("FailWindow, no hud", Where(h));

        // Six seconds let the countdown run out by itself; the button cases wait only one second,
        // enough for the window to start taking presses.
        if (how == "countdown") h.Frames(6 * 60);
        else
        {
            h.Frames(60);
            h.Click(how);
        }

        Assert.Equal("play, hud", Where(h));
        Assert.Single(h.Record.Fired<RestartLevel>());
        // Restarting the level goes back to the first stage, so the countdown case falls from
        // stage 3 to 0.
        Assert.Equal(0, h.State.CurrentStage);
        Assert.True(h.IsVisible("RestartStageButton"), "the buttons bar is back");
        // A countdown still running after the return to play would fire a second restart within
        // these six seconds.
        h.Frames(6 * 60);
        Assert.Single(h.Record.Fired<RestartLevel>());
    }

    [Fact]
    public void A_granted_revive_rebuilds_the_stage_and_plays_on_without_the_countdown()
    {
        using var h = UiHarness.Create(stagesCount: 5, stage: 2, rewarded: true);
        h.Record.AnswerLikeTheLevelService = true;
        h.Fire<GameOver>();
        h.Frames(90);
        h.Click("ReviveButton");

        Assert.Equal("play, hud", Where(h));
        // Unlike a level restart, a revive keeps the player on the stage that was lost.
        Assert.Equal(2, h.State.CurrentStage);
        // Long enough for the interrupted countdown to have expired, had the revive not stopped
        // it.
        h.Frames(6 * 60);
        Assert.Empty(h.Record.Fired<RestartLevel>());
    }

    [Fact]
    public void A_won_level_continues_into_the_next_one_with_its_number_on_the_bar()
    {
        using var h = UiHarness.Create(stagesCount: 4, stage: 3, level: 4);
        h.Record.AnswerLikeTheLevelService = true;
        h.Fire<LevelCompleted>();
        Assert.Equal("VictoryWindow, no hud", Where(h));
        Assert.Equal("lvl 5", h.Victory._level!.Value);

        h.Click("ContinueButton");

        Assert.Equal("play, hud", Where(h));
        // Level 4 was won as "lvl 5"; the next one is level 5 and reads "6".
        Assert.Equal("6", h.Hud._progressStageBar!._currentLevel!.Value);
        Assert.Single(h.Record.Fired<GameStarted>());
    }
}
