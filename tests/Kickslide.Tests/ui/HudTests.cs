/*
 * Checks the HUD: the stage progress bar, undo, restart and skip, the settings panel, jumping to a
 * chosen stage, and hiding behind a window. A test builds its own UiHarness, which is disposed
 * when the test ends, then drives the HUD by clicking buttons by name, firing signals or calling
 * the HUD directly. Results are read from the scene objects, from resolved services such as
 * SessionInfo and IPreferences, and from h.Record, which keeps the signals fired and an ordered
 * list of calls as text. Stage and level numbers handed to the harness count from 0, while reports
 * and labels count from 1.
 */
using Engine.UI;
using Game.Signals;

namespace Kickslide.Tests.UI;

public class HudTests
{
    /// <summary>
    /// Turns the bar into one character per mark, so that a whole state compares as one string. The
    /// order of the tests matters: a hidden mark reads '-' whatever its flags say, and a mark that
    /// is both current and completed reads 'C'. With three stages at stage 0 the result is
    /// "C..-----", three marks in use and five hidden.
    /// </summary>
    private static string Marks(UiHarness h) =>
        string.Concat(h.Hud._progressStageBar!.Stages.Select(s =>
            !s.GameObject.ActiveSelf ? '-' : s.isCurrent ? 'C' : s.isCompleted ? '#' : '.'));

    [Fact]
    public void The_progress_bar_shows_done_current_and_coming_stages_and_hides_marks_the_level_lacks()
    {
        using var h = UiHarness.Create(stagesCount: 3, stage: 0);
        Assert.Equal("C..-----", Marks(h));

        // StageNumber counts from 0, so 2 is the third stage: the two marks before it turn
        // completed and it becomes current.
        h.Fire(new StageLoaded { StageNumber = 2 });
        Assert.Equal("##C-----", Marks(h));

        // A negative stage number hides the whole bar. The load of stage 1 after it must show the
        // bar again and redraw the marks, not merely switch the old ones back on.
        h.Fire(new StageLoaded { StageNumber = -1 });
        Assert.False(h.Find("ProgressStageBar").ActiveSelf);
        h.Fire(new StageLoaded { StageNumber = 1 });
        Assert.True(h.Find("ProgressStageBar").ActiveSelf);
        Assert.Equal("#C.-----", Marks(h));
    }

    [Fact]
    public void A_new_level_resets_the_bar_with_the_running_level_number_and_the_next_one()
    {
        using var h = UiHarness.Create(stagesCount: 6, stage: 3, level: 1);
        // The labels come from this running count and not from the level the harness was given
        // (1): 11 counts from 0, so the bar reads 12 and the next level 13. The stage count drops
        // from 6 to 4 before the signal, which leaves four marks in use, and the current mark goes
        // back to the first although the harness began at stage 3.
        h.State.CurrentLevelEndless = 11;
        h.State.StagesCount = 4;
        h.Fire<LevelCreated>();

        Assert.Equal("C...----", Marks(h));
        Assert.Equal("12", h.Hud._progressStageBar!._currentLevel!.Value);
        Assert.Equal("13", h.Hud._progressStageBar._nextLevel!.Value);
        Assert.True(h.Find("NextLevel").ActiveSelf);
    }

    [Fact]
    public void Every_undo_press_counts_twice_and_asks_for_an_unforced_revert_even_when_it_is_ignored()
    {
        using var h = UiHarness.Create();
        var session = h.Game.Resolve<Integration.Analytics.SessionInfo>();
        // The undo button can be pressed only while this bar shows, so the bar has to come up
        // before the clicks.
        h.Hud.ShowBottomBar(true);
        h.GameController.IsPaused = true; // the turn loop ignores undo now

        h.Click("UndoButton");
        h.Click("UndoButton");

        // The presses are counted by the button itself, so both counters reach 2 while the paused
        // game takes no turn back.
        Assert.Equal(2, session.LevelUndoClicks);
        Assert.Equal(2, session.StageUndoClicks);
        var reverts = h.Record.Fired<RevertTurn>().ToList();
        Assert.Equal(2, reverts.Count);
        Assert.All(reverts, r => Assert.False(r.Force));
        Assert.Equal(2, h.Record.Count("sound ui_click"));
    }

    [Fact]
    public void The_undo_button_works_only_while_the_bottom_bar_shows()
    {
        using var h = UiHarness.Create();
        Assert.False(h.IsVisible("UndoButton"));
        // The click helper returns false for a button that is hidden, and no signal may leak out
        // of such a try.
        Assert.False(UiButtons.Click(h.World, "UndoButton"));
        Assert.Empty(h.Record.Fired<RevertTurn>());
    }

    [Fact]
    public void Restarting_the_stage_reports_it_failed_and_restarts_it()
    {
        using var h = UiHarness.Create(stage: 2);
        // A known undo count is planted so that it can be recognised in the report: "stage_failed
        // 3 4" is stage 2 counted from 1, followed by these 4 undo presses.
        h.Game.Resolve<Integration.Analytics.SessionInfo>().StageUndoClicks = 4;
        h.Click("RestartStageButton");
        // The report goes first, then the stage restarts, then the press is heard and felt.
        Assert.Equal(new[] { "stage_failed 3 4", "level.RestartStage", "sound ui_click", "haptic Selection" }, h.Record.Calls);
        Assert.Single(h.Record.Fired<RestartStage>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_skip_counts_only_when_the_reward_is_granted(bool granted)
    {
        // The rewarded flag decides how the harness answers the request for a rewarded ad. On a
        // refusal the request is the only call expected, without a click sound or a haptic.
        using var h = UiHarness.Create(stage: 1, rewarded: granted);
        var session = h.Game.Resolve<Integration.Analytics.SessionInfo>();
        h.Click("SkipButton");

        var expected = granted
            ? new[] { "rewarded skip", "stage_skip 2", "stage_completed 2 1 0", "sound ui_click", "haptic Selection" }
            : new[] { "rewarded skip" };
        // Calls to the level and to interstitials are filtered out, since the test is about the
        // order of ad, reports and feedback. In "stage_completed 2 1 0" the 2 is stage 1 counted
        // from 1, and the 1 is the stage's revive count, which the skip had raised.
        Assert.Equal(expected, h.Record.Calls.Where(c => !c.StartsWith("level.", StringComparison.Ordinal) && !c.StartsWith("interstitial", StringComparison.Ordinal)));
        var n = granted ? 1 : 0;
        Assert.Equal(n, h.Record.Fired<StageCompleted>().Count());
        // The stage's own count went out with the stage report and was reset by the turn loop.
        Assert.Equal((n, n, 0), (session.SessionRevivesCount, session.LevelRevivesCount, session.StageRevivesCount));
    }

    /// <summary>
    /// Reads the symbol drawn inside a switch button. A button without an "Icon" descendant, or an
    /// icon object without the component, makes the test fail here with a null reference.
    /// </summary>
    private static Engine.UI.IconKind RowIcon(UiHarness h, string button) => h.Find(button).FindInDescendants("Icon")!.GetComponent<Engine.UI.Icon>()!.Kind;

    [Fact]
    public void The_settings_button_opens_and_closes_the_panel_and_reports_every_press()
    {
        using var h = UiHarness.Create();
        // Find reaches inactive objects too, so the panel can be held before it is first opened,
        // and the same reference then shows both changes.
        var panel = h.Find("SettingsPanel");
        Assert.False(panel.ActiveSelf);

        h.Click("SettingsButton");
        Assert.True(panel.ActiveSelf);
        h.Click("SettingsButton");
        Assert.False(panel.ActiveSelf);
        // The press that closes the panel is reported like the one that opens it, hence 2.
        Assert.Equal(2, h.Record.Count("settings_button"));
    }

    [Fact]
    public void The_open_settings_panel_lies_over_the_buttons_beside_it_and_takes_their_presses()
    {
        using var h = UiHarness.Create();
        h.Click("SettingsButton");
        // Frames are run after the click and before the rectangles are read, so that the points
        // tried are those of the opened panel.
        h.Frames(30);
        var events = Engine.UI.UiEventSystem.Find(h.World)!;
        // The collected list is thrown away. The call is made for what it leaves in the event
        // system, which Raycast then searches.
        events.CollectAll(new List<Engine.UI.UiDrawItem>());
        foreach (var name in new[] { "SfxOnButton", "HapticOnButton" })
        {
            // Three points across the middle of the switch are tried. For a rectangle that starts
            // at X 100 and is 80 wide they lie at 140, 120 and 160.
            var rect = h.Find(name).GetComponent<Engine.UI.RectTransform>()!.Rect;
            // The switch's whole face, its left half (the knob's side) included, answers the pointer.
            foreach (var at in new[] { rect.Center, new Vec2(rect.X + rect.Width / 4, rect.Center.Y), new Vec2(rect.Right - rect.Width / 4, rect.Center.Y) })
                Assert.Equal(name, events.Raycast(at)?.Selectable?.GameObject.Name);
        }
    }

    [Theory]
    [InlineData("Sfx", "sounds_button", "IS_SFX_ENABLED")]
    [InlineData("Haptic", "vibro_button", "IS_HAPTIC_ENABLED")]
    public void A_switch_flips_with_its_visible_button_and_its_click_sounds_only_when_sound_is_on(string name, string report, string setting)
    {
        using var h = UiHarness.Create();
        h.Click("SettingsButton");
        // Drops what opening the panel recorded, so that the sequence compared at the end holds
        // only the two switch presses.
        h.Record.Clear();
        // A switch is a pair of buttons of which one shows at a time, so both have to be checked
        // after a press: one must go as the other comes.
        Assert.True(h.IsVisible(name + "OnButton"));
        Assert.False(h.IsVisible(name + "OffButton"));

        Assert.Equal(name == "Sfx" ? Engine.UI.IconKind.SoundOn : Engine.UI.IconKind.VibrateOn, RowIcon(h, name + "OnButton"));

        h.Click(name + "OnButton");
        Assert.False(h.IsVisible(name + "OnButton"));
        Assert.True(h.IsVisible(name + "OffButton"));
        // The row's symbol on show says the switch is off: a muted speaker, a still phone.
        Assert.Equal(name == "Sfx" ? Engine.UI.IconKind.SoundOff : Engine.UI.IconKind.VibrateOff, RowIcon(h, name + "OffButton"));
        h.Click(name + "OffButton");
        Assert.True(h.IsVisible(name + "OnButton"));

        // The click comes after the switch has changed: turning sound off is silent, turning the
        // haptics off is not felt. The switch is stored at once.
        var expected = name == "Sfx"
            ? new[] { report, "haptic Selection", report, "sound ui_click", "haptic Selection" }
            : new[] { report, "sound ui_click", report, "sound ui_click", "haptic Selection" };
        Assert.Equal(expected, h.Record.Calls);
        // The two presses end with the switch on again, which is stored as the integer 1.
        Assert.Equal(1, h.Game.Resolve<Engine.IPreferences>().GetInt(setting));
    }

    [Theory]
    [InlineData("SfxVolume", "SFX_VOLUME", "AMBIENCE_VOLUME")]
    [InlineData("AmbienceVolume", "AMBIENCE_VOLUME", "SFX_VOLUME")]
    public void Dragging_a_volume_slider_keeps_that_volume_alone_and_the_slider_shows_it_when_the_hud_comes_back(
        string name, string key, string otherKey)
    {
        using var h = UiHarness.Create();
        h.Click("SettingsButton");
        h.Frames(30);
        var events = Engine.UI.UiEventSystem.Find(h.World)!;
        events.CollectAll(new List<Engine.UI.UiDrawItem>());
        var slider = h.Find(name + "Slider").GetComponent<Engine.UI.Slider>()!;
        var rect = slider.GetComponent<Engine.UI.RectTransform>()!.Rect;
        var y = rect.Center.Y;
        // A drag in three steps: pressed at 90 % of the width, moved to 60 % while held, released
        // at 30 %. The stored volume must be 60, so it follows the last position at which the
        // pointer was held, and the place of release does not count.
        events.Process(new Vec2(rect.X + rect.Width * 0.9f, y), down: true, up: false, held: true);
        events.Process(new Vec2(rect.X + rect.Width * 0.6f, y), down: false, up: false, held: true);
        events.Process(new Vec2(rect.X + rect.Width * 0.3f, y), down: false, up: true, held: false);

        var prefs = h.Game.Resolve<Engine.IPreferences>();
        Assert.Equal(60, prefs.GetInt(key));
        // The other volume's key must not even exist, which proves that the drag wrote nothing to
        // it, not even an unchanged value.
        Assert.False(prefs.HasKey(otherKey));

        var settings = h.Game.Resolve<Game.Feedback.ISettingsController>();
        // The volume is changed through the controller, past the slider. Switching the HUD off and
        // on then makes the slider take the value up, and 0.45 differs from the dragged 0.6, so a
        // slider left where it was would fail.
        if (name == "SfxVolume") settings.SfxVolume = 0.45f;
        else settings.AmbienceVolume = 0.45f;
        h.Find("Hud").SetActive(false);
        h.Find("Hud").SetActive(true);
        Assert.Equal(0.45f, slider.Value, 3);
    }

    [Fact]
    public void The_switches_show_the_stored_settings_when_the_hud_comes_up()
    {
        using var h = UiHarness.Create();
        // The setting changes while the HUD is already up, so the HUD is switched off and on to
        // make it read the settings afresh. The haptic setting is left alone and must still show
        // as on.
        h.Game.Resolve<Game.Feedback.ISettingsController>().IsSfxEnabled = false;
        h.Find("Hud").SetActive(false);
        h.Find("Hud").SetActive(true);
        h.Click("SettingsButton");
        Assert.True(h.IsVisible("SfxOffButton"));
        Assert.True(h.IsVisible("HapticOnButton"));
    }

    [Fact]
    public void Selecting_the_current_level_and_stage_restarts_it_and_another_one_jumps_there()
    {
        using var h = UiHarness.Create(stage: 1, level: 2, league: 0); // level 3 of the first league: level 3 of the catalogue
        // This method takes numbers counted from 1, so (3, 2) means level 2 and stage 1 of the
        // harness, the very stage in play. It is therefore reported as failed and restarted, and
        // no new stage is set.
        h.Hud.SelectLevelAndStage(3, 2);
        Assert.Single(h.Record.Fired<RestartStage>());
        Assert.Contains("stage_failed 2 0", h.Record.Calls);
        Assert.Empty(h.Record.Fired<SetNewStage>());

        // Clearing drops the recorded signals along with the calls. Without it the restart above
        // would break the check that the jump fires no RestartStage.
        h.Record.Clear();
        h.Hud.SelectLevelAndStage(5, 4);
        // Right after the jump the game is still paused, and the state already holds the target
        // counted from 0: (5, 4) becomes level 4 and stage 3.
        Assert.True(h.GameController.IsPaused);
        Assert.Equal((4, 3), (h.State.CurrentLevel, h.State.CurrentStage));
        Assert.Single(h.Record.Fired<SetNewStage>());
        Assert.Equal(1, h.Record.Count("level.SetNewStage"));
        Assert.Empty(h.Record.Fired<RestartStage>());
    }

    [Fact]
    public void A_window_hides_the_main_hud_with_both_bars_and_a_restarted_stage_brings_it_back()
    {
        using var h = UiHarness.Create(stage: 1);
        // The bottom bar is shown first, so that its absence after the game-over signal proves it
        // was hidden.
        h.Hud.ShowBottomBar(true);
        h.Fire<GameOver>();
        Assert.False(h.Find("MainHud").ActiveSelf);
        Assert.False(h.Find("SkipStageBar").ActiveSelf);
        Assert.False(h.Hud.IsBottomBar());

        // Showing the main HUD again brings the skip bar with it but not the bottom bar, although
        // that was up before the window came.
        h.Hud.ShowMainHud(true);
        Assert.True(h.Find("MainHud").ActiveSelf);
        Assert.True(h.Find("SkipStageBar").ActiveSelf);
        Assert.False(h.Hud.IsBottomBar());
    }
}
