namespace Game.UI;

public interface IHudController
{
    bool IsBottomBar();
    void ShowBottomBar(bool shouldShow);
}
