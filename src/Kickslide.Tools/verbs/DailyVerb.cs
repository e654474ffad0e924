/*
 * Finds one day's stage and prints it as a single JSON line. Command declares the options and
 * hands them to Run, which settles the day, opens the content and lets DailyGenerator.Generate
 * work on a StageBench. Generate reports each refused candidate through the local Reject, and the
 * resulting tally ends up either in the JSON or, when no candidate passes, in the error message.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Kickslide.Daily;

namespace Kickslide.Verbs;

/// <summary>daily [--date YYYY-MM-DD] [--content DIR]: the stage of a day, its share code and par.</summary>
public static partial class DailyVerb
{
    /// <summary>
    /// Matches each run of digits, so Reject can replace a whole number with one N whatever its
    /// length.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex("[0-9]+")]
    private static partial System.Text.RegularExpressions.Regex Digits();

    public sealed record Options(string? Date, string? Content);

    public static Command Command(VerbIo io)
    {
        var date = new Option<string?>("--date") { Description = "The day (YYYY-MM-DD); today when left out", HelpName = "YYYY-MM-DD" };
        var content = CommonOptions.Content();
        var command = new Command("daily", "Print the stage of the day: its share code, par and proven line (the same board for everyone on that day)")
        {
            date, content,
        };
        command.SetAction(r => Run(new Options(r.GetValue(date), r.GetValue(content)), io));
        return command;
    }

    public static int Run(Options o, VerbIo io)
    {
        // Without --date the day is the machine's local date. TryParseExact overwrites it when the
        // text parses, and a text that does not parse throws before the day is used.
        var day = DateOnly.FromDateTime(DateTime.Now);
        if (o.Date is { } text && !DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day))
            throw new VerbException($"--date wants a day as YYYY-MM-DD (such as 2027-01-04), not \"{Quote.Short(text)}\"");
        var content = new ContentStore(ContentStore.Locate(o.Content));
        // Started after the content is located, so "seconds" covers setting up the bench and the
        // search.
        var clock = Stopwatch.StartNew();
        using var bench = new StageBench(content);
        var rejected = new SortedDictionary<string, int>(StringComparer.Ordinal);
        // Counts and cells vary between candidates; the reasons are tallied by their words alone.
        void Reject(string why)
        {
            // For example, "par 7" and "par 12" would both count under "par N", which keeps the
            // tally to a few entries.
            var kind = Digits().Replace(why, "N");
            rejected[kind] = rejected.GetValueOrDefault(kind) + 1;
        }
        // The error carries 1, where the date error above keeps VerbException's default, so a
        // failed search can be told from bad input.
        var stage = DailyGenerator.Generate(bench, day, rejected: Reject)
            ?? throw new VerbException($"no stage of the day for {day:yyyy-MM-dd} passed the checks within {DailyGenerator.MaxCandidates} candidates (" +
                string.Join(", ", rejected.Select(p => $"{p.Key}: {p.Value}")) + ")", 1);
        var (parMin, parMax) = DailyGenerator.ParRange(day);
        io.Out.WriteLine(new JsonObject
        {
            ["date"] = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            ["code"] = stage.Code,
            ["par"] = stage.Par,
            ["fairPar"] = stage.FairPar,
            ["line"] = stage.Line,
            ["size"] = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", stage.Board.Size.Width, stage.Board.Size.Height),
            ["parRange"] = string.Format(CultureInfo.InvariantCulture, "{0}..{1}", parMin, parMax),
            ["candidates"] = stage.Candidates,
            ["rejected"] = new JsonObject(rejected.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["seconds"] = Math.Round(clock.Elapsed.TotalSeconds, 3),
        }.ToJsonString());
        return 0;
    }
}
