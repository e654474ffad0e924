/*
 * Bakes grid geometry, either to print it for one stage file or to store it in the grid templates.
 * Run settles the content directory and hands over to BakeStage or WriteTemplates. Both routes
 * check the grid's size before building it, create a StagePlayer to hold the scene, and get their
 * geometry through Bake. Failures travel as VerbException with an exit code: a stage lets it reach
 * the caller, while the template loop reports it, goes on to the next template and returns the
 * highest code.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Grid;
using Game.Settings;
using Game.Templates;
using Kickslide.App;
using MeshHelpers;
using MeshHelpers.Perimeter;
using Serialization;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// bake STAGE.json: builds the stage's grid, runs the field and perimeter builds and prints what they
/// give as one JSON object.
/// bake --write [NAME]: bakes the grid templates in content/grids (all, or the one named) and
/// stores the lists in each template file, leaving every other member of the file as it was.
/// Exit codes: 2 for unreadable input, 3 when the outline tracing hits its guard limit.
/// </summary>
public static class BakeVerb
{
    /// <summary>Boards beyond this many cells are refused rather than exhausting memory.</summary>
    public const long MaxCells = 4096L * 4096L;

    /// <summary>
    /// Passed on by Bake alone; the other exceptions thrown in this class keep VerbException's
    /// default exit code.
    /// </summary>
    private const int GuardExitCode = 3;

    /// <summary>
    /// Comments are disallowed by default, so a commented file fails under this set and passes
    /// under the lenient one. ParseTemplateText tells the two kinds of failure apart by that
    /// difference, so the other settings must stay equal.
    /// </summary>
    private static readonly JsonDocumentOptions StrictDocument = new() { AllowTrailingCommas = true, MaxDepth = 64 };
    private static readonly JsonDocumentOptions LenientDocument = new() { AllowTrailingCommas = true, MaxDepth = 64, CommentHandling = JsonCommentHandling.Skip };
    private static readonly JsonSerializerOptions TemplateWrite = new(ContentStore.JsonOptions)
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, string? contentDir = null)
    {
        var opts = VerbArgs.Parse(args, new HashSet<string> { "--content" }, new HashSet<string> { "--write" });
        // Writing is authoring: it goes to the source tree's content (found up from the working
        // directory), not to the copy beside the executable that the next build overwrites.
        var explicitDir = opts.Get("--content") ?? contentDir;
        // The first directory found wins: --content, then the caller's contentDir, then for
        // --write the source tree, then the usual lookup. A --write run that finds no source tree
        // therefore falls through to the usual lookup too.
        var content = new ContentStore(explicitDir ?? (opts.Has("--write") ? ContentStore.LocateSource() : null) ?? ContentStore.Locate());
        if (opts.Has("--write"))
        {
            if (opts.Positional.Count > 1) throw new VerbException("bake --write takes at most one grid template name: bake --write [NAME]");
            // A null name stands for every template in the folder.
            return WriteTemplates(content, opts.Positional.Count == 1 ? opts.Positional[0] : null, stdout, stderr);
        }
        if (opts.Positional.Count != 1) throw new VerbException("bake needs exactly one stage file: bake STAGE.json (or bake --write [NAME])");
        return BakeStage(content, opts.Positional[0], stdout);
    }

    // ---- bake STAGE.json ----

    private static int BakeStage(ContentStore content, string path, TextWriter stdout)
    {
        // Reads, checks, loads, bakes and prints, in that order; the report is written only once
        // the whole bake has succeeded.
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new VerbException($"cannot read {path}: {OneLine(e.Message)}");
        }
        // Must come before the deserializer runs, since this is what bounds the size of the grid
        // it will build.
        CheckSchema(path, json);

        // Disposed when the method returns, after Bake and StageReport have finished with the grid
        // and its meshes.
        using var player = StagePlayer.Create(content);
        // The cast turns both a null result and a grid of another type into the same error.
        var grid = player.Scene.Resolve<GridDeserializer>().Deserialize(json) as GameGrid
                   ?? throw new VerbException($"{path} is not a stage schema that loads");
        // A stage is baked with the shared perimeter settings; only templates can bring their own.
        var result = Bake(grid, PerimeterMeshSettings.Load(content).Data);
        stdout.WriteLine(StageReport(result));
        return 0;
    }

    // Checked here so that a bad file gives one clear line instead of the loader's log of the whole text.
    private static void CheckSchema(string path, string json)
    {
        SerializationContainer? container;
        try
        {
            container = JsonSerializer.Deserialize<SerializationContainer>(json, GridDeserializer.ReadOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            throw new VerbException($"{path} is not a stage schema: {OneLine(e.Message)}");
        }
        // The JSON text "null" parses without an error and gives a null container, so it needs its
        // own check.
        if (container is null) throw new VerbException($"{path} is not a stage schema: it holds no object");
        CheckSize(path, container.GridDimensions);
    }

    /// <summary>
    /// Accepts 1x1 up to MaxCells cells in total, with no limit on either side alone; 4096x4096
    /// passes and 4097x4096 does not.
    /// </summary>
    private static void CheckSize(string what, GridSize size)
    {
        if (size.Width < 1 || size.Height < 1)
            throw new VerbException($"{what}: the grid needs at least one cell each way, not {size.Width}x{size.Height}");
        // Widened before multiplying: as an int product 65536 x 65536 would wrap to 0 and pass the
        // test.
        if ((long)size.Width * size.Height > MaxCells)
            throw new VerbException($"{what}: a {size.Width}x{size.Height} grid is larger than the {MaxCells} cells a bake takes");
    }

    /// <summary>
    /// Shared by both routes so that hitting the iteration limit gives the same exit code in each.
    /// Other exceptions pass through untouched.
    /// </summary>
    private static GeometryBakeResult Bake(GameGrid grid, PerimeterMeshSettingsData settings)
    {
        try
        {
            return GeometryBaker.Bake(grid, grid.GameObject, settings);
        }
        catch (IterationsLimitException e)
        {
            throw new VerbException(e.Message, GuardExitCode);
        }
    }

    /// <summary>
    /// Writes the lists member by member, which fixes the names and their order in the output
    /// whatever the serializer options say. The writer's default is unindented, so the report takes
    /// one line.
    /// </summary>
    private static string StageReport(GeometryBakeResult r)
    {
        var buffer = new MemoryStream();
        // The block form matters: disposing the writer flushes its last bytes into the buffer,
        // which is read just after.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("fieldQuads");
            foreach (var q in r.FieldQuads)
            {
                w.WriteStartObject();
                WriteVector(w, "center", q.center.X, q.center.Y, q.center.Z);
                WriteVector(w, "size", q.size.X, q.size.Y);
                WriteVector(w, "uvOffset", q.uvOffset.X, q.uvOffset.Y);
                w.WriteNumber("uvScale", q.uvScale);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("perimeterQuads");
            foreach (var q in r.PerimeterQuads)
            {
                w.WriteStartObject();
                WriteVector(w, "position0", q.position0.X, q.position0.Y, q.position0.Z);
                WriteVector(w, "direction0", q.direction0.X, q.direction0.Y, q.direction0.Z);
                WriteVector(w, "position1", q.position1.X, q.position1.Y, q.position1.Z);
                WriteVector(w, "direction1", q.direction1.X, q.direction1.Y, q.direction1.Z);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("corners");
            foreach (var c in r.Corners)
            {
                w.WriteStartObject();
                WriteVector(w, "position", c.position.X, c.position.Y, c.position.Z);
                w.WriteNumber("startAngle", c.startAngle);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            WriteMeshCounts(w, "fieldMesh", r.FieldMesh);
            WriteMeshCounts(w, "perimeterMesh", r.PerimeterMesh);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The array is as long as the values passed, two for sizes and UV offsets and three for
    /// positions and directions. Utf8JsonWriter throws on NaN and infinity, so such a value ends
    /// the report with an exception.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// Meshes are reported by their counts only; the quads and corners above carry the geometry.
    /// </summary>
    private static void WriteMeshCounts(Utf8JsonWriter w, string name, Engine.Rendering.Mesh mesh)
    {
        w.WriteStartObject(name);
        w.WriteNumber("vertices", mesh.Vertices.Length);
        w.WriteNumber("triangles", mesh.TriangleCount);
        w.WriteEndObject();
    }

    // ---- bake --write [NAME] ----

    private static int WriteTemplates(ContentStore content, string? name, TextWriter stdout, TextWriter stderr)
    {
        List<string> names;
        if (name is not null)
        {
            // The name is checked before it is joined into a path, and only then is the file
            // looked for, so each mistake gets its own message.
            if (!ContentStore.IsValidName(name))
                throw new VerbException($"\"{name}\" is not a grid template name (letters, digits, '_' and '-')");
            if (!File.Exists(Path.Combine(content.Root, GridTemplate.Folder, name + ".json")))
                throw new VerbException($"no grid template \"{name}\" in {Path.Combine(content.Root, GridTemplate.Folder)}");
            names = new List<string> { name };
        }
        else names = content.Names(GridTemplate.Folder).ToList();

        // Stays 0 when each template succeeds, otherwise ends as the highest code met: failures
        // with 2 and 3 return 3.
        var exit = 0;
        var report = new JsonArray();
        foreach (var n in names)
        {
            // Only VerbException is caught, so a template that fails this way is named on stderr,
            // left out of the report and does not stop the rest. Any other exception ends the run,
            // and templates already written stay written.
            try
            {
                report.Add(WriteTemplate(content, n));
            }
            catch (VerbException e)
            {
                stderr.WriteLine($"kickslide: {GridTemplate.Folder}/{n}: {e.Message}");
                exit = Math.Max(exit, e.ExitCode);
            }
        }
        stdout.WriteLine(new JsonObject { ["templates"] = report }.ToJsonString());
        return exit;
    }

    /// <summary>
    /// Bakes one template and rewrites its file if the text changes. All checks and the bake come
    /// before the write, so a failure in them leaves the file alone.
    /// </summary>
    private static JsonObject WriteTemplate(ContentStore content, string name)
    {
        // The names come from the folder's own listing or have just been found there, which is
        // what the null-forgiving mark relies on.
        var path = content.PathOf(GridTemplate.Folder, name)!;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new VerbException($"cannot read {path}: {OneLine(e.Message)}");
        }

        // The text is parsed twice: this tree keeps members GridTemplate does not know and is what
        // gets written back, while the typed object below only feeds the bake.
        var root = ParseTemplateText(text);
        GridTemplate template;
        try
        {
            template = JsonSerializer.Deserialize<GridTemplate>(text, ContentStore.JsonOptions)
                       ?? throw new VerbException("not a grid template: it holds no object");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            throw new VerbException($"not a grid template: {OneLine(e.Message)}");
        }
        // Set on the object for the bake only; the name is not among the members put back into the
        // file.
        template.Name = name;
        CheckSize(name, template.GridSize);

        // A fresh scene per template: the builds take the first mesh components they find in it.
        using var player = StagePlayer.Create(content);
        var gridObject = template.Instantiate(player.Scene, player.App.Resolve<GameEntities>());
        // Relies on Instantiate giving the object a GameGrid.
        var grid = gridObject.GetComponent<GameGrid>()!;
        // The template's own settings win over the shared ones.
        var settings = template.PerimeterSettings ?? PerimeterMeshSettings.Load(content).Data;
        var result = Bake(grid, settings);

        Replace(root, nameof(GridTemplate.FieldQuads), JsonSerializer.SerializeToNode(result.FieldQuads, TemplateWrite));
        Replace(root, nameof(GridTemplate.PerimeterQuads), JsonSerializer.SerializeToNode(result.PerimeterQuads, TemplateWrite));
        Replace(root, nameof(GridTemplate.Corners), JsonSerializer.SerializeToNode(result.Corners, TemplateWrite));
        // Settings stored here are read back by the next bake, which then prefers them to the
        // shared ones. Later edits to the shared settings do not reach such a template.
        Replace(root, nameof(GridTemplate.PerimeterSettings), JsonSerializer.SerializeToNode(result.PerimeterSettings, TemplateWrite));
        var written = root.ToJsonString(TemplateWrite) + "\n";
        // Compares text, not values: a file that differs only in its indentation is rewritten
        // once, and a repeated bake with equal results then leaves it untouched.
        var changed = written != text;
        if (changed) WriteAtomically(path, written);

        return new JsonObject
        {
            ["name"] = name,
            ["fieldQuads"] = result.FieldQuads.Length,
            ["perimeterQuads"] = result.PerimeterQuads.Length,
            ["corners"] = result.Corners.Length,
            ["written"] = changed,
        };
    }

    // Comments would not survive the rewrite, so a commented file is refused instead of stripped.
    private static JsonObject ParseTemplateText(string text)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: StrictDocument);
        }
        catch (JsonException strict)
        {
            try
            {
                JsonNode.Parse(text, documentOptions: LenientDocument);
            }
            catch (JsonException)
            {
                throw new VerbException($"not valid JSON: {OneLine(strict.Message)}");
            }
            throw new VerbException("the file has comments, which writing the baked lists would drop; remove them first");
        }
        // An array, a number or null is valid JSON but has no members to replace.
        return node as JsonObject ?? throw new VerbException("not a grid template: it holds no object");
    }

    // Templates are read by member name in any letter case: an existing member keeps its place and spelling.
    private static void Replace(JsonObject root, string member, JsonNode? value)
    {
        // JsonObject looks names up by exact case here, so assigning "FieldQuads" directly could
        // add a second member beside "fieldQuads". The search finishes before the assignment, so
        // the object is not changed while being enumerated. A member not found is appended under
        // GridTemplate's spelling.
        var existing = root.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, member, StringComparison.OrdinalIgnoreCase));
        if (existing is null) root[member] = value;
        else root[existing] = value;
    }

    /// <summary>
    /// Writes a neighbouring file in full and then moves it over the target, so a failure part way
    /// leaves the old template whole. Being in the same directory, the move need not cross volumes.
    /// </summary>
    private static void WriteAtomically(string path, string text)
    {
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
                stream.Write(bytes);
                // The bytes must be on disk before the move, or a crash could leave the template's
                // name on a file without its content.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Clean-up is best effort: a failure to delete is swallowed so that the error reported
            // is the one that stopped the write.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw new VerbException($"cannot write {path}: {OneLine(e.Message)}");
        }
    }

    /// <summary>
    /// Exception messages can span lines, and each error is meant to print as one.
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
