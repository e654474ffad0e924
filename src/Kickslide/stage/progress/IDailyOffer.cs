namespace Game.Progress;

/// <summary>The stage of the day as the menus offer it: the day it is, that day's records, and the stage ready to play.</summary>
public interface IDailyOffer
{
    DateOnly Today { get; }

    DailyBook Book { get; }

    /// <summary>Today's stage, made (once a day) and proven; null with the reason when it could not be.</summary>
    OutsideStage? TodaysStage(out string error);
}
