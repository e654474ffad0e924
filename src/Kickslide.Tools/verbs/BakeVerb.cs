/*
 * Bakes board geometry in one of two modes that Run chooses between: printing the result for a
 * single board, or storing it in the grid templates. Both modes end in Bake, which needs a grid
 * already built in a player's scene and turns the tracing limit into an exit code. Printing goes
 * from StagePlayer through Bake to StageReport and leaves the content files alone. Storing handles
 * each template by itself, holding its text both as a JSON tree to edit and as a typed template to
 * bake from. Failures travel as VerbException, which the storing loop catches per template so that
 * the others still get their turn.
 */
using System.CommandLine;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Boards;
using Game.Grid;
using Game.Settings;
using Game.Templates;
using Kickslide.App;
using MeshHelpers;
using MeshHelpers.Perimeter;
using Serialization;

namespace Kickslide.Verbs;

/// <summary>
/// bake BOARD: builds the board's grid (a stage schema or grid template, file or name), runs the field and perimeter builds and prints what they
/// give as one JSON object.
/// bake --write [NAME]: bakes the grid templates in content/grids (all, or the one named) and
/// stores the lists in each template file, leaving every other member of the file as it was.
/// Exit codes: 2 for unreadable input, 3 when the outline tracing hits its guard limit.
/// </summary>
public static class BakeVerb
{
    /// <summary>
    /// Carried by the VerbException that Bake throws; when storing, WriteTemplates folds it into
    /// the highest code seen.
    /// </summary>
    private const int GuardExitCode = 3;

    /// <summary>
    /// Comment handling stays at the library default, which rejects comments, so a commented
    /// template fails this parse. Trailing commas pass.
    /// </summary>
    private static readonly JsonDocumentOptions StrictDocument = new() { AllowTrailingCommas = true, MaxDepth = 64 };
    /// <summary>
    /// Differs from StrictDocument only in skipping comments, so text that fails there and passes
    /// here must contain comments.
    /// </summary>
    private static readonly JsonDocumentOptions LenientDocument = new() { AllowTrailingCommas = true, MaxDepth = 64, CommentHandling = JsonCommentHandling.Skip };
    private static readonly JsonSerializerOptions TemplateWrite = new(ContentStore.JsonOptions)
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public sealed record Options(IReadOnlyList<string> Boards, bool Write, string? Content);

    public static Command Command(VerbIo io)
    {
        // The permitted count depends on --write, which an arity cannot express, so any number is
        // accepted here and Run checks it.
        var boards = new Argument<string[]>("BOARD")
        {
            Description = "A stage schema or grid template file, or a grid template name; with --write, at most one template name",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var write = new Option<bool>("--write") { Description = "Store the baked lists in the grid templates of content/grids (all of them, or the one named)" };
        var content = CommonOptions.Content();
        var command = new Command("bake", "Compute a board's turf rectangles and traced boards, or store them in the grid templates")
        {
            boards, write, content,
        };
        command.SetAction(r => Run(new Options(r.GetValue(boards)!, r.GetValue(write), r.GetValue(content)), io));
        return command;
    }

    /// <summary>
    /// An explicit content folder wins in both modes. Without one, --write tries the source tree
    /// first and falls back to the ordinary lookup when that gives null.
    /// </summary>
    public static int Run(Options o, VerbIo io)
    {
        // Writing is authoring: it goes to the source tree's content (found up from the working
        // directory), not to the copy beside the executable that the next build overwrites.
        var content = new ContentStore(o.Content ?? (o.Write ? ContentStore.LocateSource() : null) ?? ContentStore.Locate());
        if (o.Write)
        {
            if (o.Boards.Count > 1) throw new VerbException("bake --write takes at most one grid template name: bake --write [NAME]");
            // A null name stands for every template in the folder.
            return WriteTemplates(content, o.Boards.Count == 1 ? o.Boards[0] : null, io.Out, io.Err);
        }
        if (o.Boards.Count != 1) throw new VerbException("bake needs exactly one board: bake BOARD (or bake --write [NAME])");
        return BakeBoard(content, o.Boards[0], io.Out);
    }

    // ---- bake BOARD ----

    private static int BakeBoard(ContentStore content, string fileOrName, TextWriter stdout)
    {
        // The grid lives in this player's scene, so the player must stay undisposed until the bake
        // is finished.
        using var player = StagePlayer.Create(content);
        var read = player.Read(fileOrName);
        var board = read.Board ?? throw new VerbException(read.Error!);
        var grid = (GameGrid)player.Build(board);
        // Settings held by the board's own template take precedence; a board without a template,
        // or a template without settings, uses the ones loaded from content. WriteTemplate follows
        // the same order, so both modes agree.
        var settings = board.Template?.PerimeterSettings ?? PerimeterMeshSettings.Load(content).Data;
        var result = Bake(grid, settings);
        stdout.WriteLine(StageReport(result));
        return 0;
    }

    private static GeometryBakeResult Bake(GameGrid grid, PerimeterMeshSettingsData settings)
    {
        // Only the iteration limit is translated here; any other exception from the baker passes
        // through unchanged.
        try
        {
            return GeometryBaker.Bake(grid, grid.GameObject, settings);
        }
        catch (IterationsLimitException e)
        {
            throw new VerbException(e.Message, GuardExitCode);
        }
    }

    private static string StageReport(GeometryBakeResult r)
    {
        var buffer = new MemoryStream();
        // The writer buffers its output and flushes it on disposal, so this block has to close
        // before the buffer is read below.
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
    /// The array is as long as the number of values passed: three for a position, two for a size or
    /// UV offset. The JSON writer throws on NaN and infinity, so values must be finite.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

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
            // The name is checked before it becomes part of a path, and existence is checked next,
            // so a mistyped name ends the verb instead of yielding an empty report.
            if (!ContentStore.IsValidName(name))
                throw new VerbException($"\"{name}\" is not a grid template name (letters, digits, '_' and '-')");
            if (!File.Exists(Path.Combine(content.Root, GridTemplate.Folder, name + ".json")))
                throw new VerbException($"no grid template \"{name}\" in {Path.Combine(content.Root, GridTemplate.Folder)}");
            names = new List<string> { name };
        }
        else names = content.Names(GridTemplate.Folder).ToList();

        // Ends as the highest code among the failures: one template failing with 2 and another
        // with 3 gives 3, whatever their order.
        var exit = 0;
        var report = new JsonArray();
        foreach (var n in names)
        {
            // Each template is stored before the next begins, so a failure here leaves the earlier
            // ones written. A failed template appears on stderr and is absent from the JSON
            // report.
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

    private static JsonObject WriteTemplate(ContentStore content, string name)
    {
        var path = content.PathOf(GridTemplate.Folder, name)!;
        string text;
        try
        {
            text = BoundedFile.ReadText(path, Game.Boards.BoardLimits.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new VerbException($"cannot read {path}: {Excerpt.Message(e.Message)}");
        }

        // Runs before any scene is built, so a file that could not be rewritten faithfully is
        // refused early. The tree keeps members that the typed template may not know.
        var root = ParseTemplateText(text);
        // A fresh scene per template: the builds take the first mesh components they find in it.
        using var player = StagePlayer.Create(content);
        // The same text is read a second time, now as a typed template to build the grid from.
        var read = BoardReader.Parse(text, name, player.App.Resolve<GameEntities>());
        if (read.Board?.Template is not { } template)
            throw new VerbException(read.Problem ?? "not a grid template");
        template.Name = name;
        var gridObject = template.Instantiate(player.Scene, player.App.Resolve<GameEntities>());
        var grid = gridObject.GetComponent<GameGrid>()!;
        var settings = template.PerimeterSettings ?? PerimeterMeshSettings.Load(content).Data;
        var result = Bake(grid, settings);

        Replace(root, nameof(GridTemplate.FieldQuads), JsonSerializer.SerializeToNode(result.FieldQuads, TemplateWrite));
        Replace(root, nameof(GridTemplate.PerimeterQuads), JsonSerializer.SerializeToNode(result.PerimeterQuads, TemplateWrite));
        Replace(root, nameof(GridTemplate.Corners), JsonSerializer.SerializeToNode(result.Corners, TemplateWrite));
        // Storing the settings beside the lists records what they were baked with. The next bake
        // finds them in the template and prefers them to the loaded ones.
        Replace(root, nameof(GridTemplate.PerimeterSettings), JsonSerializer.SerializeToNode(result.PerimeterSettings, TemplateWrite));
        var written = root.ToJsonString(TemplateWrite) + "\n";
        // Compares the whole text, not just the lists: a file with identical lists but different
        // indentation or no final newline still counts as changed. A second run over unchanged
        // input writes nothing.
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
                throw new VerbException($"not valid JSON: {Excerpt.Message(strict.Message)}");
            }
            throw new VerbException("the file has comments, which writing the baked lists would drop; remove them first");
        }
        // Valid JSON can still be an array, a plain value or null, and each of these ends here.
        return node as JsonObject ?? throw new VerbException("not a grid template: it holds no object");
    }

    // Templates are read by member name in any letter case: an existing member keeps its place and spelling.
    private static void Replace(JsonObject root, string member, JsonNode? value)
    {
        // With "fieldquads" in the file, a member asked for as "FieldQuads" is stored under the
        // existing key, avoiding a second key that differs only by case. If no key matches, the
        // member is appended at the end.
        var existing = root.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, member, StringComparison.OrdinalIgnoreCase));
        if (existing is null) root[member] = value;
        else root[existing] = value;
    }

    /// <summary>
    /// A failed write becomes a VerbException, so it counts against this template alone and the
    /// loop continues.
    /// </summary>
    private static void WriteAtomically(string path, string text)
    {
        if (!AtomicFile.TryWriteText(path, text, out var error)) throw new VerbException(error);
    }
}
