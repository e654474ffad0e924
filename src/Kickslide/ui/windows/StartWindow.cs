using Game.Signals;

namespace Game.UI;

/// <summary>The title window. Part of the window list and hidden with the others; nothing in the flow opens it.</summary>
public sealed class StartWindow : BaseWindow
{
    public void OnStartGameClicked()
    {
        _signalBus?.Fire(new GameStarted());
        _uiController?.HideAllWindows();
    }

    public void OnLeagueMapClicked() => (_uiController as UiController)?.OpenLeagueMap();
}
