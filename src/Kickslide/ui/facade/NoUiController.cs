namespace Game.UI;

/// <summary>A game scene without an interface (tools, tests of play): no HUD, no tutorial.</summary>
public sealed class NoUiController : IUiController
{
    public IHudController? HudController => null;
    public ITutorialController? TutorialController => null;
}
