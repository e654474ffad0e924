namespace Game.UI;

/// <summary>The UI as game services see it. The HUD and tutorial are null until the UI scene is bound.</summary>
public interface IUiController
{
    IHudController? HudController { get; }
    ITutorialController? TutorialController { get; }
}
