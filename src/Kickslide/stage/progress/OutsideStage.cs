using Game.Templates;

namespace Game.Progress;

/// <summary>
/// A stage from outside the campaign (the stage of the day, one from the player's shelf), played on
/// its own in the campaign's current ground: its board, the name its records are kept under, the
/// par it was proven with, and how a win is recorded (the medal book's way when null).
/// </summary>
public sealed record OutsideStage(string Key, string Title, GridTemplate Template, int? Par, int? FairPar)
{
    public Func<Medal, int, StageResult>? Record { get; init; }
}
