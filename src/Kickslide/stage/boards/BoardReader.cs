/*
 * Loads a board from a path, a template name or raw text and returns either a checked description
 * or a reason for refusal. Control narrows from Read to ReadTemplate or ReadFile and then to
 * Parse, which looks at the root member names alone to pick ParseSchema or ParseTemplate. Those
 * two deserialize the same text again into their own type and check size first, then keepers, then
 * entities one by one, so the entity loops run over a bounded count. Each Check method returns
 * null for a pass or the problem text, and the first problem ends the read. No state is kept
 * between calls.
 */
using System.Text.Json;
using Engine;
using Game.Grid;
using Game.Settings;
using Game.Templates;
using Serialization;

namespace Game.Boards;

/// <summary>
/// The one way a board gets in from outside: a stage schema or a campaign grid template, as text,
/// as a file, or as a template name. Everything is checked before anything is built, and a board
/// that fails is one line naming where it came from and what is wrong, with at most a short
/// excerpt of the input in it.
/// </summary>
public static class BoardReader
{
    /// <summary>
    /// Used only for the first look that tells the formats apart; the typed reads use their own
    /// options, so a text has to satisfy both. Nesting deeper than 32 levels raises a JsonException
    /// here and is reported as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Sniff = new()
    {
        MaxDepth = 32,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Reads <paramref name="text"/> as a stage schema (a root member "GridDimensions") or a grid
    /// template ("GridSize"). With a <paramref name="catalogue"/>, a template's entities must name
    /// entity templates in it.
    /// </summary>
    public static BoardReadResult Parse(string text, string source, GameEntities? catalogue = null)
    {
        // Runs before any parsing, so an oversized text costs nothing more. The limit is in bytes
        // but the count is in UTF-16 characters; a UTF-8 file within the limit cannot decode to
        // more characters than it has bytes, so this never refuses a file that ReadFile let
        // through on size.
        if (text.Length > BoardLimits.MaxFileBytes)
            return BoardReadResult.Fail(source, $"{text.Length} characters is more than a board may have ({BoardLimits.MaxFileBytes})");
        BoardFormat format;
        try
        {
            using var doc = JsonDocument.Parse(text, Sniff);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return BoardReadResult.Fail(source, $"not a board: the JSON is {Article(doc.RootElement.ValueKind)}, not an object");
            var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
            // The schema test comes first, so a root holding both members is read as a stage
            // schema. Case matters for this name but not for the template's: "gridsize" is
            // recognised, "griddimensions" is not.
            if (names.Contains(nameof(SerializationContainer.GridDimensions), StringComparer.Ordinal)) format = BoardFormat.StageSchema;
            else if (names.Contains(nameof(GridTemplate.GridSize), StringComparer.OrdinalIgnoreCase)) format = BoardFormat.GridTemplate;
            else return BoardReadResult.Fail(source, "not a board: neither a stage schema (\"GridDimensions\") nor a grid template (\"GridSize\")");
        }
        catch (JsonException e)
        {
            return BoardReadResult.Fail(source, $"not valid JSON: {Excerpt.Message(e.Message)}");
        }

        return format == BoardFormat.StageSchema ? ParseSchema(text, source) : ParseTemplate(text, source, catalogue);
    }

    /// <summary>Reads a board file; see <see cref="Parse"/>.</summary>
    public static BoardReadResult ReadFile(string path, GameEntities? catalogue = null)
    {
        string text;
        try
        {
            // The byte limit goes along with the path so that the size is held at the read itself,
            // ahead of the character count in Parse.
            text = BoundedFile.ReadText(path, BoardLimits.MaxFileBytes);
        }
        catch (UnreadableFileException e)
        {
            return BoardReadResult.Fail(path, e.Reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Just the failures expected of a bad path or a refused read become a result; any
            // other exception passes to the caller.
            return BoardReadResult.Fail(path, $"cannot read: {Excerpt.Message(e.Message)}");
        }
        return Parse(text, path, catalogue);
    }

    /// <summary>Reads the grid template <paramref name="name"/> from the content's grid folder.</summary>
    public static BoardReadResult ReadTemplate(ContentStore content, string name, GameEntities? catalogue = null)
    {
        // Must stay ahead of Path.Combine: a rooted name would replace the content root, and one
        // with ".." would climb out of the grid folder.
        if (!ContentStore.IsValidName(name))
            return BoardReadResult.Fail(name, "no grid template of that name (names are letters, digits, '_' and '-')");
        var path = Path.Combine(content.Root, GridTemplate.Folder, name + ".json");
        if (!File.Exists(path)) return BoardReadResult.Fail(name, $"no grid template of that name in {Path.Combine(content.Root, GridTemplate.Folder)}");
        var read = ReadFile(path, catalogue);
        // Template is null when the read failed and also when the file holds a stage schema, since
        // Parse goes by the content and not by the folder.
        if (read.Board?.Template is { } t) t.Name = name;
        return read;
    }

    /// <summary>
    /// A board named on a command line: an existing file, else a grid template of that name.
    /// </summary>
    public static BoardReadResult Read(string fileOrName, ContentStore content, GameEntities? catalogue = null)
    {
        // A path on disk wins over a template of the same name. A directory is sent to ReadFile as
        // well, so the answer concerns that path instead of claiming that nothing is there.
        if (File.Exists(fileOrName) || Directory.Exists(fileOrName)) return ReadFile(fileOrName, catalogue);
        if (ContentStore.IsValidName(fileOrName) && content.Exists(GridTemplate.Folder, fileOrName))
            return ReadTemplate(content, fileOrName, catalogue);
        return BoardReadResult.Fail(fileOrName, "no such file, and no grid template of that name");
    }

    private static BoardReadResult ParseSchema(string text, string source)
    {
        SerializationContainer? schema;
        try
        {
            schema = JsonSerializer.Deserialize<SerializationContainer>(text, GridDeserializer.ReadOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return BoardReadResult.Fail(source, $"not a stage schema: {Excerpt.Message(e.Message)}");
        }
        if (schema is null) return BoardReadResult.Fail(source, "not a stage schema: it holds no object");
        // A JSON null overwrites the list, and both the checks below and the BoardDescription
        // constructor read its Count. A board without entities passes.
        schema.Entities ??= new List<SerializationContainer.Entity>();

        if (CheckSize(schema.GridDimensions, schema.Entities.Count) is { } sizeProblem) return BoardReadResult.Fail(source, sizeProblem);
        // An entity counts once, whether by its type, by a "WayPoints" characteristic or by both.
        // Null entities have to be tolerated because they are refused only in the loop that
        // follows.
        var keepers = schema.Entities.Count(e => e is not null && (e.Type == SerializableEntityType.MovingEnemy
            || (e.Characteristics?.Any(c => c?.Name == "WayPoints") ?? false)));
        if (CheckKeepers(keepers) is { } keeperProblem) return BoardReadResult.Fail(source, keeperProblem);
        for (var i = 0; i < schema.Entities.Count; i++)
        {
            var e = schema.Entities[i];
            if (e is null) return BoardReadResult.Fail(source, $"entity {i} is null");
            var type = e.Type ?? "";
            // "Other" is let through by name, so it passes even if ClassOf has no class for it.
            if (SchemaDeclaration.ClassOf(type) is null && type != SerializableEntityType.Other)
                return BoardReadResult.Fail(source, $"entity {i} has the unknown type \"{Excerpt.Of(type, 32)}\" ({string.Join(", ", KnownTypes)})");
            if (CheckCell(schema.GridDimensions, e.Position, i, type) is { } cellProblem) return BoardReadResult.Fail(source, cellProblem);
            // Missing lists and null items count as empty and are passed over. The c!.Name is
            // sound because the inner loop has no items when c is null.
            foreach (var c in e.Characteristics ?? new List<SerializationContainer.Entity.Characteristic>())
            foreach (var a in c?.Attributes ?? new List<SerializationContainer.Entity.Characteristic.Attribute>())
                if (a is not null && CheckAttribute(schema.GridDimensions, c!.Name, a.Name, a.Value ?? "", i, type) is { } valueProblem)
                    return BoardReadResult.Fail(source, valueProblem);
        }
        return new BoardReadResult(new BoardDescription(source, schema), null);
    }

    private static BoardReadResult ParseTemplate(string text, string source, GameEntities? catalogue)
    {
        GridTemplate? template;
        try
        {
            template = JsonSerializer.Deserialize<GridTemplate>(text, ContentStore.JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return BoardReadResult.Fail(source, $"not a grid template: {Excerpt.Message(e.Message)}");
        }
        if (template is null) return BoardReadResult.Fail(source, "not a grid template: it holds no object");
        template.Entities ??= new List<GridTemplateEntity>();
        // Replaces whatever name the JSON carries: "content/grids/corner.json" gives "corner". A
        // source that is no path is cut the same way, at its last dot.
        template.Name = Path.GetFileNameWithoutExtension(source);

        if (CheckSize(template.GridSize, template.Entities.Count) is { } sizeProblem) return BoardReadResult.Fail(source, sizeProblem);
        // Stays null without a catalogue, and the loop then accepts any template name.
        var known = catalogue?.Entities.Select(x => x.Template.Name).ToHashSet(StringComparer.Ordinal);
        // A keeper is known by its template's class where there is a catalogue, by the shipped name where not.
        bool IsKeeper(GridTemplateEntity? e) => e is not null && (e.Waypoints is not null
            || (catalogue?.Entities.FirstOrDefault(x => x.Template.Name == e.Template)?.Template.ControllerType is { } type
                ? type.IsAssignableTo(typeof(Game.Entity.IWayPointProvider))
                : e.Template == "goalkeeper"));
        // Counted before the names are checked, so IsKeeper may meet a template the catalogue
        // lacks; it then falls back to comparing the name with "goalkeeper". A route makes any
        // entity a keeper, whatever its template.
        if (CheckKeepers(template.Entities.Count(IsKeeper)) is { } keeperProblem) return BoardReadResult.Fail(source, keeperProblem);
        for (var i = 0; i < template.Entities.Count; i++)
        {
            var e = template.Entities[i];
            if (e is null) return BoardReadResult.Fail(source, $"entity {i} is null");
            var name = e.Template ?? "";
            if (known is not null && !known.Contains(name))
                return BoardReadResult.Fail(source, $"entity {i} names the entity template \"{Excerpt.Of(name, 32)}\", which the catalogue does not have");
            if (CheckCell(template.GridSize, e.Position, i, name) is { } cellProblem) return BoardReadResult.Fail(source, cellProblem);
            // An absent speed is not checked at all. When both values are out of range, the ??
            // reports Speed alone.
            var speedProblem = (e.Speed is { } speed ? CheckSpeed("Speed", speed, i, name) : null)
                               ?? (e.TurnSpeed is { } turn ? CheckSpeed("TurnSpeed", turn, i, name) : null);
            if (speedProblem is not null) return BoardReadResult.Fail(source, speedProblem);
            // Has to precede CheckRoute, which returns null for a route it cannot read and would
            // let it pass.
            if (e.Waypoints is { } route && !new WaypointSerializer().TryDeserialize(route, out _))
                return BoardReadResult.Fail(source, $"entity {i} ({Excerpt.Of(name, 32)}) has the route \"{Excerpt.Of(route, 40)}\", which does not read as x,y,elevation items of whole numbers");
            if (e.Waypoints is { } inside && CheckRoute(template.GridSize, inside, i, name) is { } routeProblem) return BoardReadResult.Fail(source, routeProblem);
        }
        return new BoardReadResult(new BoardDescription(source, template), null);
    }

    private static string? CheckSize(GridSize size, int entities)
    {
        if (size.Width < 1 || size.Height < 1)
            return $"the grid needs at least one cell each way, not {size.Width}x{size.Height}";
        // With both sides at most 32 the product is at most 1,024, which is MaxCells, so the side
        // tests decide: 33x1 is refused despite its 33 cells. The sides are tested first and the
        // product is taken as long, so it cannot overflow.
        if (size.Width > BoardLimits.MaxSide || size.Height > BoardLimits.MaxSide || (long)size.Width * size.Height > BoardLimits.MaxCells)
            return $"a {size.Width}x{size.Height} grid is larger than a board may be ({BoardLimits.MaxSide}x{BoardLimits.MaxSide} cells at most)";
        if (entities > BoardLimits.MaxEntities)
            return $"{entities} entities are more than a board may hold ({BoardLimits.MaxEntities} at most)";
        return null;
    }

    /// <summary>
    /// The limit itself is allowed: 16 pass, 17 are refused.
    /// </summary>
    private static string? CheckKeepers(int keepers) => keepers > BoardLimits.MaxKeepers
        ? $"{keepers} goalkeepers are more than a board may hold ({BoardLimits.MaxKeepers} at most)"
        : null;

    /// <summary>
    /// Cells count from 0, so a 12x12 grid takes 0 to 11 and refuses 12,0. Only X and Y are
    /// compared.
    /// </summary>
    private static string? CheckCell(GridSize size, GridPosition p, int index, string what) =>
        p.X < 0 || p.Y < 0 || p.X >= size.Width || p.Y >= size.Height
            ? $"entity {index} ({Excerpt.Of(what, 32)}) at {p.X},{p.Y} is outside the {size.Width}x{size.Height} grid"
            : null;

    // The values the declaration reads; a text its serializer cannot read is refused here rather
    // than logged and skipped by the loader.
    private static string? CheckAttribute(GridSize size, string characteristic, string attribute, string text, int index, string type)
    {
        string Unreadable(string what) => $"entity {index} ({Excerpt.Of(type, 32)}): {characteristic}.{attribute} \"{Excerpt.Of(text, 40)}\" is not {what}";
        // Names are matched exactly, and a pair not listed passes unchecked. An attribute added
        // here needs its own case before its text is held to anything.
        switch (characteristic, attribute)
        {
            case ("Kinetic", "Speed" or "TurnSpeed"):
                return NumberText.TryReadFloat(text, out var v) ? CheckSpeed(attribute, v, index, type) : Unreadable("a number");
            case ("Collectable", "Value"):
                // Needs only to be finite; unlike a speed it may be negative or large.
                return NumberText.TryReadFloat(text, out var worth) && float.IsFinite(worth) ? null : Unreadable("a number");
            case ("WayPoints", "Waypoint"):
                return new WaypointSerializer().TryDeserialize(text, out _) ? CheckRoute(size, text, index, type) : Unreadable("a route of x,y,elevation items of whole numbers");
            case ("Pusher", "Direction"):
                return new GridPositionSerializer().TryDeserialize(text, out _) ? null : Unreadable("a direction x,y,elevation");
            default:
                return null;
        }
    }

    /// <summary>Every point of a readable route on a cell of the grid (a stop is no point), as a share code's route must be.</summary>
    private static string? CheckRoute(GridSize size, string route, int index, string entity)
    {
        // Null here means "not judged", not "good": callers must already have refused an
        // unreadable route.
        if (!new WaypointSerializer().TryDeserialize(route, out var value) || value is not GridPosition[] points) return null;
        // Stops count towards the length, so 60 cells and 5 stops make 65 and are refused.
        if (points.Length > BoardLimits.MaxRoutePoints)
            return $"entity {index} ({Excerpt.Of(entity, 32)}) has a route of {points.Length} points, more than a route may have ({BoardLimits.MaxRoutePoints} at most)";
        var undefined = GridPosition.Undefined;
        foreach (var p in points)
        {
            // Stops are recognised by X and Y alone and must be skipped before the range test,
            // which is meant for cells.
            if (p.X == undefined.X && p.Y == undefined.Y) continue;
            if (p.X < 0 || p.Y < 0 || p.X >= size.Width || p.Y >= size.Height)
                return $"entity {index} ({Excerpt.Of(entity, 32)}) has the waypoint {p.X},{p.Y} outside the {size.Width}x{size.Height} grid: its route leaves the board";
        }
        return null;
    }

    /// <summary>
    /// Both ends are included: 0 and 100 pass, while 100.5, -1 and NaN do not. The invariant
    /// culture keeps the decimal point in the message the same on every machine.
    /// </summary>
    private static string? CheckSpeed(string what, float value, int index, string entity) =>
        float.IsFinite(value) && value is >= 0 and <= BoardLimits.MaxSpeed
            ? null
            : $"entity {index} ({Excerpt.Of(entity, 32)}) has the {what} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside 0 to {BoardLimits.MaxSpeed}";

    /// <summary>
    /// Feeds the error message only. Acceptance rests on SchemaDeclaration.ClassOf, so a name added
    /// here is listed but not thereby admitted.
    /// </summary>
    private static IEnumerable<string> KnownTypes => new[]
    {
        SerializableEntityType.Player, SerializableEntityType.Target, SerializableEntityType.Goal, SerializableEntityType.MovingEnemy,
        SerializableEntityType.Enemy, SerializableEntityType.Killer, SerializableEntityType.Wall, SerializableEntityType.Obstacle,
        SerializableEntityType.Score, SerializableEntityType.Other,
    };

    /// <summary>
    /// Called only for a root that is not an object, which leaves JSON null for the last arm.
    /// </summary>
    private static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
