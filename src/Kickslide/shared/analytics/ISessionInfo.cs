namespace Integration.Analytics;

/// <summary>The install and session data that every analytics event carries.</summary>
public interface ISessionInfo
{
    /// <summary>Set while the "session_end" event is being reported, so its time in game is that of the ended session.</summary>
    bool IsSessionEndEvent { get; set; }

    int StartSessionTime { get; }
    int EndSessionTime { get; }
    int SessionCounter { get; }
    int LevelSessionAttempts { get; set; }
    int SessionRevivesCount { get; set; }
    int LevelRevivesCount { get; set; }
    int StageRevivesCount { get; set; }
    int LevelUndoClicks { get; set; }
    int StageUndoClicks { get; set; }

    bool IsNewSession();

    void RecalculateSessionData();

    long EndSessionMilliseconds { get; }
    long InstallTime { get; }
}
