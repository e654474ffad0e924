namespace Game.Progress;

/// <summary>The best a stage was ever won with: its medal and its fewest swipes (unknown when only the medal survived).</summary>
public sealed record StageBest(Medal Medal, int? Swipes);
