/*
 * Runs the bake verb in process through ToolVerbs.Run and checks its exit code, both output
 * streams and the files it leaves. xUnit builds a new instance for each test, so the constructor
 * gives each one its own temporary content folder and Dispose removes it. Tests place either a
 * stage schema beside that folder or grid templates inside it, then call Run. With a path the verb
 * prints the baked geometry as JSON; with --write it stores the geometry in the templates and
 * prints a report.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Templates;
using Kickslide.Verbs;

namespace Kickslide.Tests.Geometry;

public sealed class BakeVerbTests : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, so it exists before the constructor body builds the
    /// content folder under it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-bake-").FullName;
    private readonly string _content;

    public BakeVerbTests()
    {
        _content = Path.Combine(_dir, "content");
        // The real entities and settings are copied because the bake runs against this folder
        // alone; copying also keeps --write off the real content.
        var source = ContentStore.Locate();
        foreach (var folder in new[] { "entities", "settings" })
        {
            Directory.CreateDirectory(Path.Combine(_content, folder));
            foreach (var f in Directory.GetFiles(Path.Combine(source, folder)))
                File.Copy(f, Path.Combine(_content, folder, Path.GetFileName(f)));
        }
        // Left empty on purpose: a --write without names covers every template here, so the
        // reports can list only what the test itself wrote.
        Directory.CreateDirectory(Path.Combine(_content, GridTemplate.Folder));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A 5 x 4 board walled all round: a 3 x 2 pitch with the player in it.
    private static readonly (string Type, int X, int Y)[] Walled = Enumerable.Range(0, 5).SelectMany(x => new[] { ("Wall", x, 0), ("Wall", x, 3) })
        .Concat(new[] { ("Wall", 0, 1), ("Wall", 0, 2), ("Wall", 4, 1), ("Wall", 4, 2), ("Player", 2, 1) }).ToArray();

    /// <summary>
    /// Builds the stage form of a board, with nested GridDimensions and entities named by Type;
    /// TemplateJson builds the template form of the same tuples.
    /// </summary>
    private static string Schema(int width, int height, IEnumerable<(string Type, int X, int Y)> entities) => new JsonObject
    {
        ["GridDimensions"] = new JsonObject { ["Width"] = width, ["Height"] = height },
        ["Entities"] = new JsonArray(entities.Select(e => (JsonNode)new JsonObject
        {
            // The cast above makes the sequence one of JsonNode, the element type the JsonArray
            // constructor takes.
            ["Type"] = e.Type,
            ["Position"] = new JsonObject { ["X"] = e.X, ["Y"] = e.Y, ["Elevation"] = 0 },
            ["Direction"] = new JsonObject { ["X"] = 0, ["Y"] = 1, ["Elevation"] = 0 },
            ["Characteristics"] = new JsonArray(),
        }).ToArray()),
    }.ToJsonString();

    /// <summary>
    /// The extra text goes in verbatim between two members, so it must be whole members ending in a
    /// comma. Any type other than Wall becomes the player template.
    /// </summary>
    private static string TemplateJson(IEnumerable<(string Type, int X, int Y)> entities, string extra = "") =>
        "{\n  \"GridSize\": {\"Width\": 5, \"Height\": 4},\n" + extra + "  \"Entities\": [" +
        string.Join(", ", entities.Select(e => $"{{\"Template\": \"{(e.Type == "Wall" ? "wall" : "player")}\", \"Position\": {{\"X\": {e.X}, \"Y\": {e.Y}}}}}")) +
        "]\n}\n";

    /// <summary>
    /// Adds the verb name in front and the --content option behind, so no test can forget to point
    /// the verb at its temporary folder.
    /// </summary>
    private (int Exit, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var exit = ToolVerbs.Run(new[] { "bake" }.Concat(args).Concat(new[] { "--content", _content }).ToList(), stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Writes beside the content folder, not in it, so a stage file is never taken for a template.
    /// </summary>
    private string WriteFile(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static float[] Floats(JsonNode? node) => node!.AsArray().Select(n => n!.GetValue<float>()).ToArray();

    [Fact]
    public void A_stage_bakes_to_one_json_object_in_invariant_numbers()
    {
        var path = WriteFile("stage.json", Schema(5, 4, Walled));
        var culture = CultureInfo.CurrentCulture;
        // German writes 0.5 as 0,5, so a number formatted with the current culture would spoil the
        // JSON. The finally block restores the culture even when the run throws.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        (int Exit, string Out, string Err) result;
        try
        {
            result = Run(path);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(0, result.Exit);
        // Assert.Single returns the one element, so this both proves there is a single line of
        // output and hands it on for parsing.
        var line = Assert.Single(result.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var o = JsonNode.Parse(line)!.AsObject();
        Assert.Equal(new[] { "fieldQuads", "perimeterQuads", "corners", "fieldMesh", "perimeterMesh" }, o.Select(p => p.Key));
        var quad = Assert.Single(o["fieldQuads"]!.AsArray())!;
        // The open cells are x 1 to 3 and y 1 to 2, spanning 1 to 4 and 1 to 3. That gives the
        // centre (2.5, 2), with height 0 in the middle, and the size 3 by 2.
        Assert.Equal(new[] { 2.5f, 0, 2 }, Floats(quad["center"]));
        Assert.Equal(new[] { 3f, 2 }, Floats(quad["size"]));
        Assert.Equal(new[] { 1f, 1 }, Floats(quad["uvOffset"]));
        Assert.Equal(0.5f, quad["uvScale"]!.GetValue<float>());
        Assert.Contains("\"uvScale\":0.5", line);

        var pieces = o["perimeterQuads"]!.AsArray();
        // The pieces start at the pitch corners in the order (1,1), (1,3), (4,3), (4,1), and the
        // next check shows that the first ends where the second starts.
        Assert.Equal(new[] { new[] { 1f, 0, 1 }, new[] { 1f, 0, 3 }, new[] { 4f, 0, 3 }, new[] { 4f, 0, 1 } }, pieces.Select(p => Floats(p!["position0"])));
        Assert.Equal(Floats(pieces[1]!["position0"]), Floats(pieces[0]!["position1"]));
        // Each corner turns 90 degrees down from the last; the fourth, -180, is expected as 180.
        Assert.Equal(new[] { 90f, 0, -90, 180 }, o["corners"]!.AsArray().Select(c => c!["startAngle"]!.GetValue<float>()), new FloatNear(1e-4f));

        Assert.Equal(4, o["fieldMesh"]!["vertices"]!.GetValue<int>());
        Assert.Equal(2, o["fieldMesh"]!["triangles"]!.GetValue<int>());
        // Four pieces of four vertices and two triangles, four rings of ten stations with nine quads.
        Assert.Equal(4 * 4 + 4 * 20, o["perimeterMesh"]!["vertices"]!.GetValue<int>());
        // That is 8 + 72 = 80 triangles, since nine quads make 18 in each ring.
        Assert.Equal(4 * 2 + 4 * 18, o["perimeterMesh"]!["triangles"]!.GetValue<int>());
    }

    [Theory]
    [InlineData(null, "no such file")]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("null", "not a board")]
    [InlineData("""{"GridDimensions": {"Width": "wide"}}""", "not a stage schema")]
    [InlineData("""{"GridDimensions": {"Width": 0, "Height": 3}}""", "at least one cell")]
    [InlineData("""{"GridDimensions": {"Width": 100000, "Height": 100000}}""", "larger than")]
    public void An_unreadable_stage_is_one_line_on_stderr_and_exit_2(string? text, string message)
    {
        // A null text stands for a file that is never created.
        var path = text is null ? Path.Combine(_dir, "missing.json") : WriteFile("bad.json", text);

        var (exit, stdout, stderr) = Run(path);

        Assert.Equal(2, exit);
        // Nothing may reach stdout on failure, so a caller reading JSON from it never gets half a
        // result.
        Assert.Empty(stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
    }

    [Fact]
    public void Write_stores_the_baked_lists_in_every_template_and_keeps_everything_else()
    {
        var a = Path.Combine(_content, GridTemplate.Folder, "a.json");
        var b = Path.Combine(_content, GridTemplate.Folder, "b.json");
        // Note is a member the bake has no use for; it must survive the rewrite.
        File.WriteAllText(a, TemplateJson(Walled, "  \"Note\": \"keep me\",\n"));
        File.WriteAllText(b, TemplateJson(Walled.Append(("Wall", 3, 1))));

        var (exit, stdout, stderr) = Run("--write");

        Assert.True(exit == 0, stderr);
        var report = JsonNode.Parse(stdout)!["templates"]!.AsArray();
        Assert.Equal(new[] { "a", "b" }, report.Select(r => r!["name"]!.GetValue<string>()));
        Assert.All(report, r => Assert.True(r!["written"]!.GetValue<bool>()));
        Assert.Equal("keep me", JsonNode.Parse(File.ReadAllText(a))!["Note"]!.GetValue<string>());

        var store = new ContentStore(_content);
        var bakedA = GridTemplate.Load(store, "a")!;
        var bakedB = GridTemplate.Load(store, "b")!;
        Assert.Single(bakedA.FieldQuads!);
        // The wall at (3,1) leaves five open cells in an L, which takes two rectangles to cover
        // and has six sides, against four for the plain pitch.
        Assert.Equal(2, bakedB.FieldQuads!.Length);             // the extra wall splits the pitch
        Assert.Equal(4, bakedA.PerimeterQuads!.Length);
        Assert.Equal(6, bakedB.PerimeterQuads!.Length);
        Assert.Equal(new MeshHelpers.Perimeter.PerimeterMeshSettingsData(), bakedA.PerimeterSettings);
        // With --write the report gives corners as a count, not as the list a single stage prints.
        Assert.Equal(report[1]!["corners"]!.GetValue<int>(), bakedB.Corners!.Length);

        // Baking again must change nothing: the report says not written and the text stays
        // identical.
        var before = File.ReadAllText(b);
        var again = Run("--write");
        Assert.All(JsonNode.Parse(again.Out)!["templates"]!.AsArray(), r => Assert.False(r!["written"]!.GetValue<bool>()));
        Assert.Equal(before, File.ReadAllText(b));
    }

    [Fact]
    public void Write_with_a_name_bakes_only_that_template_and_keeps_its_stored_settings()
    {
        var a = Path.Combine(_content, GridTemplate.Folder, "a.json");
        var b = Path.Combine(_content, GridTemplate.Folder, "b.json");
        // The member is spelled with a small p, and its values must be used and kept rather than
        // replaced by defaults.
        File.WriteAllText(a, TemplateJson(Walled, "  \"perimeterSettings\": {\"Width\": 0.3, \"Offset\": 0, \"CornerSegmentAngle\": 45, \"CornerLength\": 0.5, \"CornerWidth\": 0.2},\n"));
        File.WriteAllText(b, TemplateJson(Walled));
        var untouched = File.ReadAllText(b);

        var (exit, _, stderr) = Run("--write", "a");

        Assert.True(exit == 0, stderr);
        Assert.Equal(untouched, File.ReadAllText(b));
        var node = JsonNode.Parse(File.ReadAllText(a))!.AsObject();
        Assert.DoesNotContain("PerimeterSettings", node.Select(p => p.Key));    // the existing member keeps its spelling
        Assert.Equal(0.3f, node["perimeterSettings"]!["Width"]!.GetValue<float>());
    }

    [Fact]
    public void Write_refuses_an_unknown_name_and_a_file_it_would_damage()
    {
        var a = Path.Combine(_content, GridTemplate.Folder, "a.json");
        var b = Path.Combine(_content, GridTemplate.Folder, "b.json");
        var commented = "// hand notes\n" + TemplateJson(Walled);
        File.WriteAllText(a, commented);
        File.WriteAllText(b, TemplateJson(Walled));

        // Names that match no template, including one that climbs out of the folder, end with exit
        // code 2.
        Assert.Equal(2, Run("--write", "nope").Exit);
        Assert.Equal(2, Run("--write", "../a").Exit);

        var (exit, stdout, stderr) = Run("--write");

        // One refused template sets the exit code but does not stop the rest: a keeps its text,
        // while b is baked, reported and stored.
        Assert.Equal(2, exit);
        Assert.Contains("grids/a: the file has comments", stderr);
        Assert.Equal(commented, File.ReadAllText(a));
        Assert.Equal("b", Assert.Single(JsonNode.Parse(stdout)!["templates"]!.AsArray())!["name"]!.GetValue<string>());
        Assert.NotNull(GridTemplate.Load(new ContentStore(_content), "b")!.FieldQuads);
    }
}
