/*
 * Checks that keyboard shortcuts act as presses of the buttons on show. Setup puts a fake keyboard
 * into the harness's world and installs the shortcuts, Press holds a key for a single frame, and
 * the tests read the outcome from the recorded signals or from the buttons. The harness returned
 * by Setup belongs to the test, which must dispose it.
 */
using Engine.Input;
using Game.Signals;
using Kickslide.App;

namespace Kickslide.Tests.UI;

// Development builds bring up the debug console, which attaches the one shared DebugOptions.
[Collection("DebugOptions")]
public class KeyShortcutsTests
{
    /// <summary>
    /// One set answers both questions, so a key in it counts as held and as newly pressed on each
    /// frame until it is taken out.
    /// </summary>
    private sealed class Keys : IKeyboardSource
    {
        public readonly HashSet<Key> Pressed = new();
        public bool WasPressed(Key key) => Pressed.Contains(key);
        public bool IsDown(Key key) => Pressed.Contains(key);
    }

    private static void Press(UiHarness h, Keys keys, Key key)
    {
        keys.Pressed.Add(key);
        h.Frames(1);
        // The key has to go after its one frame, or the next frame run would read it as pressed
        // again.
        keys.Pressed.Clear();
    }

    private static (UiHarness, Keys) Setup(int stage = 1, bool development = false)
    {
        var h = UiHarness.Create(stage: stage, development: development);
        var keys = new Keys();
        h.World.Input.Keyboard = keys;
        KeyShortcuts.Install(h.World);
        return (h, keys);
    }

    [Fact]
    public void Z_and_backspace_press_undo_only_while_its_bar_shows()
    {
        var (h, keys) = Setup();
        using var _ = h;
        Press(h, keys, Key.Z);
        Assert.Empty(h.Record.Fired<RevertTurn>());

        h.Hud.ShowBottomBar(true);
        Press(h, keys, Key.Z);
        Press(h, keys, Key.Backspace);
        Assert.Equal(2, h.Record.Fired<RevertTurn>().Count());
        // The button's own click count rises with the keys, which shows that they go through the
        // button and do not fire the signal past it.
        Assert.Equal(2, h.Find("UndoButton").GetComponent<Engine.UI.Button>()!.ClickCount);
    }

    [Fact]
    public void R_presses_the_restart_button_that_shows_and_enter_continues()
    {
        var (h, keys) = Setup(stage: 2);
        using var _ = h;
        Press(h, keys, Key.R);
        Assert.Single(h.Record.Fired<RestartStage>());

        h.Fire<GameOver>();
        Press(h, keys, Key.R); // the fail window shows no restart button before the countdown reads 3
        Assert.Empty(h.Record.Fired<RestartLevel>());
        // Enter has nothing to press in the fail window, so it must not load a level.
        Press(h, keys, Key.Enter);
        Assert.Empty(h.Record.Fired<LoadNextLevel>());
        // Lets the countdown run to the point where the restart button shows. The same R key then
        // restarts the level, where during play it restarted the stage.
        h.Frames(70);
        Press(h, keys, Key.R);
        Assert.Single(h.Record.Fired<RestartLevel>());

        h.Fire<LevelCompleted>();
        Press(h, keys, Key.Enter);
        Assert.Single(h.Record.Fired<LoadNextLevel>());
    }

    [Fact]
    public void F1_opens_the_debug_console_in_development_builds_only()
    {
        var (dev, devKeys) = Setup(development: true);
        using (dev)
        {
            Press(dev, devKeys, Key.F1);
            Assert.True(dev.IsVisible("LevelStageGoButton"));
            // The same key closes the console again. This harness is disposed at the end of its
            // block, before the release one is created.
            Press(dev, devKeys, Key.F1);
            Assert.False(dev.IsVisible("LevelStageGoButton"));
        }
        var (release, keys) = Setup();
        using (release)
        {
            Press(release, keys, Key.F1);
            Assert.False(release.IsVisible("LevelStageGoButton"));
        }
    }

    [Fact]
    public void No_key_works_while_a_canvas_covers_the_game()
    {
        var (h, keys) = Setup(stage: 2);
        using var _ = h;
        var cover = h.World.CreateObject("Splash cover");
        cover.AddComponent(new Engine.UI.Canvas { CoversGame = true });
        Press(h, keys, Key.R);
        Assert.Empty(h.Record.Fired<RestartStage>());

        // Hiding the cover gives the keys back. A single restart is expected in total, so the
        // press made under the cover is dropped and not kept for later.
        cover.SetActive(false);
        Press(h, keys, Key.R);
        Assert.Single(h.Record.Fired<RestartStage>());
    }
}
