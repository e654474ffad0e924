namespace Kickslide.Campaign;

/// <summary>
/// What to generate: the board size, the kinds that must each be on a kept stage ("wall", "cone",
/// "enemy", "referee", "goalkeeper", "coin"; balls and goals are always there), the par range,
/// how many stages to keep, and the seed that makes the run repeatable.
/// </summary>
public sealed record GenerateRequest
{
    public int Width { get; init; } = 7;
    public int Height { get; init; } = 10;
    public IReadOnlyList<string> Kinds { get; init; } = Array.Empty<string>();

    /// <summary>Kinds a kept stage may also have, when they come to matter.</summary>
    public IReadOnlyList<string> Extra { get; init; } = Array.Empty<string>();
    public int ParMin { get; init; } = 2;
    public int ParMax { get; init; } = 4;
    public int Count { get; init; } = 1;
    public int Seed { get; init; } = 1;
    public int Balls { get; init; } = 1;
    public int Goals { get; init; } = 1;
    public int Keepers { get; init; } = 1;

    /// <summary>Cells a goalkeeper's patrol spans, at least (a longer patrol is a wider moving wall).</summary>
    public int Patrol { get; init; } = 2;

    /// <summary>Kinds without which the stage cannot be won at all (a mechanic taught alone).</summary>
    public IReadOnlyList<string> Require { get; init; } = Array.Empty<string>();

    /// <summary>
    /// Start each candidate crowded with spares of the kinds asked for, for the refinement to thin
    /// out, rather than bare: a short stage whose new piece needs others around it to matter (a
    /// referee beside a cone) is found this way.
    /// </summary>
    public bool Crowd { get; init; }

    /// <summary>Candidates to propose at most: the budget, so that a seed keeps the same boards on any machine.</summary>
    public int MaxTries { get; init; } = 5000;

    /// <summary>
    /// An optional time budget on top of the candidates; a run it stops depends on the machine's
    /// speed, and says so (out of time). Null: none.
    /// </summary>
    public double? MaxSeconds { get; init; }

    /// <summary>Spread the kept boards over the par range: each par holds at most its share of the count.</summary>
    public bool Spread { get; init; } = true;

    /// <summary>Also measure each kept board's depth (reachable positions, dead ends, …) and report it.</summary>
    public bool Depth { get; init; }

    public CheckOptions Checks { get; init; } = new();

    public static readonly IReadOnlyList<string> KnownKinds = new[] { "wall", "cone", "enemy", "referee", "goalkeeper", "coin" };
}
