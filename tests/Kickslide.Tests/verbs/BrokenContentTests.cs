/*
 * Breaks a private copy of the content folder in one named way and runs the program on it in
 * process, once as the validate verb and once as the headless game. Copy must come before Break,
 * because Break edits or overwrites files inside that copy. Breakages pairs each way of breaking
 * with the text that both runs must report, and a last test checks that the unbroken content
 * reports nothing.
 */
using System.Text.RegularExpressions;
using Kickslide.Desktop;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Verbs;

/// <summary>
/// A content folder broken as a whole, one way at a time: validate names the file in one failure
/// line and exits 1 (it used to pass an empty campaign, or crash), and the game refuses to start
/// on it with one line instead of crashing or starting on nothing.
/// </summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every row starts with its own empty
    /// folder, and Dispose removes it with all that was copied.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-broken-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Content => Path.Combine(_dir, "content");

    /// <summary>
    /// Rebuilds the folder tree under the new root. File.Copy without overwrite throws if a target
    /// exists, so this can run once per instance.
    /// </summary>
    private void Copy()
    {
        foreach (var file in Directory.EnumerateFiles(TestContent.Dir, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content, Path.GetRelativePath(TestContent.Dir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private void Edit(string relative, Func<string, string> change)
    {
        var path = Path.Combine(Content, relative);
        var before = File.ReadAllText(path);
        var after = change(before);
        // A pattern that no longer matches would leave the content whole, and the test would then
        // blame the wrong thing; this stops it at the edit.
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
    }

    /// <summary>
    /// Calls the program's entry in this process with string writers, so the exit code and both
    /// streams can be checked without starting an executable.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The first value selects a case in Break and the second is a part of the expected message. A
    /// key without a case there changes nothing, so the two lists must be kept in step.
    /// </summary>
    public static TheoryData<string, string> Breakages() => new()
    {
        { "stray-comma", "settings/GameLevels.json: not valid JSON at line" },
        { "no-campaign", "settings/GameLevels.json: the campaign is missing" },
        { "no-leagues", "settings/GameLevels.json: the campaign has no leagues" },
        { "null-stage", "settings/GameLevels.json: stage 1 of level 1 of league 1 names no grid template (\"StageResource\" is null)" },
        { "null-class", "entities/goalkeeper.json: \"class\" is null" },
        { "huge-speed", "entities/ball.json: \"speed\" is 1e300" },
        { "huge-undo", "settings/GameplaySettings.json: \"UndoBufferCapacity\" is 2147483647" },
        { "par-text", "levels/Pars.json is damaged" },
        { "schema-in-grids", "grids/gr0s3.json: a stage schema, not a grid template" },
    };

    private void Break(string how)
    {
        switch (how)
        {
            // Puts a comma in front of the first property name, which no JSON object allows.
            case "stray-comma": Edit("settings/GameLevels.json", t => new Regex("\"Leagues\"").Replace(t, ",\"Leagues\"", 1)); break;
            case "no-campaign": File.Delete(Path.Combine(Content, "settings/GameLevels.json")); break;
            case "no-leagues": File.WriteAllText(Path.Combine(Content, "settings/GameLevels.json"), "{\"Leagues\": []}"); break;
            // The count of 1 limits the change to the first match, which is why the expected
            // message names stage 1 of level 1 of league 1.
            case "null-stage": Edit("settings/GameLevels.json", t => new Regex("\"StageResource\": \"[^\"]*\"").Replace(t, "\"StageResource\": null", 1)); break;
            case "null-class": Edit("entities/goalkeeper.json", t => Regex.Replace(t, "\"class\": \"[^\"]*\"", "\"class\": null")); break;
            // 1e300 is valid JSON and fits a double, but is far beyond the largest float, about
            // 3.4e38.
            case "huge-speed": File.WriteAllText(Path.Combine(Content, "entities/ball.json"), "{ \"class\": \"BallController\", \"speed\": 1e300 }"); break;
            // 2147483647 is the largest int, so it parses without error and has to be refused for
            // its size.
            case "huge-undo": File.WriteAllText(Path.Combine(Content, "settings/GameplaySettings.json"), "{ \"UndoBufferCapacity\": 2147483647 }"); break;
            // The file stays valid JSON here; only the type of one par is wrong.
            case "par-text": Edit("levels/Pars.json", t => new Regex("\"par\": [0-9]+").Replace(t, "\"par\": \"six\"", 1)); break;
            // Replaces a grid template with well-formed JSON of another shape, so the refusal has
            // to come from its content and not from the parser.
            case "schema-in-grids": File.WriteAllText(Path.Combine(Content, "grids/gr0s3.json"), "{\"GridDimensions\":{\"Width\":3,\"Height\":3},\"Entities\":[]}"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Validate_names_the_broken_file_and_exits_1(string how, string failure)
    {
        Copy();
        Break(how);
        var (code, _, stderr) = Run("validate", "--basic", "--content", Content);
        Assert.Equal(1, code);
        Assert.Contains(failure, stderr);
        // The word marks a line from the last-resort handler, so its absence shows that the fault
        // was foreseen and named.
        Assert.DoesNotContain("failed:", stderr);
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void The_game_refuses_to_start_with_one_line(string how, string failure)
    {
        // The game does not read every grid template at start; a broken stage is validate's to find.
        if (how == "schema-in-grids") return;
        Copy();
        Break(how);
        var script = Path.Combine(_dir, "run.script");
        // If the game did start, this script would let it run briefly and quit, so the test would
        // fail on its exit code and not hang.
        File.WriteAllText(script, "wait 1\nquit\n");
        var (code, stdout, stderr) = Run("--headless", "--script", script, "--content", Content, "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        // Single fails on zero lines as well as on two, so a silent refusal does not pass either.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be played: ", line);
        Assert.Contains(failure, line);
    }

    /// <summary>
    /// Guards the other direction: a check that reported sound content would make the rows above
    /// meaningless.
    /// </summary>
    [Fact]
    public void The_shipped_content_has_none_of_these_failures() =>
        Assert.Empty(Kickslide.App.ContentCheck.Failures(new Engine.ContentStore(TestContent.Dir)));
}
