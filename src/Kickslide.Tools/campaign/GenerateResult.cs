namespace Kickslide.Campaign;

/// <summary>A generator run: the stages kept, and how many candidates it took and how long.</summary>
public sealed record GenerateResult(IReadOnlyList<GeneratedStage> Kept, int Tried, double Seconds, bool OutOfTime)
{
    /// <summary>Candidates turned away, by the first reason found.</summary>
    public IReadOnlyDictionary<string, int> Rejected { get; init; } = new Dictionary<string, int>();
}
