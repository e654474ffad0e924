using Game.Signals;

namespace Game.UI;

/// <summary>A game scene without an interface (tools, tests of play): no HUD, no tutorial, no windows.</summary>
public sealed class NoUiController : IUiController
{
    public IHudController? HudController => null;
    public ITutorialController? TutorialController => null;
    public void OnInput(IInputEvent ev) { }
    public void OnStageProgress() { }
    public void OpenVictoryWindow() { }
    public void OpenFailWindow() { }
    public void HideAllWindows() { }
    public void OnLevelCreated() { }
    public void OnStageLoaded(int stage) { }
    public void OnGamePaused(bool isPaused) { }
}
