using Engine;

namespace Kickslide.App;

/// <summary>A line the solver vouched for that the turn loop played otherwise: a fault of ours, never the author's.</summary>
public sealed record LineDisagreement(string Board, LinePromise Promise, LineReplay Replay, string Code)
{
    /// <summary>The words every consumer leads with, so a report is found whatever showed it.</summary>
    public const string Headline = "internal error: solver and game disagree";

    /// <summary>One line: what was promised, what the turn loop did, where everything ended, and the board's share code.</summary>
    public string Message =>
        $"{Headline} on {Board}: the solver promised {Promise}, the turn loop {Replay} (ended: {string.Join("; ", Replay.Cells)}); board code {Code}";

    /// <summary>Logs a broken promise at error level and gives it back; the share code is made only now, when it is needed.</summary>
    public static LineDisagreement Report(string board, LinePromise promise, LineReplay replay, Func<string> code)
    {
        string text;
        try
        {
            text = code();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            text = $"(no code: {e.Message})";
        }
        var d = new LineDisagreement(board, promise, replay, text);
        Log.Error(d.Message);
        return d;
    }
}
