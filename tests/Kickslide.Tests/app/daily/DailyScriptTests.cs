/*
 * Plays the whole program headless from small text scripts and checks the JSON summary it prints
 * on its last line. Summary writes a script to disk, starts Program.Run afresh and hands back the
 * parsed result, while Play turns a solution line into script commands. The runs of one test share
 * a data folder, so what one run saves is found by the next. Their order therefore matters: the
 * untouched state is read first, and the winning run comes after it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Kickslide.Daily;
using Kickslide.Desktop;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.App.Daily;

/// <summary>The stage of the day and the shelf played whole through the script runner, as a player reaches them with the keyboard.</summary>
public sealed class DailyScriptTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance, and xUnit makes one instance per test, so the tests never see
    /// each other's saved progress.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickslide-daily-" + Guid.NewGuid().ToString("N"));

    public DailyScriptTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Checks the exit code before the output is read, with stderr as the failure message, so a
    /// script that breaks shows its own error and not a JSON parsing error.
    /// </summary>
    private JsonObject Summary(string script)
    {
        var path = Path.Combine(_dir, "run.script");
        File.WriteAllText(path, script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(new[] { "--headless", "--script", path, "--data-dir", Path.Combine(_dir, "data") }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        // Empty entries are dropped because a newline at the end of the output would otherwise
        // make the last element an empty string.
        var last = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        return JsonNode.Parse(last)!["summary"]!.AsObject();
    }

    /// <summary>
    /// Each move gets time to come to rest before the next: "U L" becomes swipe U, wait 1.5, swipe
    /// L, wait 1.5, and the closing wait 3 leaves time for the win to be handled.
    /// </summary>
    private static string Play(string line) => string.Concat(line.Split(' ').Select(m => $"swipe {m}\nwait 1.5\n")) + "wait 3\n";

    [Fact]
    public void Today_s_stage_from_the_pause_menu_plays_with_its_par_and_a_win_keeps_its_medal_and_starts_the_streak()
    {
        var before = Summary("wait 6\n")["daily"]!;
        Assert.Equal(0, (int)before["streak"]!);
        // The day is taken from the program's own summary and not from the clock here, so both
        // sides generate the stage of the same day.
        var day = DateOnly.ParseExact((string)before["day"]!, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        DailyStage stage;
        using (var bench = new StageBench(Board.Content)) stage = DailyGenerator.Generate(bench, day)!;

        var open = Summary("wait 6\nkey Escape\nclick MenuDailyButton\nwait 2\n");
        Assert.Equal($"0 / {stage.Par}", (string)open["swipes"]!);
        Assert.True((bool)open["daily"]!["playing"]!);

        // A new run starts from the beginning, so the way through the pause menu is repeated
        // before the swipes.
        var won = Summary("wait 6\nkey Escape\nclick MenuDailyButton\nwait 2\n" + Play(stage.Line));
        Assert.Equal(1, (int)won["daily"]!["streak"]!);
        Assert.Equal("gold", (string)won["daily"]!["medal"]!);
        Assert.Equal(stage.Par, (int)won["daily"]!["swipes"]!);
        Assert.True((bool)won["windows"]!["VictoryWindow"]!);
        // The campaign stands where it stood: a stage from outside writes no progress.
        Assert.Equal((0, 0), ((int)won["league"]!, (int)won["level"]!));
    }

    [Fact]
    public void A_code_pasted_on_the_shelf_is_proven_played_and_won_and_a_bad_one_says_why()
    {
        const string Shelf = "wait 6\nkey Escape\nclick LeagueMapButton\nclick LeagueMapShelf\n";
        // The ball stands in the goal's column with the player straight below it, so a single
        // swipe up wins. That is where the par of 1 and Play("U") below come from.
        var code = Kickslide.Editor.ShareCode.Encode(Kickslide.Editor.BoardText.Parse("..G..", ".....", "..B..", "..P.."));

        // A refused paste must leave nothing in the shared data folder: the next run expects its
        // own stage to be the only entry and to sit behind ShelfPlay1.
        var refused = Summary(Shelf + "copy KS1.nonsense\nkey Ctrl+V\n")["shelf"]!;
        Assert.Empty(refused["stages"]!.AsArray());
        Assert.Contains("not a stage code", (string)refused["message"]!, StringComparison.Ordinal);

        var won = Summary(Shelf + $"copy {code}\nkey Ctrl+V\nclick ShelfPlay1\nwait 2\n" + Play("U"))["shelf"]!;
        var entry = Assert.Single(won["stages"]!.AsArray())!;
        Assert.Equal((1, "gold"), ((int)entry["par"]!, (string)entry["medal"]!));
        Assert.Equal("STAGE 1", (string)won["playing"]!);

        // Kept in the data folder: the next run finds it, and removing it is kept too.
        var removed = Summary(Shelf + "click ShelfRemove1\n")["shelf"]!;
        Assert.Empty(removed["stages"]!.AsArray());
        Assert.Empty(Summary("wait 1\n")["shelf"]!["stages"]!.AsArray());
    }
}
