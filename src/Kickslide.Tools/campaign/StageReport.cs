namespace Kickslide.Campaign;

/// <summary>What the content checks found on one stage; it passes when <see cref="Failures"/> is empty.</summary>
public sealed record StageReport(
    int? Par,
    string? FairLine,
    int OptimalLines,
    int BallTurns,
    int WalkTurns,
    double RandomWinShare,
    IReadOnlyList<string> Failures)
{
    public bool Ok => Failures.Count == 0;

    /// <summary>The frames the fair line waits (a goalkeeper's stage asks for timing when above 0).</summary>
    public int WaitFrames { get; init; }
}
