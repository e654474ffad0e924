namespace Kickslide.Solver;

public enum HintKind
{
    /// <summary>Swipe <see cref="HintResult.Direction"/> (after <see cref="HintResult.WaitFrames"/> of waiting).</summary>
    Swipe,

    /// <summary>No win exists from here: undo.</summary>
    NoWin,

    /// <summary>The search gave up or was cancelled.</summary>
    Unknown,
}

/// <param name="Direction">U, D, L or R.</param>
/// <param name="Fair">The line behind the hint survives a human's timing.</param>
public sealed record HintResult(HintKind Kind, char? Direction, int WaitFrames, bool Fair, SolveResult Search)
{
    /// <summary>The whole line the hint is the start of, from the board it was asked on (a swipe hint only).</summary>
    public IReadOnlyList<LineStep>? Line { get; init; }
}
