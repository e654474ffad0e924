using Engine;
using Engine.Input;
using Engine.UI;
using Game.Debug;

namespace Kickslide.App;

/// <summary>
/// Keys and pad buttons that press a button wherever the focus is: Z, Backspace or the pad's X the
/// undo button, R the restart button that is showing, H or Y the hint, O the settings, F1 the
/// debug console's button. They click the button, so its listeners run; a key whose button is not
/// active does nothing, none works while something covers the game (the splash, an ad), and while
/// a window or panel holds the focus only its own buttons answer (R restarts from the fail window,
/// not through the pause menu). Enter, Space and the pad's A press the focused button instead
/// (<see cref="UiFocus"/>). The window and the script runner install the same hook, so a scripted
/// key does what the player's does.
/// </summary>
public sealed class KeyShortcuts : IFrameHook
{
    private static readonly (Key Key, string[] Buttons)[] Keys =
    {
        (Key.Z, new[] { "UndoButton" }),
        (Key.Backspace, new[] { "UndoButton" }),
        (Key.R, new[] { "RestartButton", "FreeRestartButton", "RestartStageButton" }),
        (Key.F1, new[] { DebugConsole.TOGGLE_BUTTON }),
        (Key.H, new[] { "HintButton" }),
        (Key.O, new[] { "SettingsButton" }),
    };

    private static readonly (PadButton Button, string[] Buttons)[] Pad =
    {
        (PadButton.X, new[] { "UndoButton" }),
        (PadButton.Y, new[] { "HintButton" }),
    };

    private readonly World _world;

    public KeyShortcuts(World world) => _world = world;

    public static KeyShortcuts Install(World world)
    {
        var hook = new KeyShortcuts(world);
        world.AddInputHook(hook);
        return hook;
    }

    public void OnFrame(float deltaTime)
    {
        if (_world.Input.PointerCapture?.IsGameCovered == true) return;
        var keyboard = _world.Input.Keyboard;
        foreach (var (key, buttons) in Keys)
            if (keyboard.WasPressed(key)) PressFirst(buttons);
        var pad = _world.Input.Gamepad;
        if (!pad.IsConnected) return;
        foreach (var (button, buttons) in Pad)
            if (pad.WasPressed(button)) PressFirst(buttons);
    }

    private void PressFirst(string[] names)
    {
        var focus = UiFocus.Find(_world);
        foreach (var name in names)
        {
            if (UiButtons.FindActive(_world, name) is not { IsInteractable: true } button) continue;
            if (focus?.Scope is not null && !focus.IsReachable(button)) continue;
            button.Click();
            return;
        }
    }
}
