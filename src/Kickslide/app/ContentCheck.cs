using System.Text.Json;
using Engine;
using Game.Boards;
using Game.Entity;
using Game.Settings;
using Game.Templates;

namespace Kickslide.App;

/// <summary>
/// What makes a content folder unusable as a whole, told before anything is built from it: a
/// campaign or settings file that is missing or is not JSON (with its line), an entity template
/// without a class the game knows or with values outside what the game takes, settings out of
/// range, a stage schema kept among the grid templates, damaged stored lines and pars. The loaders
/// log and fall back on such files, which would let validate pass an empty campaign and the game
/// crash on a null class; this holds them to one failure line each instead.
/// </summary>
public static class ContentCheck
{
    // The stored lines and pars are read by their own strict reader below, which names the file and line.
    private static readonly string[] Folders = { "settings", GameEntities.Folder, ArenaTemplate.Folder, GridTemplate.Folder };

    private static readonly JsonDocumentOptions Json = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
        // The loaders keep the last of a name given twice; the placement's node tree cannot read one at all.
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// Every failure as "FILE: reason" (paths relative to the content folder); empty when the
    /// folder can be used. <paramref name="grids"/> also reads every grid template, which
    /// validate wants and a starting game need not pay for.
    /// </summary>
    public static List<string> Failures(ContentStore content, bool grids = true)
    {
        var failures = new List<string>();
        if (!Directory.Exists(content.Root))
        {
            failures.Add($"{content.Root}: no such content folder");
            return failures;
        }
        var parsed = new Dictionary<string, JsonDocument>(StringComparer.Ordinal);
        var raw = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        try
        {
            foreach (var folder in Folders)
            {
                if (!grids && folder == GridTemplate.Folder) continue;
                var dir = Path.Combine(content.Root, folder);
                if (!Directory.Exists(dir))
                {
                    // A game can start without one (a trimmed copy for a test, no records yet); the files it needs are named below.
                    if (grids) failures.Add($"{folder}/: the folder is missing");
                    continue;
                }
                foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
                {
                    var relative = $"{folder}/{Path.GetFileName(file)}";
                    try
                    {
                        var bytes = BoundedFile.ReadBytes(file, ContentStore.MaxFileBytes);
                        // Text that is not UTF-8 parses, and throws only when a string of it is read.
                        if (!System.Text.Unicode.Utf8.IsValid(bytes))
                        {
                            failures.Add($"{relative}: not UTF-8 text");
                            continue;
                        }
                        parsed[relative] = JsonDocument.Parse(bytes, Json);
                        raw[relative] = bytes;
                    }
                    catch (JsonException e)
                    {
                        failures.Add($"{relative}: not valid JSON at line {(e.LineNumber ?? 0) + 1}: {Excerpt.Message(e.Message)}");
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        failures.Add($"{relative}: cannot be read: {Excerpt.Message(e.Message)}");
                    }
                }
            }
            // Read as the loaders read them: a value of the wrong kind (a league name the game does
            // not know, "speed": "fast") makes the loader drop the whole file.
            Typed<GameLevels>(raw, "settings/" + GameLevels.AssetName + ".json", failures);
            Typed<GameplaySettings>(raw, "settings/GameplaySettings.json", failures);
            foreach (var relative in raw.Keys.Where(k => k.StartsWith(GameEntities.Folder + "/", StringComparison.Ordinal)).ToList())
                Typed<EntityTemplate>(raw, relative, failures);
            foreach (var relative in raw.Keys.Where(k => k.StartsWith(ArenaTemplate.Folder + "/", StringComparison.Ordinal)).ToList())
                Typed<ArenaTemplate>(raw, relative, failures);
            CheckCampaign(parsed, failures);
            CheckEntities(parsed, failures);
            CheckGameplay(parsed, failures);
            if (grids) CheckGrids(content, parsed, failures);
            try
            {
                StageRecords.LoadForWriting(content);
            }
            catch (InvalidDataException e)
            {
                failures.Add(Excerpt.Message(e.Message));
            }
        }
        finally
        {
            foreach (var doc in parsed.Values) doc.Dispose();
        }
        return failures;
    }

    private static void Typed<T>(Dictionary<string, byte[]> raw, string relative, List<string> failures)
    {
        if (!raw.TryGetValue(relative, out var bytes)) return;
        try
        {
            if (JsonSerializer.Deserialize<T>(bytes, ContentStore.JsonOptions) is null) failures.Add($"{relative}: holds null, not a {typeof(T).Name}");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            var line = e is JsonException { LineNumber: { } n } ? $" at line {n + 1}" : "";
            failures.Add($"{relative}: not a {typeof(T).Name}{line}: {Excerpt.Message(e.Message)}");
        }
    }

    private static void CheckCampaign(Dictionary<string, JsonDocument> parsed, List<string> failures)
    {
        const string File = "settings/" + GameLevels.AssetName + ".json";
        if (!parsed.TryGetValue(File, out var doc))
        {
            if (!failures.Any(f => f.StartsWith(File, StringComparison.Ordinal))) failures.Add($"{File}: the campaign is missing");
            return;
        }
        var leagues = Member(doc.RootElement, "Leagues");
        if (leagues is not { ValueKind: JsonValueKind.Array } || leagues.Value.GetArrayLength() == 0)
        {
            failures.Add($"{File}: the campaign has no leagues");
            return;
        }
        var stages = 0;
        var l = 0;
        foreach (var league in leagues.Value.EnumerateArray())
        {
            l++;
            if (Member(league, "Levels") is not { ValueKind: JsonValueKind.Array } levels)
            {
                failures.Add($"{File}: league {l} has no list of levels");
                continue;
            }
            var v = 0;
            foreach (var level in levels.EnumerateArray())
            {
                v++;
                if (Member(level, "Stages") is not { ValueKind: JsonValueKind.Array } list)
                {
                    failures.Add($"{File}: level {v} of league {l} has no list of stages");
                    continue;
                }
                var s = 0;
                foreach (var stage in list.EnumerateArray())
                {
                    s++;
                    stages++;
                    var name = Member(stage, "StageResource");
                    if (name is not { ValueKind: JsonValueKind.String } || !ContentStore.IsValidName(name.Value.GetString()))
                        failures.Add($"{File}: stage {s} of level {v} of league {l} names no grid template (\"StageResource\" is {Shown(name)})");
                }
            }
        }
        if (stages == 0) failures.Add($"{File}: the campaign has no stages");
    }

    private static void CheckEntities(Dictionary<string, JsonDocument> parsed, List<string> failures)
    {
        const string Catalogue = "settings/" + GameEntities.CatalogueName + ".json";
        if (!parsed.TryGetValue(Catalogue, out var doc))
        {
            if (!failures.Any(f => f.StartsWith(Catalogue, StringComparison.Ordinal))) failures.Add($"{Catalogue}: the entity catalogue is missing");
            return;
        }
        if (Member(doc.RootElement, "Entities") is not { ValueKind: JsonValueKind.Array } names)
        {
            failures.Add($"{Catalogue}: \"Entities\" is not a list of entity template names");
            return;
        }
        foreach (var n in names.EnumerateArray())
        {
            var name = n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            if (!ContentStore.IsValidName(name))
            {
                failures.Add($"{Catalogue}: {Shown(n)} is not an entity template name");
                continue;
            }
            var file = $"{GameEntities.Folder}/{name}.json";
            if (!parsed.TryGetValue(file, out var t))
            {
                if (!failures.Any(f => f.StartsWith(file, StringComparison.Ordinal))) failures.Add($"{file}: the catalogue names it, and it is missing");
                continue;
            }
            if (t.RootElement.ValueKind != JsonValueKind.Object)
            {
                failures.Add($"{file}: not an entity template (the JSON is not an object)");
                continue;
            }
            var cls = Member(t.RootElement, "class");
            if (cls is not { ValueKind: JsonValueKind.String } || EntityClasses.Controller(cls.Value.GetString()!) is null)
                failures.Add($"{file}: \"class\" is {Shown(cls)}, not a controller class the game knows");
            var view = Member(t.RootElement, "view");
            if (view is { ValueKind: not JsonValueKind.Null } && (view.Value.ValueKind != JsonValueKind.String || EntityClasses.View(view.Value.GetString()!) is null))
                failures.Add($"{file}: \"view\" is {Shown(view)}, not a view the game knows");
            foreach (var key in new[] { "speed", "turnSpeed", "value" })
            {
                if (Member(t.RootElement, key) is not { } number) continue;
                if (number.ValueKind != JsonValueKind.Number || !number.TryGetDouble(out var x) || !double.IsFinite(x) || x < 0 || x > BoardLimits.MaxSpeed)
                    failures.Add($"{file}: \"{key}\" is {Shown(number)}, not a number from 0 to {BoardLimits.MaxSpeed}");
            }
            foreach (var key in new[] { "look", "tint", "kickSound" })
                if (Member(t.RootElement, key) is { ValueKind: not (JsonValueKind.String or JsonValueKind.Null) } other)
                    failures.Add($"{file}: \"{key}\" is {Shown(other)}, not a text");
        }
    }

    private static void CheckGameplay(Dictionary<string, JsonDocument> parsed, List<string> failures)
    {
        const string File = "settings/GameplaySettings.json";
        if (!parsed.TryGetValue(File, out var doc) || Member(doc.RootElement, nameof(GameplaySettings.UndoBufferCapacity)) is not { } undo) return;
        if (undo.ValueKind != JsonValueKind.Number || !undo.TryGetInt32(out var n) || n < 1 || n > GameplaySettings.MaxUndoBufferCapacity)
            failures.Add($"{File}: \"{nameof(GameplaySettings.UndoBufferCapacity)}\" is {Shown(undo)}, not a whole number from 1 to {GameplaySettings.MaxUndoBufferCapacity}");
    }

    private static void CheckGrids(ContentStore content, Dictionary<string, JsonDocument> parsed, List<string> failures)
    {
        foreach (var (relative, _) in parsed.Where(p => p.Key.StartsWith(GridTemplate.Folder + "/", StringComparison.Ordinal)))
        {
            var read = BoardReader.ReadFile(Path.Combine(content.Root, relative));
            if (read.Board is not { } board) failures.Add($"{relative}: {Excerpt.Message(read.Error ?? "does not load")}");
            else if (board.Format != BoardFormat.GridTemplate) failures.Add($"{relative}: a stage schema, not a grid template (the grid folder holds templates only)");
        }
    }

    /// <summary>
    /// One line for a game that will not start on the folder: the first failure, and how many
    /// more there are; null when the folder can be played.
    /// </summary>
    public static string? RefusalToStart(ContentStore content)
    {
        var failures = Failures(content, grids: false);
        if (failures.Count == 0) return null;
        var more = failures.Count > 1 ? $" (and {failures.Count - 1} more: validate --content lists them)" : "";
        return $"the content folder {content.Root} cannot be played: {failures[0]}{more}";
    }

    // The last of a name given twice, in any case: the one the loaders' deserializer keeps.
    private static JsonElement? Member(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        JsonElement? found = null;
        foreach (var p in e.EnumerateObject())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) found = p.Value;
        return found;
    }

    private static string Shown(JsonElement? e) => e is not { } v ? "missing" : v.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.String => $"\"{Excerpt.Of(v.GetString() ?? "", 40)}\"",
        _ => Excerpt.Of(v.GetRawText(), 40),
    };
}
