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
    /// <summary>Sound, but nothing the stage's design rules ask for is missing.</summary>
    public bool Ok => Failures.Count == 0 && DesignFailures.Count == 0;

    /// <summary>What the campaign's design rules (beyond soundness) find on this stage alone: a goalkeeper that only times the swipes.</summary>
    public IReadOnlyList<string> DesignFailures { get; init; } = Array.Empty<string>();

    /// <summary>The frames the fair line waits (a goalkeeper's stage asks for timing when above 0).</summary>
    public int WaitFrames { get; init; }
}
