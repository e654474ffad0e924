using Engine;
using Engine.Container;
using Game.Progress;

namespace Kickslide.Daily;

/// <summary>
/// Makes the stage of the day when it is first asked for (a fraction of a second) and keeps it for
/// the rest of that day; the day is the player's own calendar day, read from the game's date clock.
/// A win is recorded in the daily book: its medal under the day's name, and the streak.
/// </summary>
public sealed class DailyService : IDailyOffer
{
    private readonly ContentStore _content;
    private readonly GameContext _context;
    private DailyStage? _made;
    private DateOnly? _failedDay;
    private string _failure = "";
    private Game.Templates.GridTemplate? _template;

    public DailyService(ContentStore content, DailyBook book, GameContext context)
    {
        _content = content;
        Book = book;
        _context = context;
    }

    public DailyBook Book { get; }

    public DateOnly Today => DateOnly.FromDateTime(_context.World.Time.Calendar.GetLocalNow().DateTime);

    /// <summary>The stage of <paramref name="day"/>, made once; null with the reason when no candidate passed.</summary>
    public DailyStage? Stage(DateOnly day, out string error)
    {
        error = "";
        if (_made?.Date == day) return _made;
        if (_failedDay == day)
        {
            error = _failure;
            return null;
        }
        using var bench = new StageBench(_content);
        var made = DailyGenerator.Generate(bench, day);
        _template = made is null ? null : bench.Bake(made.Board, made.Key, out _failure);
        if (made is null || _template is null)
        {
            _failedDay = day;
            _failure = error = $"no stage of the day could be made for {day:yyyy-MM-dd}" + (made is null ? "" : $": {_failure}");
            Log.Error(error);
            return null;
        }
        Log.Info($"Stage of the day {day:yyyy-MM-dd}: par {made.Par}, {made.Code} ({made.Candidates} candidates).");
        return _made = made;
    }

    public OutsideStage? TodaysStage(out string error)
    {
        var day = Today;
        if (Stage(day, out error) is not { } stage || _template is not { } template) return null;
        return new OutsideStage(stage.Key, "STAGE OF THE DAY", template, stage.Par, stage.FairPar)
        {
            Record = (medal, swipes) => Book.Won(day, medal, swipes),
        };
    }
}
