using Engine.Signals;
using Game.Progress;
using Game.Signals;

namespace Game.UI;

/// <summary>
/// Starts a stage from outside the campaign as the league map starts a replay: the windows close and
/// the level is built again, now of that stage alone; the campaign's level follows it.
/// </summary>
public static class OutsidePlay
{
    public static bool Start(OutsideStage stage, IGameState? state, IUiController? ui, SignalBus? bus)
    {
        if (state is not GameState g) return false;
        g.PlayOutside(stage);
        ui?.HideAllWindows();
        bus?.Fire(new RestartLevel());
        return true;
    }

    /// <summary>The day's offer in a line: "streak 3 · today gold (5)", or what is still to win.</summary>
    public static string DailyLine(IDailyOffer offer)
    {
        var today = offer.Today;
        var streak = offer.Book.Streak(today);
        var best = offer.Book.Best(today);
        var day = best is null ? "not played yet" : $"today {MedalRules.Name(best.Medal)}" + (best.Swipes is { } s ? $" in {s}" : "");
        return $"streak {streak} · {day}";
    }
}
