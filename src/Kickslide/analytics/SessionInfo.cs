namespace Integration.Analytics;

/// <summary>Per-level and per-stage counters reported with analytics events.</summary>
public class SessionInfo
{
    public virtual int SessionRevivesCount { get; set; }
    public virtual int LevelSessionAttempts { get; set; }
    public virtual int LevelRevivesCount { get; set; }
    public virtual int LevelUndoClicks { get; set; }
    public virtual int StageRevivesCount { get; set; }
    public virtual int StageUndoClicks { get; set; }
}
