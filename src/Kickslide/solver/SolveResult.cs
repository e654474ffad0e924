namespace Kickslide.Solver;

public enum SolveOutcome
{
    /// <summary>A winning line was found; <see cref="SolveResult.Par"/> is its swipe count.</summary>
    Solved,

    /// <summary>Every state reachable within the rules of the search was explored: no win.</summary>
    Unsolvable,

    /// <summary>A bound (states, memory, time, swipes, cancellation) was hit before an answer.</summary>
    Unknown,
}

/// <summary>
/// What a search found. <see cref="Par"/> is the fewest swipes of any winning line and
/// <see cref="Solution"/> the line with the least waiting among those; <see cref="FairPar"/> and
/// <see cref="FairSolution"/> the shortest line found that wins in every timing replay (null when
/// none was found within the bounds, or none was asked for).
/// </summary>
public sealed record SolveResult(
    SolveOutcome Outcome,
    int? Par,
    string? Solution,
    int? FairPar,
    string? FairSolution,
    long States,
    double Seconds)
{
    /// <summary>Frames of waiting in <see cref="Solution"/>.</summary>
    public int ParWaitFrames { get; init; }

    public IReadOnlyList<LineStep>? SolutionSteps { get; init; }
    public IReadOnlyList<LineStep>? FairSteps { get; init; }

    /// <summary>The hit bound, when <see cref="Outcome"/> is unknown or the fair hunt stopped short.</summary>
    public string? Bound { get; init; }

    public string OutcomeText => Outcome switch
    {
        SolveOutcome.Solved => "solved",
        SolveOutcome.Unsolvable => "unsolvable",
        _ => "unknown",
    };
}
