namespace Game.Signals;

/// <summary>A stage is won; <see cref="Skipped"/> when it was paid for with a rewarded ad rather than played out.</summary>
public sealed record StageCompleted
{
    public bool Skipped { get; init; }
}
