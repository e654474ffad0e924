namespace Game;

/// <summary>How the stage on the board stands: still in play, won, or lost.</summary>
public enum StageOutcome
{
    Playing,
    Won,
    Lost,
}
