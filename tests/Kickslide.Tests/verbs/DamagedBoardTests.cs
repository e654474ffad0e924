/*
 * Feeds damaged versions of one board to the sim, solve and bake verbs and checks that each run
 * either gives an ordinary result or refuses the file in one short line. Damages builds the texts
 * from Original, partly by chosen edits and partly by random bytes, and every text is written to
 * disk and read back through ToolVerbs.Run. Two further tests cover placing a cut template in a
 * campaign and the handler for exceptions that no verb foresaw. Exit 2 with empty standard output
 * is the mark of a refusal throughout.
 */
using System.CommandLine;
using System.Text;
using System.Text.Json.Nodes;
using Kickslide.Tests.Fixtures;
using Kickslide.Verbs;

namespace Kickslide.Tests.Verbs;

/// <summary>
/// Damaged copies of a shipped grid template fed to the verbs that read boards: each either plays
/// or is refused with one line and exit 2, and none reaches the last-resort handler.
/// </summary>
public sealed class DamagedBoardTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-damaged-").FullName;
    // A board with a goalkeeper and a coin, kept as it was authored before the campaign was generated.
    private static readonly string Original = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "boards", "keeper_and_coin.json"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The optional callback can add commands to the root before the arguments are parsed, which is
    /// how the last test brings in a verb that throws.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string[] args, Action<RootCommand, VerbIo>? extend = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = ToolVerbs.Run(args, stdout, stderr, extend);
        return (code, stdout.ToString(), stderr.ToString());
    }

    // Entity 3 of the board is its goalkeeper, entity 6 its coin.
    private static string Edit(Action<JsonObject> change)
    {
        // Original is parsed anew for each edit, so one damage never carries over into the next.
        var node = JsonNode.Parse(Original)!.AsObject();
        change(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// The index is the position in the Entities array, so the edits depend on the order of
    /// entities in the fixture.
    /// </summary>
    private static JsonObject Entity(JsonObject t, int i) => t["Entities"]![i]!.AsObject();

    /// <summary>
    /// The chosen damages cover text cut in half, sizes that are negative or beyond the number
    /// type, positions off the board, null or missing entities and values of the wrong type. They
    /// need not all be refused; the test accepts a board that still plays.
    /// </summary>
    public static TheoryData<string> Damages()
    {
        var data = new TheoryData<string>
        {
            Original[..(Original.Length / 2)],
            Original.Replace("\"player\"", "\"pla\\u0001yer\""),
            Edit(t => t["GridSize"]!["Width"] = -1),
            Edit(t => t["GridSize"]!["Width"] = int.MaxValue),
            Edit(t => t["GridSize"]!["Height"] = 1e40),
            Edit(t => Entity(t, 4)["Direction"] = new JsonObject { ["X"] = 1000, ["Y"] = 0 }),
            Edit(t => Entity(t, 3)["Speed"] = 3e38),
            Edit(t => Entity(t, 3)["Waypoints"] = "garbage\u0001"),
            Edit(t => Entity(t, 3)["Waypoints"] = "99,99,0;-5,-5,0"),
            Edit(t => Entity(t, 2)["Position"] = new JsonObject { ["X"] = 7, ["Y"] = 9 }),
            Edit(t => t["Entities"]!.AsArray().Add(null)),
            Edit(t => t["Entities"]!.AsArray().RemoveAt(0)),
            Edit(t => t["FieldQuads"] = "nope"),
            Edit(t => t["PerimeterSettings"] = new JsonObject { ["Width"] = -1, ["Offset"] = 1e38, ["CornerSegmentAngle"] = 0 }),
        };
        // A few bytes flipped at random, the way a damaged disk or a bad copy does it.
        var random = new Random(7);
        // The fixed seed makes the twelve random damages the same in each run, so a failure can be
        // repeated.
        for (var k = 0; k < 12; k++)
        {
            var bytes = Encoding.UTF8.GetBytes(Original);
            for (var n = 0; n < 3; n++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // Bytes that are no longer valid UTF-8 decode to the replacement character, so the
            // file written later holds that character and not the raw byte.
            data.Add(Encoding.UTF8.GetString(bytes));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_template_plays_or_is_refused_with_one_line(string text)
    {
        var path = Path.Combine(_dir, "damaged.json");
        File.WriteAllText(path, text);
        foreach (var args in new[]
                 {
                     new[] { "sim", path, "--moves", "R U L D W" },
                     new[] { "solve", path, "--max-states", "20" },
                     new[] { "bake", path },
                 })
        {
            // All three verbs read the same file, so a damage that one of them tolerates is still
            // tried on the others.
            var (code, stdout, stderr) = Run(args);
            // solve also answers 3 when its state bound is hit before a verdict.
            Assert.True(code is 0 or 1 or 2 || (code == 3 && args[0] == "solve"), $"{args[0]} exit {code}: {stderr}");
            Assert.DoesNotContain("kickslide: failed:", stderr);
            // The rules on output below apply to refusals only; a run that played may print what
            // it likes.
            if (code != 2) continue;
            Assert.Equal("", stdout);
            var line = Assert.Single(stderr.Trim().Split('\n'));
            // The line must open with the path of the file, so the reader knows which board was
            // refused.
            Assert.StartsWith($"kickslide: {path}: ", line);
            Assert.True(line.Length < 400, line);
        }
    }

    [Fact]
    public void Placing_a_damaged_template_in_the_campaign_is_one_line()
    {
        // Builds a small content folder with only entities, settings and the cut grid, so the verb
        // works on a copy and the shipped campaign is not at risk.
        var content = Path.Combine(_dir, "content");
        foreach (var folder in new[] { "entities", "settings" })
        {
            Directory.CreateDirectory(Path.Combine(content, folder));
            foreach (var f in Directory.GetFiles(Path.Combine(Board.ContentDir, folder)))
                File.Copy(f, Path.Combine(content, folder, Path.GetFileName(f)));
        }
        Directory.CreateDirectory(Path.Combine(content, "grids"));
        File.WriteAllText(Path.Combine(content, "grids", "torn.json"), Original[..(Original.Length / 2)]);
        // Read before the run, to be compared with the file afterwards.
        var campaign = File.ReadAllText(Path.Combine(content, "settings", "GameLevels.json"));

        var (code, stdout, stderr) = Run(new[] { "place", "torn", "--league", "1", "--level", "1", "--content", content });

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains("torn.json: not valid JSON", Assert.Single(stderr.Trim().Split('\n')));
        // A refused placement must leave the campaign exactly as it was, with no half-written
        // change.
        Assert.Equal(campaign, File.ReadAllText(Path.Combine(content, "settings", "GameLevels.json")));
    }

    [Fact]
    public void Whatever_a_verb_did_not_foresee_is_one_line_and_exit_2()
    {
        var (code, stdout, stderr) = Run(new[] { "explode" }, (root, io) =>
        {
            var command = new Command("explode");
            // The message holds a newline and a terminal escape on purpose: printed raw, it would
            // break the one-line rule and could clear the screen.
            command.SetAction(new Func<ParseResult, int>(_ => throw new InvalidOperationException("inner\nsecond line \u001b[2J")));
            root.Subcommands.Add(command);
        });

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.Equal("kickslide: failed: inner\\nsecond line \\u001B[2J (InvalidOperationException)", line);
    }
}
