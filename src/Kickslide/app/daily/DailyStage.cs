using Kickslide.Editor;

namespace Kickslide.Daily;

/// <summary>
/// The stage of one day: its board and share code, its par and the line proven on it, and how
/// many candidates the generator looked at before this one passed.
/// </summary>
public sealed record DailyStage(DateOnly Date, EditorBoard Board, string Code, int Par, int? FairPar, string Line, int Candidates)
{
    /// <summary>The name its records are kept under ("daily-2027-01-04").</summary>
    public string Key => Game.Progress.DailyBook.StageKey(Date);
}
