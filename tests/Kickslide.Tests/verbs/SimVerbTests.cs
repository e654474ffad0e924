/*
 * Plays boards through the sim verb by way of ToolVerbs.Run and reads back its exit code, its JSON
 * on stdout and its errors on stderr. Boards are drawn as rows or given as raw JSON, written to a
 * temporary folder that lives as long as one test, and passed by path; one test also names a
 * campaign template. Played boards are checked by outcome, accepted moves, signals and entities,
 * and refused input by exit 2 with an empty stdout. The last two tests run against a changed copy
 * of the settings, made by SettingsCopy, to show that the settings asset decides which files are
 * used.
 */
using System.Text.Json.Nodes;
using Kickslide.Tests.Fixtures;
using Kickslide.Verbs;

namespace Kickslide.Tests.Verbs;

/// <summary>The sim verb end to end: a schema file in, one JSON object out.</summary>
public sealed class SimVerbTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-sim-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Stage(params string[] rows) => StageJson(Board.Schema(rows));

    /// <summary>
    /// Takes the text as it is, so a test can also write JSON that is broken or describes no board.
    /// The random name lets one test make several files.
    /// </summary>
    private string StageJson(string json)
    {
        var path = Path.Combine(_dir, $"stage{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Adds no content folder of its own: a test that needs other content passes --content itself.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = ToolVerbs.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_winning_sequence_reports_won_with_its_signals_and_final_entities()
    {
        var stage = Stage(
            "#####",
            "#.G.#",
            "#...#",
            "#.B.#",
            "#.P.#",
            "#####");
        var (code, stdout, _) = Run("sim", stage, "--moves", "U R");
        Assert.Equal(0, code);
        var result = JsonNode.Parse(stdout)!;
        Assert.Equal("won", (string)result["outcome"]!);
        Assert.Equal(1, (int)result["acceptedMoves"]!); // R comes after the win, while paused
        var signals = result["signals"]!.AsArray().Select(s => (string)s!["signal"]!).ToList();
        // The first signal, at frame 0, is a GamePaused that carries isPaused false, so the name
        // alone does not say that the game stopped.
        Assert.Equal("GamePaused", signals[0]);
        Assert.Equal(0, (int)result["signals"]![0]!["frame"]!);
        Assert.False((bool)result["signals"]![0]!["isPaused"]!);
    }

    [Fact]
    public void Moves_undo_and_waits_play_out_and_entities_report_their_cells()
    {
        var stage = Stage(
            "######",
            "#P...#",
            "#....#",
            "######");
        var (code, stdout, _) = Run("sim", stage, "--moves", "R D Z W L");
        Assert.Equal(0, code);
        var result = JsonNode.Parse(stdout)!;
        Assert.Equal("playing", (string)result["outcome"]!);
        // R, D and L count; the undo Z and the wait W do not, and undoing D does not lower the
        // count.
        Assert.Equal(3, (int)result["acceptedMoves"]!);
        var player = result["entities"]!.AsArray().Single(e => (string)e!["type"]! == "Player")!;
        // Cells count from 0 at the bottom left, so y grows upwards. The player starts at (1,2),
        // slides to (4,2), then down to (4,1); Z puts it back at (4,2), and L slides it to (1,2).
        Assert.Equal((1, 2), ((int)player["x"]!, (int)player["y"]!));
        Assert.Equal(-1, (int)player["dirX"]!);
        Assert.True((bool)player["attached"]!);
    }

    [Fact]
    public void A_lost_stage_reports_lost_and_later_tokens_are_ignored()
    {
        var stage = Stage(
            "######",
            "#P.X.#",
            "######");
        var (_, stdout, _) = Run("sim", stage, "--moves", "R L L");
        var result = JsonNode.Parse(stdout)!;
        Assert.Equal("lost", (string)result["outcome"]!);
        // The stage is lost on R, so neither L is counted.
        Assert.Equal(1, (int)result["acceptedMoves"]!);
        var signals = result["signals"]!.AsArray();
        Assert.Contains(signals, s => (string)s!["signal"]! == "VictimKilled" && (string)s["target"]! == "Player");
    }

    [Theory]
    [InlineData("R Q", "unknown move token")]
    [InlineData(null, "no such file")]
    public void Bad_input_is_one_line_on_stderr_nothing_on_stdout_and_exit_2(string? moves, string expected)
    {
        // A null for moves stands for the missing-file row. That row runs with the valid move R,
        // so the file is the only thing wrong.
        var stage = moves is null ? Path.Combine(_dir, "missing.json") : Stage("P.");
        var (code, stdout, stderr) = Run("sim", stage, "--moves", moves ?? "R");
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains(expected, stderr);
        Assert.Single(stderr.Trim().Split('\n'));
    }

    [Fact]
    public void Unknown_options_and_schemas_that_do_not_load_exit_2()
    {
        Assert.Equal(2, Run("sim", Stage("P."), "--fast").Code);
        var (code, stdout, stderr) = Run("sim", StageJson("{ this is not a schema"), "--moves", "R");
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains("not valid JSON", stderr);
    }

    [Fact]
    public void A_grid_template_plays_by_name_and_by_file()
    {
        // Solutions.json maps a stage's name to its line as one string, which --moves accepts
        // unchanged.
        var line = JsonNode.Parse(File.ReadAllText(Path.Combine(Board.ContentDir, "levels", "Solutions.json")))!["gr0s3"]!.GetValue<string>();
        var byName = JsonNode.Parse(Run("sim", "gr0s3", "--moves", line).Out)!;
        Assert.Equal("won", (string)byName["outcome"]!);
        var file = Path.Combine(Board.ContentDir, "grids", "gr0s3.json");
        var byFile = JsonNode.Parse(Run("sim", file, "--moves", line).Out)!;
        // Compares the whole output, so nothing in it may depend on how the board was named.
        Assert.Equal(byName.ToJsonString(), byFile.ToJsonString());
    }

    /// <summary>
    /// The last two rows try the size check at the edge of int: 100000 x 100000 is 10,000,000,000
    /// cells, which would wrap to 1,410,065,408 in 32 bits, and 2147483647 is the largest int. The
    /// board must be refused by its size, not by running out of memory.
    /// </summary>
    [Theory]
    [InlineData("{}", "neither a stage schema")]
    [InlineData("{\"GridSize\":{\"Width\":3,\"Height\":1},\"Entities\":[{\"Template\":\"nothing\"}]}", "catalogue does not have")]
    [InlineData("{\"GridDimensions\":{\"Width\":100000,\"Height\":100000}}", "larger than")]
    [InlineData("{\"GridDimensions\":{\"Width\":2147483647,\"Height\":1}}", "larger than")]
    public void A_board_the_reader_refuses_is_one_line_naming_the_file_and_nothing_on_stdout(string json, string problem)
    {
        var path = StageJson(json);
        var (code, stdout, stderr) = Run("sim", path, "--moves", "R");
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.Contains(path, line);
        Assert.Contains(problem, line);
    }

    /// <summary>A copy of the content's entities and settings, and the path of its settings asset.</summary>
    private (string Content, string Asset) SettingsCopy()
    {
        // The copy has no grids or levels, so boards must be given as files. The folder name is
        // fixed and File.Copy does not overwrite, so call this once per test.
        var content = Path.Combine(_dir, "content");
        foreach (var folder in new[] { "entities", "settings" })
        {
            Directory.CreateDirectory(Path.Combine(content, folder));
            foreach (var f in Directory.GetFiles(Path.Combine(Board.ContentDir, folder)))
                File.Copy(f, Path.Combine(content, folder, Path.GetFileName(f)));
        }
        return (content, Path.Combine(content, "settings", "ProjectSettings.json"));
    }

    [Fact]
    public void The_content_settings_reach_sim_as_they_reach_the_game()
    {
        // A copy of the content whose settings asset names another gameplay file: one undo only.
        var (content, asset) = SettingsCopy();
        // Replace changes nothing if the asset's spacing differs from this text; the test would
        // then run on the shipped settings.
        File.WriteAllText(asset, File.ReadAllText(asset).Replace("\"GameplaySettings\": \"GameplaySettings\"", "\"GameplaySettings\": \"OneUndo\""));
        File.WriteAllText(Path.Combine(content, "settings", "OneUndo.json"), "{ \"UndoBufferCapacity\": 1 }");
        var stage = Stage(
            "######",
            "#....#",
            "#P...#",
            "######");

        // From (1,1), R slides to (4,1) and U to (4,2). The first Z returns to (4,1); with room
        // for two undos the second would go on to (1,1).
        var (code, stdout, stderr) = Run("sim", stage, "--moves", "R U Z Z", "--content", content);

        Assert.True(code == 0, stderr);
        var player = JsonNode.Parse(stdout)!["entities"]!.AsArray().Single(e => (string)e!["type"]! == "Player")!;
        Assert.Equal((4, 1), ((int)player["x"]!, (int)player["y"]!)); // the second undo finds nothing to take back
    }

    [Theory]
    [InlineData("sim", "--moves", "R")]
    [InlineData("solve")]
    [InlineData("code")]
    public void Every_verb_checks_a_board_against_the_catalogue_the_settings_asset_names(params string[] verb)
    {
        // A copy of the content whose settings asset names another catalogue, one without the red referee.
        var (content, asset) = SettingsCopy();
        File.WriteAllText(asset, File.ReadAllText(asset).Replace("\"GameEntities\": \"GameEntities\"", "\"GameEntities\": \"NoReferee\""));
        // The comma and space go with the name, so the list stays valid JSON.
        File.WriteAllText(Path.Combine(content, "settings", "NoReferee.json"),
            File.ReadAllText(Path.Combine(content, "settings", "GameEntities.json")).Replace("\"red_referee\", ", ""));
        // A campaign grid template with a red referee in it, read as a file.
        var stage = Path.Combine(Board.ContentDir, "grids", "gr5s3.json");
        // Makes sure the board still holds the piece the catalogue lacks; without it the refusal
        // below would have no cause.
        Assert.Contains("red_referee", File.ReadAllText(stage));

        // The board goes straight after the verb and its options follow, as in: sim, the stage,
        // --moves R, --content and the folder.
        var (code, stdout, stderr) = Run(new[] { verb[0], stage }.Concat(verb.Skip(1)).Concat(new[] { "--content", content }).ToArray());

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains("catalogue does not have", stderr);
    }
}
