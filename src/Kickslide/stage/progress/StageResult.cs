namespace Game.Progress;

/// <summary>One win of a stage as it was recorded: what it earned, and the stage's best before and after it.</summary>
public sealed record StageResult(string Stage, Medal Medal, int Swipes, StageBest? Before, StageBest After)
{
    /// <summary>An earlier best was beaten: a better medal or fewer swipes. A first win has nothing to beat.</summary>
    public bool Improved => Before is not null &&
                            (After.Medal > Before.Medal || (After.Swipes is { } a && (Before.Swipes is not { } b || a < b)));
}
