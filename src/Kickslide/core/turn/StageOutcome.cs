namespace Game;

/// <summary>How the stage on the board has ended so far: not yet, won, or lost.</summary>
public enum StageOutcome
{
    None,
    Won,
    Lost,
}
