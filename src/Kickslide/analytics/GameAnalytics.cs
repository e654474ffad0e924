using Game.Progress;

namespace Integration.Analytics;

/// <summary>
/// The play, session and settings events of the game. Each operation builds its own parameters and
/// hands the event to <see cref="AnalyticsService"/>, which adds the common ones. Stage numbers are
/// 1-based (callers pass the 0-based stage plus one). <see cref="SessionStart"/> also decides when a
/// new session begins and reports the end of the previous one at that moment.
/// </summary>
public class GameAnalytics : IGameAnalytics
{
    private readonly AnalyticsService _analytics;
    private readonly SessionInfo _sessionInfo;
    private readonly IGameState _gameState;

    public GameAnalytics(AnalyticsService analytics, SessionInfo sessionInfo, IGameState gameState)
    {
        _analytics = analytics;
        _sessionInfo = sessionInfo;
        _gameState = gameState;
    }

    public virtual void LevelStart() => _analytics.Track(Event.LevelStart);

    public virtual void StageStart(int stageNumber) =>
        _analytics.Track(Event.StageStart, new ParameterMap { { Param.StageNumber, stageNumber } });

    public virtual void LevelCompleted(int attemptsCount, int revivesCount, int undoClicks) =>
        _analytics.Track(Event.LevelCompleted, new ParameterMap
        {
            { Param.AttemptsCount, attemptsCount },
            { Param.RevivesCount, revivesCount },
            { Param.UndoClicks, undoClicks },
        });

    public virtual void StageCompleted(int stageNumber, int revivesCount, int undoClicks) =>
        _analytics.Track(Event.StageCompleted, new ParameterMap
        {
            { Param.StageNumber, stageNumber },
            { Param.RevivesCount, revivesCount },
            { Param.UndoClicks, undoClicks },
        });

    public virtual void StageFailed(int stageNumber, int undoClicks) =>
        _analytics.Track(Event.StageFailed, new ParameterMap
        {
            { Param.StageNumber, stageNumber },
            { Param.UndoClicks, undoClicks },
        });

    public virtual void StageSkip(int stageNumber) =>
        _analytics.Track(Event.StageSkip, new ParameterMap { { Param.StageNumber, stageNumber } });

    /// <summary>
    /// At app start and whenever focus comes back: when the last session ended more than five minutes
    /// ago, reports its end (if there was one), starts a new session and reports that.
    /// </summary>
    public virtual void SessionStart()
    {
        if (!_sessionInfo.IsNewSession()) return;
        if (_sessionInfo.SessionCounter > 0) SessionEnd(_gameState.CurrentStage + 1, _sessionInfo.SessionRevivesCount);
        _sessionInfo.RecalculateSessionData();
        _analytics.Track(Event.SessionStart);
    }

    public virtual void SessionEnd(int stageNumber, int sessionRevivesCount)
    {
        _sessionInfo.IsSessionEndEvent = true;
        try
        {
            _analytics.Track(Event.SessionEnd, new ParameterMap
            {
                { Param.StageNumber, stageNumber },
                { Param.SessionRevivesCount, sessionRevivesCount },
            });
        }
        finally
        {
            // Only the session_end report itself counts time up to the stored end of the session;
            // left set, every later event of the run would carry the ended session's length.
            _sessionInfo.IsSessionEndEvent = false;
        }
    }

    public virtual void SettingsButton() => _analytics.Track(Event.SettingsButton);

    public virtual void SoundsButton() => _analytics.Track(Event.SoundsButton);

    public virtual void VibroButton() => _analytics.Track(Event.VibroButton);
}
