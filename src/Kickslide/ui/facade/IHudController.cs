/*
 * Lets callers show or hide the main HUD and bottom bar.
 */
namespace Game.UI;

public interface IHudController
{
    void ShowMainHud(bool shouldShow);
    bool IsBottomBar();
    void ShowBottomBar(bool shouldShow);
}
