using Engine;
using Engine.UI;
using Game.Progress;
using Game.Signals;

namespace Game.UI;

/// <summary>The title window. Part of the window list and hidden with the others; nothing in the flow opens it.</summary>
public sealed class StartWindow : BaseWindow
{
    internal Text? _dailyInfo;

    private IDailyOffer? _daily;
    private IGameState? _state;

    [Inject]
    public void Constructor(IDailyOffer? daily, IGameState? state)
    {
        _daily = daily;
        _state = state;
    }

    public override void Show()
    {
        base.Show();
        if (_dailyInfo is not null && _daily is not null) _dailyInfo.Value = OutsidePlay.DailyLine(_daily);
    }

    public void OnStartGameClicked()
    {
        _signalBus?.Fire(new GameStarted());
        _uiController?.HideAllWindows();
    }

    public void OnLeagueMapClicked() => (_uiController as UiController)?.OpenLeagueMap();

    /// <summary>Plays today's stage; one that could not be made says so in the window.</summary>
    public void OnDailyClicked()
    {
        if (_daily is null) return;
        if (_daily.TodaysStage(out var error) is not { } stage)
        {
            if (_dailyInfo is not null) _dailyInfo.Value = error;
            return;
        }
        OutsidePlay.Start(stage, _state, _uiController, _signalBus);
    }
}
