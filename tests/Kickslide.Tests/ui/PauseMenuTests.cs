/*
 * Checks the pause menu with keyboard, clicks and gamepad: how it opens and closes, what its
 * entries do, and where focus goes. Setup installs the shortcuts on a fake keyboard, Press sends a
 * key for one frame, and Menu fetches the window to look at. The tests also watch World.Suspended
 * and the app lifecycle, which show whether the game is held still. Escape closes what is open
 * before it opens the menu, and several tests rely on that order.
 */
using Engine.AppLifecycle;
using Engine.Container;
using Engine.Input;
using Engine.UI;
using Game.Signals;
using Game.UI;
using Kickslide.App;

namespace Kickslide.Tests.UI;

// Development builds bring up the debug console, which attaches the one shared DebugOptions.
[Collection("DebugOptions")]
public class PauseMenuTests
{
    /// <summary>
    /// Both questions read the same set, so the key put in by Press is new and held at once for the
    /// frame that is run.
    /// </summary>
    private sealed class Keys : IKeyboardSource
    {
        public readonly HashSet<Key> Pressed = new();
        public bool WasPressed(Key key) => Pressed.Contains(key);
        public bool IsDown(Key key) => Pressed.Contains(key);
    }

    /// <summary>
    /// The keyboard is in place before the shortcuts are installed. The caller owns the harness and
    /// has to dispose it.
    /// </summary>
    private static (UiHarness H, Keys Keys) Setup()
    {
        var h = UiHarness.Create(stage: 1);
        var keys = new Keys();
        h.World.Input.Keyboard = keys;
        KeyShortcuts.Install(h.World);
        return (h, keys);
    }

    private static void Press(UiHarness h, Keys keys, Key key)
    {
        keys.Pressed.Add(key);
        h.Frames(1);
        keys.Pressed.Clear();
    }

    private static PauseMenu Menu(UiHarness h) => h.Ui.GetWindow<PauseMenu>()!;

    [Fact]
    public void Escape_opens_the_menu_over_play_holding_the_game_still_and_closes_it_again()
    {
        var (h, keys) = Setup();
        using var _ = h;
        var lifecycle = h.Game.Resolve<IAppLifecycle>();
        Press(h, keys, Key.Escape);
        Assert.True(Menu(h).IsActive);
        // The world is suspended, yet the frames run by Press still handle keys, or the second
        // Escape could not close the menu.
        Assert.True(h.World.Suspended);
        Assert.True(lifecycle.IsPaused);
        // The league map and the piece cards are the interface's own: both entries are offered.
        Assert.True(h.IsVisible("LeagueMapButton"));
        Assert.True(h.IsVisible("PieceCardsButton"));
        // The menu opens with the focus on its resume entry, the place from which the arrow keys
        // start.
        Assert.Equal("ResumeButton", UiFocus.Find(h.World)!.Focused?.GameObject.Name);

        // Under the menu the HUD's keys are out of reach: R does not restart through it.
        Press(h, keys, Key.R);
        Assert.Empty(h.Record.Fired<RestartStage>());

        Press(h, keys, Key.Escape);
        Assert.False(Menu(h).IsActive);
        Assert.False(h.World.Suspended);
        Assert.False(lifecycle.IsPaused);
    }

    [Fact]
    public void Each_entry_closes_the_menu_then_does_its_work()
    {
        var (h, keys) = Setup();
        using var _ = h;
        // Each entry is paired with a check of its effect. The checks are functions because they
        // must run after the click, not when the list is built.
        var cases = new (string Button, Func<bool> Done)[]
        {
            ("MenuRestartButton", () => h.Record.Fired<RestartStage>().Count() == 1),
            ("LeagueMapButton", () => h.Ui.GetWindow<LeagueMapWindow>()!.IsActive),
            // The first card opens.
            ("PieceCardsButton", () => h.Ui.PieceCards?.OpenCard == PieceKind.Kicker),
            ("MenuSettingsButton", () => h.Hud.IsSettingsOpened),
            ("QuitButton", () => h.World.QuitRequested),
        };
        // One harness serves every entry, so each pass first clears what the last one left open.
        // After the league map, for example, one Escape closes the map and a second one opens the
        // menu.
        foreach (var (button, done) in cases)
        {
            // Escape closes the panel, the map or a piece card first
            if (h.Hud.IsSettingsOpened || h.Ui.GetWindow<LeagueMapWindow>()!.IsActive) Press(h, keys, Key.Escape);
            if (h.Ui.PieceCards?.OpenCard is not null) Press(h, keys, Key.Escape);
            Press(h, keys, Key.Escape);
            Assert.True(Menu(h).IsActive, button);
            h.Click(button);
            Assert.False(Menu(h).IsActive, button);
            // The menu's own hold ends with it (the map pauses play in its own way until closed).
            if (button != "LeagueMapButton") Assert.False(h.World.Suspended, button);
            // Checked last, when the menu has already closed, so the effect has to outlive the
            // menu that started it.
            Assert.True(done(), button);
        }
    }

    [Fact]
    public void The_keyboard_alone_reaches_an_entry_and_presses_it()
    {
        var (h, keys) = Setup();
        using var _ = h;
        Press(h, keys, Key.Escape);
        // From the resume entry, two steps down reach the league map entry, which Enter then
        // presses.
        Press(h, keys, Key.Down);
        Press(h, keys, Key.Down);
        Press(h, keys, Key.Enter);
        Assert.True(h.Ui.GetWindow<LeagueMapWindow>()!.IsActive);
        Press(h, keys, Key.Escape); // and Escape closes the map again, back to play
        Assert.False(h.Ui.GetWindow<LeagueMapWindow>()!.IsActive);
        Assert.False(h.World.Suspended);
    }

    [Fact]
    public void The_open_settings_panel_holds_the_focus_and_the_swipes_and_escape_closes_it()
    {
        var (h, keys) = Setup();
        using var _ = h;
        var capture = h.World.Input.PointerCapture!;
        Assert.False(capture.TakesSwipes);
        Press(h, keys, Key.O);
        // One more frame after the key, so that focus and swipe capture can take up the opened
        // panel before they are read.
        h.Frames(1);
        Assert.True(h.Hud.IsSettingsOpened);
        Assert.True(capture.TakesSwipes);
        var focus = UiFocus.Find(h.World)!;
        // Only the panel's own controls can be reached, so focus cannot wander to the HUD behind
        // it. Both switches are on, which is why their On buttons are the ones listed.
        Assert.Equal(new[] { "SfxOnButton", "HapticOnButton", "SfxVolumeSlider", "AmbienceVolumeSlider" }, focus.Reachable.Select(b => b.GameObject.Name));

        // The arrows reach the effects slider; there Left and Right move its value a step, kept as the
        // volume, and the ambience is left alone.
        Press(h, keys, Key.Down);
        Press(h, keys, Key.Down);
        Assert.Equal("SfxVolumeSlider", focus.Focused?.GameObject.Name);
        // Three steps left and one right make two steps down in all, which ends at 80. The focus
        // must still be on the slider afterwards, as Left and Right change its value and do not
        // move on.
        Press(h, keys, Key.Left);
        Press(h, keys, Key.Left);
        Press(h, keys, Key.Left);
        Press(h, keys, Key.Right);
        var prefs = h.Game.Resolve<Engine.IPreferences>();
        Assert.Equal(80, prefs.GetInt("SFX_VOLUME"));
        Assert.False(prefs.HasKey("AMBIENCE_VOLUME"));
        Assert.Equal("SfxVolumeSlider", focus.Focused?.GameObject.Name);
        Press(h, keys, Key.Escape);
        h.Frames(1);
        Assert.False(h.Hud.IsSettingsOpened);
        Assert.False(capture.TakesSwipes);
        Assert.False(Menu(h).IsActive); // the Escape closed the panel, it did not open the menu
    }

    /// <summary>
    /// The pad tells only which buttons are held, with no question for a new press. Its stick rests
    /// at zero, so nothing but the buttons can act.
    /// </summary>
    private sealed class Pad : IGamepadSource
    {
        public bool IsConnected { get; set; }
        public readonly HashSet<PadButton> Down = new();
        public Vec2 LeftStick => Vec2.Zero;
        public bool IsDown(PadButton button) => Down.Contains(button);
    }

    [Fact]
    public void The_pad_opens_the_menu_undoes_and_hints_and_the_captions_name_its_buttons_while_it_is_plugged_in()
    {
        var (h, _) = Setup();
        using var __ = h;
        var pad = new Pad();
        h.World.Input.Gamepad.Device = pad;
        // The undo button needs its bar on show for the X press further down to reach it.
        h.Hud.ShowBottomBar(true);
        h.Frames(1);
        var undo = h.Find("UndoButton").GetComponent<KeyCaption>()!;
        // The device is already assigned but not connected, so the caption still names the key
        // alone.
        Assert.Equal("Z", undo.Shown);

        pad.IsConnected = true;
        h.Frames(1);
        Assert.Equal("Z / X", undo.Shown);
        // Holds a button for one frame and releases it for another. The second frame is needed
        // because the pad reports only held buttons: a release has to be seen before the next
        // press can count as new.
        void Tap(PadButton b)
        {
            pad.Down.Add(b);
            h.Frames(1);
            pad.Down.Remove(b);
            h.Frames(1);
        }
        Tap(PadButton.X);
        Assert.Single(h.Record.Fired<RevertTurn>());
        Tap(PadButton.Start);
        Assert.True(Menu(h).IsActive);
        // B closes the menu that Start opened, as Escape does on the keyboard.
        Tap(PadButton.B);
        Assert.False(Menu(h).IsActive);

        // The caption follows the connection and not the device object, so unplugging takes the
        // pad's button out of it again.
        pad.IsConnected = false;
        h.Frames(1);
        Assert.Equal("Z", undo.Shown);
    }
}
