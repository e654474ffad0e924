/*
 * Feeds boards to BoardReader as text, as names and as paths, and checks that the result holds
 * either a board or a one-line error starting with the source. Both formats are covered: the stage
 * schema (GridDimensions, entities by Type) and the grid template (GridSize, entities by
 * Template). Hand-written texts cover single faults, while Sized generates boards that sit exactly
 * at a limit or one past it. Expected messages are matched as text, so rewording an error in the
 * reader means changing the cases here. The last test covers Excerpt, which shortens and escapes
 * text for display.
 */
using Engine;
using Game.Boards;
using Game.Settings;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Stage;

public sealed class BoardReaderTests
{
    /// <summary>
    /// Static, so it is loaded once: xUnit makes a new instance of the class for each test case.
    /// </summary>
    private static readonly GameEntities Catalogue = GameEntities.Load(Board.Content);

    private const string Schema2x1 = """{"GridDimensions":{"Width":2,"Height":1},"Entities":[{"Type":"Player","Position":{"X":0,"Y":0}}]}""";

    /// <summary>
    /// Each text pairs with a fragment of the error it must give. Cells count from 0, so X 2 is
    /// already outside a grid 2 wide. A 100000x100000 grid has 10,000,000,000 cells, more than an
    /// int holds, and must still be refused by its size. Property names may start in lower case
    /// (gridSize), but the type "player" is not "Player". Route points need three numbers and whole
    /// cells: "1,0" and "1.5,0,0" do not read, while "stop" between points does, since that case
    /// fails only on the waypoint 3,0.
    /// </summary>
    [Theory]
    [InlineData("{}", "neither a stage schema")]
    [InlineData("[1, 2]", "an array, not an object")]
    [InlineData("{\"GridDimensions\":{\"Width\":2,,\"Height\":1}}", "not valid JSON")]
    [InlineData("{\"GridDimensions\":{\"Width\":2,\"Height\":1},}", "not a stage schema")]
    [InlineData("{\"GridDimensions\":{\"Width\":\"wide\"}}", "not a stage schema")]
    [InlineData("{\"GridDimensions\":{\"Width\":0,\"Height\":3}}", "at least one cell each way, not 0x3")]
    [InlineData("{\"GridDimensions\":{\"Width\":100000,\"Height\":100000}}", "100000x100000 grid is larger than")]
    [InlineData("{\"GridDimensions\":{\"Width\":2147483647,\"Height\":1}}", "2147483647x1 grid is larger than")]
    [InlineData("{\"GridDimensions\":{\"Width\":2,\"Height\":1},\"Entities\":[{\"Type\":\"Wall\",\"Position\":{\"X\":2,\"Y\":0}}]}", "entity 0 (Wall) at 2,0 is outside the 2x1 grid")]
    [InlineData("{\"GridDimensions\":{\"Width\":2,\"Height\":1},\"Entities\":[{\"Type\":\"Wall\",\"Position\":{\"X\":0,\"Y\":-1}}]}", "outside the 2x1 grid")]
    [InlineData("{\"GridDimensions\":{\"Width\":2,\"Height\":1},\"Entities\":[null]}", "entity 0 is null")]
    [InlineData("{\"GridDimensions\":{\"Width\":2,\"Height\":1},\"Entities\":[{\"Type\":\"player\"}]}", "unknown type \"player\"")]
    [InlineData("{\"GridSize\":{\"Width\":2,\"Height\":1},\"Entities\":[{\"Template\":\"dragon\"}]}", "entity template \"dragon\", which the catalogue does not have")]
    [InlineData("{\"gridSize\":{\"Width\":2,\"Height\":1},\"entities\":[{\"Template\":\"wall\",\"Position\":{\"X\":5,\"Y\":0}}]}", "(wall) at 5,0 is outside the 2x1 grid")]
    [InlineData("{\"GridSize\":{\"Width\":5000,\"Height\":2}}", "5000x2 grid is larger than")]
    [InlineData("{\"GridSize\":{\"Width\":33,\"Height\":1}}", "33x1 grid is larger than a board may be (32x32 cells at most)")]
    [InlineData("{\"GridSize\":{\"Width\":3,\"Height\":1},\"Entities\":[{\"Template\":\"goalkeeper\",\"Speed\":3e38}]}", "entity 0 (goalkeeper) has the Speed 3E+38, outside 0 to 100")]
    [InlineData("{\"GridSize\":{\"Width\":3,\"Height\":1},\"Entities\":[{\"Template\":\"player\",\"TurnSpeed\":-1}]}", "has the TurnSpeed -1")]
    [InlineData("{\"GridSize\":{\"Width\":3,\"Height\":1},\"Entities\":[{\"Template\":\"goalkeeper\",\"Waypoints\":\"1,0;2,0\"}]}", "has the route \"1,0;2,0\", which does not read")]
    [InlineData("{\"GridDimensions\":{\"Width\":3,\"Height\":1},\"Entities\":[{\"Type\":\"MovingEnemy\",\"Characteristics\":[{\"Name\":\"Kinetic\",\"Attributes\":[{\"Name\":\"Speed\",\"Value\":\"1e30\"}]}]}]}", "has the Speed 1E+30")]
    [InlineData("{\"GridDimensions\":{\"Width\":3,\"Height\":1},\"Entities\":[{\"Type\":\"MovingEnemy\",\"Characteristics\":[{\"Name\":\"WayPoints\",\"Attributes\":[{\"Name\":\"Waypoint\",\"Value\":\"2,1\"}]}]}]}", "WayPoints.Waypoint \"2,1\" is not a route")]
    [InlineData("{\"GridSize\":{\"Width\":3,\"Height\":1},\"Entities\":[{\"Template\":\"goalkeeper\",\"Waypoints\":\"NaN,NaN,NaN\"}]}", "has the route \"NaN,NaN,NaN\", which does not read")]
    [InlineData("{\"GridSize\":{\"Width\":3,\"Height\":1},\"Entities\":[{\"Template\":\"goalkeeper\",\"Waypoints\":\"abc,def,0\"}]}", "has the route \"abc,def,0\", which does not read")]
    [InlineData("{\"GridSize\":{\"Width\":3,\"Height\":1},\"Entities\":[{\"Template\":\"goalkeeper\",\"Waypoints\":\"0,0,0;1.5,0,0\"}]}", "which does not read")]
    [InlineData("{\"GridSize\":{\"Width\":3,\"Height\":1},\"Entities\":[{\"Template\":\"goalkeeper\",\"Waypoints\":\"0,0,0;stop;3,0,0\"}]}", "has the waypoint 3,0 outside the 3x1 grid")]
    [InlineData("{\"GridDimensions\":{\"Width\":3,\"Height\":1},\"Entities\":[{\"Type\":\"MovingEnemy\",\"Characteristics\":[{\"Name\":\"WayPoints\",\"Attributes\":[{\"Name\":\"Waypoint\",\"Value\":\"0,-1,0\"}]}]}]}", "has the waypoint 0,-1 outside the 3x1 grid")]
    [InlineData("{\"GridDimensions\":{\"Width\":3,\"Height\":1},\"Entities\":[{\"Type\":\"Enemy\",\"Characteristics\":[{\"Name\":\"Pusher\",\"Attributes\":[{\"Name\":\"Direction\",\"Value\":\"1\"}]}]}]}", "Pusher.Direction \"1\" is not a direction")]
    public void A_board_that_fails_a_check_is_one_line_naming_the_source_and_the_problem(string text, string problem)
    {
        var read = BoardReader.Parse(text, "stage.json", Catalogue);

        Assert.False(read.IsValid);
        Assert.Null(read.Board);
        Assert.StartsWith("stage.json: ", read.Error);
        Assert.Contains(problem, read.Error);
        // A line break copied from the input would split the report, so the message must hold
        // none.
        Assert.DoesNotContain('\n', read.Error!);
    }

    [Fact]
    public void Both_formats_read_into_a_description_of_their_size_and_entities()
    {
        // The expected tuple is format, width, height and entity count: one player on a 2x1 grid.
        // Only a grid template fills Template, so it is null here.
        var schema = BoardReader.Parse(Schema2x1, "a.json", Catalogue).Board!;
        Assert.Equal((BoardFormat.StageSchema, 2, 1, 1), (schema.Format, schema.Size.Width, schema.Size.Height, schema.EntityCount));
        Assert.Null(schema.Template);

        // The shipped campaign templates are read by name, with the catalogue's check.
        var template = BoardReader.Read("gr0s3", Board.Content, Catalogue).Board!;
        Assert.Equal(BoardFormat.GridTemplate, template.Format);
        Assert.Equal("gr0s3", template.Template!.Name);
        Assert.True(template.EntityCount > 0);
        Assert.Equal(template.Size, template.Template.GridSize);
    }

    /// <summary>
    /// A board of <paramref name="side"/>×<paramref name="side"/> holding <paramref name="entities"/>
    /// entities, the first <paramref name="keepers"/> of them goalkeepers walking routes of
    /// <paramref name="points"/> points along their row; as a stage schema or a grid template.
    /// </summary>
    private static string Sized(bool template, int width, int height, int entities, int keepers = 0, int points = 0)
    {
        // Points step along row y and start again at column 0 past the right edge: 64 points on a
        // width of 32 cross the row twice. They stay inside the grid, so a long route can be
        // refused only for its length.
        string Route(int y) => string.Join(';', Enumerable.Range(0, points).Select(i => $"{i % width},{y},0"));
        var items = Enumerable.Range(0, entities).Select(i =>
        {
            // Fills the grid row by row: at width 32, entity 33 lands on 1,1 and entity 256 on
            // 0,8. The last modulo returns to row 0 once the grid is full, so no count puts an
            // entity outside.
            var (x, y) = (i % width, i / width % height);
            var keeper = i < keepers;
            // The two formats name the same things differently: a keeper is "goalkeeper" with a
            // Waypoints property in a template, and "MovingEnemy" with a WayPoints characteristic
            // in a schema. With zero points the route is left out altogether, not written empty.
            return template
                ? $"{{\"Template\":\"{(keeper ? "goalkeeper" : "wall")}\",\"Position\":{{\"X\":{x},\"Y\":{y}}}{(keeper && points > 0 ? $",\"Waypoints\":\"{Route(y)}\"" : "")}}}"
                : $"{{\"Type\":\"{(keeper ? "MovingEnemy" : "Wall")}\",\"Position\":{{\"X\":{x},\"Y\":{y}}}" +
                  (keeper && points > 0 ? $",\"Characteristics\":[{{\"Name\":\"WayPoints\",\"Attributes\":[{{\"Name\":\"Waypoint\",\"Value\":\"{Route(y)}\"}}]}}]" : "") + "}";
        });
        return $"{{\"{(template ? "GridSize" : "GridDimensions")}\":{{\"Width\":{width},\"Height\":{height}}},\"Entities\":[{string.Join(',', items)}]}}";
    }

    /// <summary>
    /// The columns are template, width, height, entities, keepers, points per route and the
    /// refusal, where null means the board must load.
    /// </summary>
    [Theory]
    // At every limit a board loads; one past it is refused, naming the limit.
    [InlineData(false, 32, 32, 256, 16, 64, null)]
    [InlineData(true, 32, 32, 256, 16, 64, null)]
    [InlineData(false, 33, 32, 1, 0, 0, "a 33x32 grid is larger than a board may be (32x32 cells at most)")]
    [InlineData(true, 32, 33, 1, 0, 0, "a 32x33 grid is larger than a board may be (32x32 cells at most)")]
    [InlineData(false, 32, 32, 257, 0, 0, "257 entities are more than a board may hold (256 at most)")]
    [InlineData(true, 32, 32, 257, 0, 0, "257 entities are more than a board may hold (256 at most)")]
    [InlineData(false, 32, 32, 20, 17, 2, "17 goalkeepers are more than a board may hold (16 at most)")]
    // A keeper counts whether or not it has a route of its own.
    [InlineData(true, 32, 32, 20, 17, 0, "17 goalkeepers are more than a board may hold (16 at most)")]
    [InlineData(false, 32, 32, 1, 1, 65, "entity 0 (MovingEnemy) has a route of 65 points, more than a route may have (64 at most)")]
    [InlineData(true, 32, 32, 1, 1, 65, "entity 0 (goalkeeper) has a route of 65 points, more than a route may have (64 at most)")]
    public void A_board_at_each_limit_loads_and_one_past_it_is_refused_naming_the_limit(bool template, int width, int height, int entities, int keepers, int points, string? refusal)
    {
        var read = BoardReader.Parse(Sized(template, width, height, entities, keepers, points), "limits.json", Catalogue);
        if (refusal is null)
        {
            Assert.True(read.IsValid, read.Error);
            // The count shows that a board at the limit keeps all its entities and is not cut down
            // to fit.
            Assert.Equal(entities, read.Board!.EntityCount);
        }
        else Assert.Equal($"limits.json: {refusal}", read.Error);
    }

    [Fact]
    public void Every_shipped_grid_template_passes()
    {
        var content = Board.Content;
        var names = content.Names(Game.Templates.GridTemplate.Folder).ToList();
        // Assert.All passes on an empty list, so a wrong folder name would otherwise go unnoticed.
        Assert.NotEmpty(names);
        // The message argument is evaluated even when the check passes, so each template is read
        // twice.
        Assert.All(names, n => Assert.True(BoardReader.ReadTemplate(content, n, Catalogue).IsValid, BoardReader.ReadTemplate(content, n, Catalogue).Error));
    }

    [Fact]
    public void Messages_quote_a_short_excerpt_of_the_input_with_control_bytes_escaped()
    {
        // An escape sequence that clears a terminal, a million characters and a line break, all
        // inside one type name.
        var hostile = "\u001b[2J" + new string('x', 1_000_000) + "\r\n";
        // JSON does not allow raw control characters in a string, so they are written as JSON
        // escapes. The parser turns them back into real ones, and the reader then has to escape
        // them again for its message.
        var text = $$"""{"GridDimensions":{"Width":2,"Height":1},"Entities":[{"Type":"{{hostile.Replace("\u001b", "\\u001b").Replace("\r", "\\r").Replace("\n", "\\n")}}"}]}""";

        // Parsed without a catalogue: an unknown schema type is refused all the same.
        var error = BoardReader.Parse(text, "big.json").Error!;

        Assert.Contains("unknown type \"\\u001B[2Jxxx", error);
        Assert.DoesNotContain('\u001b', error);
        // The bound covers the whole message, source and wording included, so the type name must
        // have been cut to a short excerpt.
        Assert.True(error.Length < 400, $"{error.Length} characters");
    }

    /// <summary>
    /// The second name steps out of a folder with "..", and must get the same answer as a name that
    /// matches nothing.
    /// </summary>
    [Theory]
    [InlineData("nope-not-here", "no such file, and no grid template of that name")]
    [InlineData("../settings/GameLevels", "no such file, and no grid template of that name")]
    public void A_name_that_is_neither_a_file_nor_a_template_is_refused(string name, string problem)
    {
        var read = BoardReader.Read(name, Board.Content, Catalogue);
        Assert.Equal($"{name}: {problem}", read.Error);
    }

    [Fact]
    public void A_file_reads_like_its_text_and_a_folder_is_not_a_board()
    {
        var dir = Directory.CreateTempSubdirectory("kickslide-reader-").FullName;
        try
        {
            var path = Path.Combine(dir, "b.json");
            File.WriteAllText(path, Schema2x1);
            Assert.True(BoardReader.Read(path, Board.Content, Catalogue).IsValid);
            // The folder exists, so it gets its own message and not the one for a missing file.
            Assert.Contains("is a folder", BoardReader.Read(dir, Board.Content, Catalogue).Error);
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left among the temporary files.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// U+202E reverses the direction of the text shown after it. It is a format character, which
    /// char.IsControl does not report, so a test for control characters alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a\u0007b\tc\n", "a\\u0007b\\tc\\n")]
    [InlineData("right\u202Eleft", "right\\u202Eleft")]
    public void Excerpts_escape_what_would_act_on_a_terminal(string text, string shown)
    {
        Assert.Equal(shown, Excerpt.Of(text));
        // The limit counts the characters kept, and the ellipsis comes on top: a limit of 3 shows
        // four characters.
        Assert.Equal("abc…", Excerpt.Of("abcdef", 3));
    }
}
