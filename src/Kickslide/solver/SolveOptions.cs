namespace Kickslide.Solver;

/// <summary>Bounds and choices of one search.</summary>
public sealed record SolveOptions
{
    /// <summary>Distinct board states the search may store before it gives up ("unknown").</summary>
    public int MaxStates { get; init; } = 1_000_000;

    /// <summary>Longest line looked for, in swipes.</summary>
    public int MaxSwipes { get; init; } = 60;

    /// <summary>Also look for the shortest fair line (waits that survive a human's timing).</summary>
    public bool Fair { get; init; } = true;

    /// <summary>Replays with random delays a line must all win to be fair.</summary>
    public int FairReplays { get; init; } = 200;

    /// <summary>Longest random delay added before each swipe of a fairness replay, in frames (0.5 s).</summary>
    public int FairMaxDelayFrames { get; init; } = 30;

    public int FairSeed { get; init; } = 20261224;

    /// <summary>How many more swipes than par the hunt for a fair line may go.</summary>
    public int FairSlack { get; init; } = 6;

    /// <summary>Replays carried through the hunt for a fair line (a share of <see cref="FairReplays"/>).</summary>
    public int FairProbes { get; init; } = 16;

    /// <summary>States the hunt for a fair line may store (each holds one board per probe).</summary>
    public int MaxFairStates { get; init; } = 60_000;

    /// <summary>Only wins that have picked up the coin with this entity index count (coin checks).</summary>
    public int? RequireCoin { get; init; }

    /// <summary>Wall-clock time the whole solve may take (the hint's budget); null for none.</summary>
    public TimeSpan? TimeLimit { get; init; }

    /// <summary>
    /// Bytes the search's own tables may take at their peak before it gives up ("unknown"): a
    /// state of a big board with many pieces takes kilobytes, so a state count alone does not
    /// keep a search inside the machine. Defaults to <see cref="DefaultMaxBytes"/>.
    /// </summary>
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    /// <summary>At most 768 MiB, and at most half the memory the machine has free when the program starts.</summary>
    public static long DefaultMaxBytes { get; } = MemoryBudget.Default();

    /// <summary>
    /// Reuse a turn's result for every goalkeeper phase when no keeper can reach any cell the turn
    /// touches (the figures' part is played once, the keepers' part looked up). Exact; off only to
    /// check that it is.
    /// </summary>
    public bool ReuseTurns { get; init; } = true;

    /// <summary>Wait step between swipes, in frames (a quarter second).</summary>
    public int WaitFrames { get; init; } = 15;
}
