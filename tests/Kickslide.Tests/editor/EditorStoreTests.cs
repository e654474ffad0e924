/*
 * Exercises saving and opening boards as grid templates, and planning where they go in the
 * campaign. The constructor copies the content folder to a temporary root, each test writes only
 * there, and Dispose deletes it. A placement test first saves a board, because a plan is refused
 * for a grid that has no template. Planning only returns the new campaign text; the tests write it
 * themselves when a later step has to read it. Leagues, levels and stages are indexed from zero in
 * calls and results, but from one in error messages and typed spots.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Grid;
using Game.Settings;
using Game.Templates;
using Kickslide.Editor;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Editor;

/// <summary>Saving, opening and placing boards against a copy of the shipped content.</summary>
public sealed class EditorStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder and none sees
    /// another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kickslide-editor-" + Guid.NewGuid().ToString("N"));
    private readonly ContentStore _content;
    private readonly GameEntities _catalogue;

    public EditorStoreTests()
    {
        // Relative paths keep the folder layout, and each directory is created first because
        // File.Copy does not create it.
        foreach (var file in Directory.EnumerateFiles(Board.ContentDir, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(Board.ContentDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        _content = new ContentStore(_root);
        _catalogue = GameEntities.Load(_content);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Five wide and four high, with player, ball and goal all in column 2.
    /// </summary>
    private static readonly EditorBoard Small = BoardText.Parse(
        "..G..",
        ".....",
        "..B..",
        "..P..");

    [Fact]
    public void A_saved_board_is_a_baked_grid_template_that_opens_again_as_it_was()
    {
        var path = EditorStore.Save(_content, Small, "my_stage", out var error);
        Assert.Equal("", error);
        Assert.Equal(Path.Combine(_root, "grids", "my_stage.json"), path);
        // No file with the transaction's temporary extension may stay behind beside the saved one.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*" + FileTransaction.TempExtension));
        // Loaded as a template rather than as a board, to see that turf, perimeter and corners
        // were written into the file.
        var template = GridTemplate.Load(_content, "my_stage")!;
        Assert.NotEmpty(template.FieldQuads!);
        Assert.NotEmpty(template.PerimeterQuads!);
        Assert.NotEmpty(template.Corners!);

        var back = EditorStore.Open(_content, _catalogue, "my_stage", out error);
        Assert.Equal("", error);
        // Compared as text, since opening builds a new board object.
        Assert.Equal(Small.ToString(), back!.ToString());
        // And by its path, as a file.
        Assert.Equal(Small.ToString(), EditorStore.Open(_content, _catalogue, path!, out _)!.ToString());
    }

    [Fact]
    public void An_unfinished_board_saves_too()
    {
        // No player yet, so no pitch to trace: it is saved without turf, and opens again.
        var path = EditorStore.Save(_content, BoardText.Parse("G..", "...", ".B."), "unfinished", out var error);
        Assert.True(path is not null, error);
        Assert.Equal("G..\n...\n.B.", EditorStore.Open(_content, _catalogue, "unfinished", out _)!.ToString());
        // A board with no entities at all is accepted too.
        Assert.NotNull(EditorStore.Save(_content, EditorBoard.Empty(2, 2), "empty", out error));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("name with spaces")]
    public void A_name_outside_the_folder_is_refused_and_nothing_is_written(string name)
    {
        // Counts files over the whole root, so a stray write into any folder under it would show,
        // not just one in the grids folder.
        var before = Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories).Count();
        Assert.Null(EditorStore.Save(_content, Small, name, out var error));
        Assert.Contains("not a grid template name", error);
        Assert.Equal(before, Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories).Count());
        // Seen from the grids folder, "../escape" would land directly in the root.
        Assert.False(File.Exists(Path.Combine(_root, "escape.json")));
    }

    /// <summary>
    /// Each row is a file's text and a part of the error it must give. The 40x3 board has only 120
    /// cells, so the limit of 32 holds for each side and not just the area. 100000 by 100000 is ten
    /// thousand million cells, more than a 32-bit int can hold, and must still be reported as too
    /// large. The keeper's second waypoint, X 7, lies off a board three wide.
    /// </summary>
    public static TheoryData<string, string> Unopenable() => new()
    {
        { "{ \"GridSize\": {\"Width\": 3, \"Height\": 3}, \"Entities\": [ {\"Template\": \"player\", \"Position\": {\"X\": 5, \"Y\": 1}} ] }", "outside the 3x3 grid" },
        { "{ \"GridSize\": {\"Width\": 3, \"Height\": 3}, \"Entities\": [ {\"Template\": \"dragon\"} ] }", "\"dragon\", which the catalogue does not have" },
        { "{ \"GridSize\": {\"Width\": 0, \"Height\": 3} }", "at least one cell" },
        { "{ \"GridSize\": {\"Width\": 100000, \"Height\": 100000} }", "larger than" },
        { "{ \"GridSize\": {\"Width\": 40, \"Height\": 3} }", "larger than a board may be (32x32 cells at most)" },
        { "{ \"GridSize\": {\"Width\": 3, \"Height\": 3}, \"Entities\": [ {\"Template\": \"goalkeeper\", \"Waypoints\": \"1,1,0;7,1,0\"} ] }", "leaves the board" },
        { "{ \"GridDimensions\": {\"Width\": 3, \"Height\": 3}, \"Entities\": [ {\"Type\": \"Other\"} ] }", "\"Other\"" },
        { "{ \"Width\": 3 }", "neither a stage schema" },
        { "{ \"GridSize\": ", "not valid JSON" },
        { "[1, 2]", "not an object" },
    };

    [Theory]
    [MemberData(nameof(Unopenable))]
    public void A_file_that_would_not_load_opens_nothing_and_says_why(string text, string reason)
    {
        var path = Path.Combine(_root, "bad.json");
        File.WriteAllText(path, text);
        Assert.Null(EditorStore.Open(_content, _catalogue, path, out var error));
        Assert.Contains(reason, error);
        // The error opens with the path as it was given, so the reader knows which file is meant.
        Assert.StartsWith(path, error);
        // Neither a file nor a template: here the error has to name both things that were tried.
        Assert.Null(EditorStore.Open(_content, _catalogue, "no_such_stage", out error));
        Assert.Contains("no_such_stage: no such file, and no grid template of that name", error);
    }

    [Fact]
    public void A_stage_schema_opens_with_its_kinds_mapped_to_the_catalogue()
    {
        var path = Path.Combine(_root, "stage.json");
        // The callback adds attributes to K alone; for other characters it returns null.
        File.WriteAllText(path, Board.Schema(new[] { "#G#", ".B.", ".PK" }, (c, _, _) =>
            c == 'K' ? "{\"Name\":\"WayPoints\",\"Attributes\":[{\"Name\":\"Waypoint\",\"Value\":\"2,0,0;2,2,0;stop\"}]}" : null));
        var board = EditorStore.Open(_content, _catalogue, path, out var error);
        Assert.Equal("", error);
        Assert.Equal("#G#\n.B.\n.PK", board!.ToString());
        // "2,0,0;2,2,0;stop" becomes (2, 0), (2, 2) and Undefined: the closing "stop" is kept as a
        // position of its own that marks the end of the route.
        Assert.Equal(new[] { new GridPosition(2, 0), new GridPosition(2, 2), GridPosition.Undefined }, board.FirstAt(new GridPosition(2, 0))!.Route.ToArray());
    }

    /// <summary>
    /// Reads the file anew on each call, so a count taken before a placement can be compared with
    /// one taken after it.
    /// </summary>
    private JsonArray Stages(int league, int level) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(_root, "settings", "GameLevels.json")))!["Leagues"]![league]!["Levels"]![level]!["Stages"]!.AsArray();

    // The planned campaign text written as it is, so that its layout and what it holds are looked at
    // on their own; that the verbs write it only once the campaign passes is CampaignAuthoringTests'.
    private CampaignPlacement.Placed? Place(string grid, int league, int level, int? stage, out string error)
    {
        // A null stage means after the last stage of the level.
        var plan = CampaignPlacement.Plan(_content, grid, league, level, stage, out error);
        // A refused plan returns before the write, so the campaign file stays as it was.
        if (plan is null) return null;
        File.WriteAllText(Path.Combine(_root, CampaignPlacement.RelativePath), plan.Value.Text);
        return plan.Value.Placed;
    }

    [Fact]
    public void A_saved_stage_is_placed_into_a_level_of_the_campaign()
    {
        EditorStore.Save(_content, Small, "my_stage", out _);
        // Level index 1 of league index 0, which the errors call level 2 of league 1.
        var before = Stages(0, 1).Count;
        var file = Path.Combine(_root, "settings", "GameLevels.json");
        var oldLines = File.ReadAllLines(file);
        var placed = Place("my_stage", 0, 1, 1, out var error);
        // The campaign is authored one stage to a line: a placement is one more line, nothing else moves.
        var newLines = File.ReadAllLines(file);
        Assert.Equal(oldLines.Length + 1, newLines.Length);
        Assert.Single(newLines.Except(oldLines));
        // The replacement evens out the spacing after the colon, so the check holds whether or not
        // the line has a space there.
        Assert.Contains("\"StageResource\": \"my_stage\"", newLines.Except(oldLines).Single().Replace("\":\"", "\": \""));
        Assert.Equal("", error);
        var stages = Stages(0, 1);
        Assert.Equal(before + 1, stages.Count);
        // Placed at index 1, the new stage pushes gr1s1 to index 2 and leaves gr1s0 in front.
        Assert.Equal("my_stage", (string)stages[1]!["StageResource"]!);
        Assert.Equal("gr1s0", (string)stages[0]!["StageResource"]!);
        Assert.Equal("gr1s1", (string)stages[2]!["StageResource"]!);
        Assert.Equal("stadium_park", placed!.Arena);
        // A 5x4 board: no shipped stage has that size, but the 5-wide ones give the framing.
        Assert.Equal(2.5f, placed.CameraPosition[0]);

        // A grid may stand in the campaign once. The spot asked for is another one, and the error
        // names where the grid already is: indices 0, 1, 1 read as stage 2 of level 2 of league 1.
        Assert.Null(Place("my_stage", 1, 0, null, out error));
        Assert.Contains("already stage 2 of level 2 of league 1", error);
    }

    [Fact]
    public void Placing_refuses_spots_the_campaign_does_not_have_and_can_open_a_new_level()
    {
        EditorStore.Save(_content, Small, "my_stage", out _);
        var file = Path.Combine(_root, "settings", "GameLevels.json");
        var text = File.ReadAllText(file);
        var count = GameLevelsCount(text);
        Assert.Null(Place("my_stage", 2, 0, null, out var error));
        Assert.Contains("no league 3", error);
        Assert.Null(Place("my_stage", 1, count + 1, null, out error));
        // With count levels, index count would open a new one, but count + 1 would leave a gap.
        // Counted from one, that is level count + 2.
        Assert.Contains($"no level {count + 2}", error);
        // Index 9 lies beyond the end of that level's stages; a stage cannot be placed past a gap
        // either.
        Assert.Null(Place("my_stage", 1, 0, 9, out error));
        Assert.Null(Place("not_saved", 1, 0, null, out error));
        Assert.Contains("no grid template", error);
        // None of the refusals above may have touched the file.
        Assert.Equal(text, File.ReadAllText(file));

        // Appended after the last stage of a level: the old last line only gains its comma.
        EditorStore.Save(_content, Small, "other_stage", out _);
        var lines = File.ReadAllLines(file);
        // Taken before other_stage is appended, so the last check expects exactly one more:
        // opening a new level must add nothing to this one.
        var stagesOf4 = Stages(1, 4).Count;
        Assert.NotNull(Place("other_stage", 1, 4, null, out error));
        Assert.Equal(lines.Length + 1, File.ReadAllLines(file).Length);
        Assert.Equal("other_stage", (string)Stages(1, 4)[^1]!["StageResource"]!);

        // One past the last level opens a new one.
        var placed = Place("my_stage", 1, count, null, out error);
        // The index one past the end is accepted, and the stage becomes the first of the level it
        // opens.
        Assert.Equal((1, count, 0), (placed!.League, placed.Level, placed.Stage));
        Assert.Equal("beach", placed.Arena);
        Assert.Equal("my_stage", (string)Stages(1, count)[0]!["StageResource"]!);
        Assert.Equal(count + 1, GameLevelsCount(File.ReadAllText(file)));
        Assert.Equal(stagesOf4 + 1, Stages(1, 4).Count);
    }

    [Fact]
    public void Taking_a_stage_out_is_one_line_less_and_an_emptied_level_goes_but_a_league_keeps_its_last_stage()
    {
        var file = Path.Combine(_root, CampaignPlacement.RelativePath);
        var lines = File.ReadAllLines(file);
        var plan = CampaignPlacement.PlanRemoval(_content, "gr1s4", out var error);
        Assert.Equal("", error);
        // The last stage of its level: one line less, and the line before it loses its comma.
        Assert.Equal(((0, 1, 4), false), (plan!.Value.From, plan.Value.LevelRemoved));
        var after = plan.Value.Text.TrimEnd('\n').Split('\n');
        // Commas are trimmed on both sides, so this proves that no other text changed; the next
        // check covers the one comma that must go.
        Assert.Equal(lines.Where(l => !l.Contains("\"gr1s4\"")).Select(l => l.TrimEnd(',')), after.Select(l => l.TrimEnd(',')));
        Assert.Single(after, l => l.Contains("\"gr1s3\"") && !l.TrimEnd().EndsWith(','));
        Assert.Equal(4, ((JsonArray)JsonNode.Parse(plan.Value.Text)!["Leagues"]![0]!["Levels"]![1]!["Stages"]!).Count);

        // A small campaign with both edge cases: "a" is alone in its level but not in its league,
        // while "d" is alone in its whole league.
        File.WriteAllText(file, """
            {"Leagues": [
              {"Levels": [{"Stages": [{"StageResource": "a"}]}, {"Stages": [{"StageResource": "b"}, {"StageResource": "c"}]}]},
              {"Levels": [{"Stages": [{"StageResource": "d"}]}]}
            ]}
            """);
        var emptied = CampaignPlacement.PlanRemoval(_content, "a", out error);
        Assert.True(emptied!.Value.LevelRemoved);
        var levels = JsonNode.Parse(emptied.Value.Text)!["Leagues"]![0]!["Levels"]!.AsArray();
        // The emptied level is gone, so the level that starts with "b" moves up to index 0.
        Assert.Equal("b", (string)Assert.Single(levels)!["Stages"]![0]!["StageResource"]!);

        // Taking "d" out would leave league 2 with no stage, so it is refused, whereas "a" only
        // cost its level.
        Assert.Null(CampaignPlacement.PlanRemoval(_content, "d", out error));
        Assert.Contains("the only stage of league 2", error);
        Assert.Null(CampaignPlacement.PlanRemoval(_content, "e", out error));
        Assert.Contains("is not a stage of the campaign", error);
    }

    /// <summary>
    /// Counts the levels of league index 1, the second league, which the placement test above
    /// extends.
    /// </summary>
    private static int GameLevelsCount(string text) => JsonNode.Parse(text)!["Leagues"]![1]!["Levels"]!.AsArray().Count;

    /// <summary>
    /// Each number drops by one: "2 3 4" gives (1, 2, 3). With two numbers the stage stays null,
    /// which places at the end of the level. Slashes separate as well as spaces.
    /// </summary>
    [Theory]
    [InlineData("1 2", 0, 1, null)]
    [InlineData("2 3 4", 1, 2, 3)]
    [InlineData("2/1/1", 1, 0, 0)]
    public void A_spot_is_typed_from_one(string text, int league, int level, int? stage) =>
        Assert.Equal((league, level, stage), CampaignPlacement.ParseSpot(text));

    /// <summary>
    /// Zero is refused because counting starts at one. One number lacks the level, letters are not
    /// numbers, and four are one too many.
    /// </summary>
    [Theory]
    [InlineData("0 1")]
    [InlineData("1")]
    [InlineData("a b")]
    [InlineData("1 2 3 4")]
    public void A_spot_that_is_not_one_is_refused(string text) => Assert.Null(CampaignPlacement.ParseSpot(text));
}
