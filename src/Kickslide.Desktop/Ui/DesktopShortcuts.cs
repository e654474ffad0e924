using Engine;
using Engine.Input;
using Engine.UI;
using Game.Debug;

namespace Kickslide.Desktop.Ui;

/// <summary>
/// Keyboard habits of the desktop: Z or Backspace press the undo button, R the restart button that
/// is showing, Enter the continue button, F1 the debug console's button. They click the button, so
/// its listeners run; a key whose button is not active does nothing, and none works while something
/// covers the game (the splash).
/// </summary>
public sealed class DesktopShortcuts : IFrameHook
{
    private static readonly (Key Key, string[] Buttons)[] Map =
    {
        (Key.Z, new[] { "UndoButton" }),
        (Key.Backspace, new[] { "UndoButton" }),
        (Key.R, new[] { "RestartButton", "FreeRestartButton", "RestartStageButton" }),
        (Key.Enter, new[] { "ContinueButton", "StartButton" }),
        (Key.F1, new[] { DebugConsole.TOGGLE_BUTTON }),
        (Key.H, new[] { "HintButton" }),
    };

    private readonly World _world;

    public DesktopShortcuts(World world) => _world = world;

    public static DesktopShortcuts Install(World world)
    {
        var hook = new DesktopShortcuts(world);
        world.AddInputHook(hook);
        return hook;
    }

    public void OnFrame(float deltaTime)
    {
        if (_world.Input.PointerCapture?.IsGameCovered == true) return;
        var keyboard = _world.Input.Keyboard;
        foreach (var (key, buttons) in Map)
        {
            if (!keyboard.WasPressed(key)) continue;
            foreach (var name in buttons)
                if (UiButtons.FindActive(_world, name) is { IsInteractable: true } button)
                {
                    button.Click();
                    break;
                }
        }
    }
}
