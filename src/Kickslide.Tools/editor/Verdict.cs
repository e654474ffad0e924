namespace Kickslide.Editor;

public enum VerdictKind
{
    /// <summary>Nothing asked yet, or no search at hand.</summary>
    None,
    /// <summary>Asked; the answer is being worked out.</summary>
    Working,
    Solved,
    NoWin,
    TooBig,
    /// <summary>The board cannot be played at all (the reason is in <see cref="Verdict.Detail"/>).</summary>
    Unplayable,
    /// <summary>
    /// The search's line did not play as it promised in the real turn loop: a fault of the game's
    /// own, shown instead of any par; <see cref="Verdict.Detail"/> holds the board's share code.
    /// </summary>
    Disagreement,
}

/// <summary>What the search says about a board: its par (and fair par when known) with a winning line, no win, or too big to tell.</summary>
public sealed record Verdict(VerdictKind Kind, int Par = 0, int? FairPar = null, string Solution = "", string Detail = "")
{
    public static readonly Verdict None = new(VerdictKind.None);
    public static readonly Verdict Working = new(VerdictKind.Working);
    public static readonly Verdict NoWin = new(VerdictKind.NoWin);
    public static readonly Verdict TooBig = new(VerdictKind.TooBig);

    public static Verdict Solved(string solution, int? fairPar = null) =>
        new(VerdictKind.Solved, solution.Split(' ', StringSplitOptions.RemoveEmptyEntries).Count(IsSwipe), fairPar, solution);

    public static Verdict Unplayable(string why) => new(VerdictKind.Unplayable, Detail: why);

    /// <summary>The solver and the game disagree on the board whose share code is <paramref name="code"/>.</summary>
    public static Verdict Disagreement(string code) => new(VerdictKind.Disagreement, Detail: code);

    /// <summary>A first answer: the fair line is still being looked for.</summary>
    public bool FairPending { get; init; }

    /// <summary>The search looked for a fair line and found none within its bounds.</summary>
    public bool NoFairLine { get; init; }

    /// <summary>The line the editor shows: "par 6 · fair 7", "no win", "too big to prove", or the internal error with the board's code.</summary>
    public string Line => Kind switch
    {
        VerdictKind.Solved when FairPar is { } fair => $"par {Par} · fair {fair}",
        VerdictKind.Solved when FairPending => $"par {Par} · fair …",
        VerdictKind.Solved when NoFairLine => $"par {Par} · no fair line",
        VerdictKind.Solved => $"par {Par}",
        VerdictKind.NoWin => "no win",
        VerdictKind.TooBig => "too big to prove",
        VerdictKind.Working => "solving…",
        VerdictKind.Unplayable => Detail,
        VerdictKind.Disagreement => $"{Kickslide.App.LineDisagreement.Headline} · {Detail}",
        _ => "no verdict yet",
    };

    private static bool IsSwipe(string token) => token is "U" or "D" or "L" or "R";
}
