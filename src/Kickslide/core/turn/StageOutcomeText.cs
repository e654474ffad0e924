namespace Game;

/// <summary>The words the tools print for an outcome ("playing", "won", "lost").</summary>
public static class StageOutcomeText
{
    public static string Text(this StageOutcome outcome) => outcome switch
    {
        StageOutcome.Won => "won",
        StageOutcome.Lost => "lost",
        _ => "playing",
    };
}
