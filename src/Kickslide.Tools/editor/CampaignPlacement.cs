using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Boards;
using Game.Grid;
using Game.Templates;

namespace Kickslide.Editor;

/// <summary>
/// Puts a grid template into the campaign (content/settings/GameLevels.json) as a stage of a level
/// of a league. The catalogue file is edited as JSON, member by member, so everything else in it
/// stays as authored, and written atomically. Indices are 0-based here; people type them from 1.
/// </summary>
public static class CampaignPlacement
{
    public const string Folder = "settings";
    public const string File = "GameLevels";

    // A name given twice is damage: the loader keeps one, and a node tree refuses to enumerate it.
    private static readonly JsonDocumentOptions Strict = new() { AllowTrailingCommas = true, MaxDepth = 64, AllowDuplicateProperties = false };

    public sealed record Placed(int League, int Level, int Stage, string Arena, float[] CameraPosition);

    /// <summary>
    /// The campaign file with <paramref name="grid"/> inserted as stage <paramref name="stage"/>
    /// (null: after the last) of level <paramref name="level"/> (the level count: a new level at the
    /// end) of league <paramref name="league"/>; nothing is written. A grid already in the campaign
    /// is refused: a stage is played once. Null, with the reason, for a placement that cannot be.
    /// </summary>
    public static (Placed Placed, string Text)? Plan(ContentStore content, string grid, int league, int level, int? stage, out string error)
    {
        if (!ContentStore.IsValidName(grid))
        {
            error = $"\"{grid}\" is not a grid template name";
            return null;
        }
        // Read without the campaign loader's log line: the caller reports the one reason.
        var read = BoardReader.ReadTemplate(content, grid);
        if (read.Board?.Template is not { } template)
        {
            error = read.Error!;
            return null;
        }
        if (ReadCampaign(content, out var original, out error) is not { } root) return null;
        var leagues = (JsonArray)Member(root, "Leagues")!;
        foreach (var (l, lv, s, resource) in Stages(leagues))
            if (resource == grid)
            {
                error = $"\"{grid}\" is already stage {s + 1} of level {lv + 1} of league {l + 1}";
                return null;
            }
        if (league < 0 || league >= leagues.Count)
        {
            error = $"there is no league {league + 1}: the campaign has {leagues.Count}";
            return null;
        }
        var levels = Member(leagues[league]!.AsObject(), "Levels") as JsonArray;
        if (levels is null) leagues[league]!.AsObject()["Levels"] = levels = new JsonArray();
        if (level < 0 || level > levels.Count)
        {
            error = $"there is no level {level + 1} in league {league + 1}: it has {levels.Count} (one more makes a new level)";
            return null;
        }
        if (level == levels.Count) levels.Add(new JsonObject { ["Stages"] = new JsonArray() });
        var levelObject = levels[level]!.AsObject();
        var stages = Member(levelObject, "Stages") as JsonArray;
        if (stages is null) levelObject["Stages"] = stages = new JsonArray();
        var at = stage ?? stages.Count;
        if (at < 0 || at > stages.Count)
        {
            error = $"stage {at + 1} cannot be placed in level {level + 1}: it has {stages.Count} stages (up to {stages.Count + 1} appends)";
            return null;
        }

        var arena = ArenaBeside(stages, at) ?? ArenaOfLeague(leagues, league) ?? "stadium";
        var camera = CameraFor(content, leagues, template.GridSize);
        var neighbour = at < stages.Count ? ResourceOf(stages[at]) : at > 0 ? ResourceOf(stages[at - 1]) : null;
        var record = new JsonObject
        {
            ["StageResource"] = grid,
            ["Arena"] = arena,
            ["StageSchemaJson"] = "",
            ["CameraPosition"] = new JsonArray(camera.Select(c => (JsonNode)JsonValue.Create(c)!).ToArray()),
        };
        var line = Compact(record);
        stages.Insert(at, record);
        var text = InsertLine(original, neighbour, before: at < stages.Count - 1, line, root) ?? Authored(root);
        error = "";
        return (new Placed(league, level, at, arena, camera), text);
    }

    /// <summary>The campaign file path, relative to the content folder.</summary>
    public const string RelativePath = Folder + "/" + File + ".json";

    private static JsonObject? ReadCampaign(ContentStore content, out string original, out string error)
    {
        var path = Path.Combine(content.Root, Folder, File + ".json");
        original = "";
        JsonObject root;
        try
        {
            original = BoundedFile.ReadText(path, ContentStore.MaxFileBytes);
            root = JsonNode.Parse(original, documentOptions: Strict) as JsonObject ?? throw new JsonException("it holds no object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"cannot read the campaign {path}: {e.Message.ReplaceLineEndings(" ")}";
            return null;
        }
        if (Member(root, "Leagues") is not JsonArray { Count: > 0 })
        {
            error = $"the campaign {path} has no leagues";
            return null;
        }
        error = "";
        return root;
    }

    /// <summary>Where a grid template is in the campaign (0-based), or null when it is not there.</summary>
    public static (int League, int Level, int Stage)? Find(ContentStore content, string grid)
    {
        if (ReadCampaign(content, out _, out _) is not { } root) return null;
        foreach (var (l, lv, s, resource) in Stages((JsonArray)Member(root, "Leagues")!))
            if (resource == grid) return (l, lv, s);
        return null;
    }

    /// <summary>
    /// The campaign file with <paramref name="grid"/> taken out; nothing is written. A level left
    /// without stages goes too (the levels after it move up one); the last stage of a league stays,
    /// since a league without levels cannot be played. Null, with the reason, when it cannot be.
    /// </summary>
    public static ((int League, int Level, int Stage) From, bool LevelRemoved, string Text)? PlanRemoval(ContentStore content, string grid, out string error)
    {
        if (!ContentStore.IsValidName(grid))
        {
            error = $"\"{Quote.Short(grid)}\" is not a grid template name";
            return null;
        }
        if (ReadCampaign(content, out var original, out error) is not { } root) return null;
        var leagues = (JsonArray)Member(root, "Leagues")!;
        var hit = Stages(leagues).FirstOrDefault(x => x.Resource == grid);
        var (l, lv, s) = (hit.League, hit.Level, hit.Stage);
        if (hit.Resource is null)
        {
            error = $"\"{grid}\" is not a stage of the campaign";
            return null;
        }
        var levels = (JsonArray)Member(leagues[l]!.AsObject(), "Levels")!;
        var stages = (JsonArray)Member(levels[lv]!.AsObject(), "Stages")!;
        var levelRemoved = stages.Count == 1;
        if (levelRemoved && levels.Count == 1)
        {
            error = $"\"{grid}\" is the only stage of league {l + 1}: a league needs one";
            return null;
        }
        stages.RemoveAt(s);
        if (levelRemoved) levels.RemoveAt(lv);
        var text = RemoveLine(original, grid, root) ?? Authored(root);
        error = "";
        return ((l, lv, s), levelRemoved, text);
    }

    /// <summary>The campaign file without the one line of <paramref name="grid"/>'s stage, when the file is laid out so; checked against the intended campaign.</summary>
    private static string? RemoveLine(string original, string grid, JsonObject intended)
    {
        var lines = original.Split('\n').ToList();
        var hits = lines.Select((l, i) => (l, i)).Where(x => x.l.Contains($"\"{grid}\"", StringComparison.Ordinal)).ToList();
        if (hits.Count != 1) return null;
        var (text, index) = hits[0];
        var trimmed = text.Trim();
        if (!trimmed.StartsWith('{') || !(trimmed.EndsWith('}') || trimmed.EndsWith("},", StringComparison.Ordinal))) return null;
        lines.RemoveAt(index);
        // The last stage of its level: the one before it loses its comma.
        if (trimmed.EndsWith('}') && index > 0 && lines[index - 1].TrimEnd().EndsWith("},", StringComparison.Ordinal))
            lines[index - 1] = lines[index - 1].TrimEnd()[..^1];
        var result = string.Join('\n', lines);
        try
        {
            return JsonNode.DeepEquals(JsonNode.Parse(result, documentOptions: Strict), intended) ? result : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static readonly JsonSerializerOptions Line = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The catalogue laid out as it is authored (and as a placement keeps it): a league's plain
    /// members on one line, each of its other members on a line of its own, and one line per stage,
    /// so a change to the campaign reads as the lines of the stages it changes.
    /// </summary>
    public static string Authored(JsonObject root)
    {
        var text = new System.Text.StringBuilder("{\n");
        var members = root.ToList();
        for (var m = 0; m < members.Count; m++)
        {
            var (key, value) = members[m];
            text.Append("  ").Append(QuotedKey(key)).Append(": ");
            if (key == "Leagues" && value is JsonArray leagues)
            {
                text.Append("[\n");
                for (var l = 0; l < leagues.Count; l++)
                {
                    text.Append("    {\n");
                    var league = leagues[l]!.AsObject().ToList();
                    var lines = new List<string>();
                    var plain = league.Where(kv => kv.Value is not JsonObject and not JsonArray).Select(kv => $"{QuotedKey(kv.Key)}: {Compact(kv.Value)}").ToList();
                    if (plain.Count > 0) lines.Add(string.Join(", ", plain));
                    foreach (var (k, v) in league.Where(kv => kv.Value is JsonObject or JsonArray))
                    {
                        if (k != "Levels" || v is not JsonArray levels)
                        {
                            lines.Add($"{QuotedKey(k)}: {Compact(v)}");
                            continue;
                        }
                        var block = new System.Text.StringBuilder($"{QuotedKey(k)}: [");
                        for (var v2 = 0; v2 < levels.Count; v2++)
                        {
                            block.Append("\n        { \"Stages\": [");
                            var stages = levels[v2]!["Stages"]!.AsArray();
                            for (var s = 0; s < stages.Count; s++)
                                block.Append("\n          ").Append(Compact(stages[s])).Append(s + 1 < stages.Count ? "," : "");
                            block.Append("\n        ] }").Append(v2 + 1 < levels.Count ? "," : "");
                        }
                        block.Append("\n      ]");
                        lines.Add(block.ToString());
                    }
                    text.Append(string.Join(",\n", lines.Select(x => "      " + x))).Append('\n');
                    text.Append("    }").Append(l + 1 < leagues.Count ? "," : "").Append('\n');
                }
                text.Append("  ]");
            }
            else text.Append(Compact(value));
            text.Append(m + 1 < members.Count ? ",\n" : "\n");
        }
        return text.Append("}\n").ToString();
    }

    private static string QuotedKey(string key) => JsonValue.Create(key)!.ToJsonString(Line);

    /// <summary>A value on one line, spaced as people write it: "a": 1, "b": [1, 2].</summary>
    private static string Compact(JsonNode? node) => node switch
    {
        JsonObject o => "{" + string.Join(", ", o.Select(kv => $"{QuotedKey(kv.Key)}: {Compact(kv.Value)}")) + "}",
        JsonArray a => "[" + string.Join(", ", a.Select(Compact)) + "]",
        null => "null",
        _ => node.ToJsonString(Line),
    };

    private static string? ResourceOf(JsonNode? stage) =>
        stage is JsonObject o && Member(o, "StageResource") is JsonValue v && v.TryGetValue<string>(out var name) ? name : null;

    /// <summary>
    /// The campaign file with the new stage written as one more line beside its neighbour's, the
    /// way the file is authored, so a placement is a one-line change. Null when the file is not laid
    /// out one stage to a line there; the caller then writes the whole file anew. The result is
    /// checked against the intended campaign before it is used.
    /// </summary>
    private static string? InsertLine(string original, string? neighbour, bool before, string line, JsonObject intended)
    {
        if (neighbour is null) return null;
        var lines = original.Split('\n').ToList();
        var hits = lines.Select((l, i) => (l, i)).Where(x => x.l.Contains($"\"{neighbour}\"", StringComparison.Ordinal)).ToList();
        if (hits.Count != 1) return null;
        var (text, index) = hits[0];
        var trimmed = text.Trim();
        if (!trimmed.StartsWith('{') || !(trimmed.EndsWith('}') || trimmed.EndsWith("},", StringComparison.Ordinal))) return null;
        var indent = text[..(text.Length - text.TrimStart().Length)];
        if (before) lines.Insert(index, indent + line + ",");
        else
        {
            if (trimmed.EndsWith('}')) lines[index] = text.TrimEnd() + ",";
            lines.Insert(index + 1, indent + line + (trimmed.EndsWith("},", StringComparison.Ordinal) ? "," : ""));
        }
        var result = string.Join('\n', lines);
        try
        {
            return JsonNode.DeepEquals(JsonNode.Parse(result, documentOptions: Strict), intended) ? result : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static IEnumerable<(int League, int Level, int Stage, string? Resource)> Stages(JsonArray leagues)
    {
        for (var l = 0; l < leagues.Count; l++)
        {
            if (leagues[l] is not JsonObject lo || Member(lo, "Levels") is not JsonArray levels) continue;
            for (var lv = 0; lv < levels.Count; lv++)
            {
                if (levels[lv] is not JsonObject lvo || Member(lvo, "Stages") is not JsonArray stages) continue;
                for (var s = 0; s < stages.Count; s++)
                    if (stages[s] is JsonObject so && Member(so, "StageResource") is JsonValue v && v.TryGetValue<string>(out var name))
                        yield return (l, lv, s, name);
            }
        }
    }

    private static string? ArenaBeside(JsonArray stages, int at)
    {
        foreach (var i in new[] { at - 1, at })
            if (i >= 0 && i < stages.Count && stages[i] is JsonObject o && Member(o, "Arena") is JsonValue v && v.TryGetValue<string>(out var a) && a != "")
                return a;
        return null;
    }

    private static string? ArenaOfLeague(JsonArray leagues, int league)
    {
        if (leagues[league] is not JsonObject lo || Member(lo, "Levels") is not JsonArray levels) return null;
        foreach (var level in levels)
            if (level is JsonObject lvo && Member(lvo, "Stages") is JsonArray stages && ArenaBeside(stages, 1) is { } a) return a;
        return null;
    }

    /// <summary>The camera of a stage of the same size when there is one (authored framing beats a formula), else one fitted to the width.</summary>
    private static float[] CameraFor(ContentStore content, JsonArray leagues, GridSize size)
    {
        float[]? sameWidth = null;
        foreach (var (l, lv, s, resource) in Stages(leagues))
        {
            if (resource is null || GridTemplateSize(content, resource) is not { } other || other.Width != size.Width) continue;
            var stage = ((JsonArray)Member(((JsonArray)Member(leagues[l]!.AsObject(), "Levels")!)[lv]!.AsObject(), "Stages")!)[s]!.AsObject();
            if (Member(stage, "CameraPosition") is not JsonArray c || c.Count != 3) continue;
            var position = c.Select(v => v!.GetValue<float>()).ToArray();
            if (other.Height == size.Height) return position;
            sameWidth ??= position;
        }
        if (sameWidth is not null) return sameWidth;
        // The shipped framing: centred on the board, higher and further back as it gets wider.
        var w = size.Width;
        return new[] { w / 2f, MathF.Round(1.345f * w + 3.2f, 2), MathF.Round(-(0.27f * w + 0.9f), 2) };
    }

    private static GridSize? GridTemplateSize(ContentStore content, string name) =>
        ContentStore.IsValidName(name) && content.Exists(GridTemplate.Folder, name) ? GridTemplate.Load(content, name)?.GridSize : null;

    private static JsonNode? Member(JsonObject o, string name)
    {
        foreach (var (k, v) in o)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>Reads "LEAGUE LEVEL [STAGE]" as people type it, from 1; null when it is not that.</summary>
    private static readonly char[] SpotSeparators = { ' ', ',', '/' };

    public static (int League, int Level, int? Stage)? ParseSpot(string text)
    {
        var parts = text.Split(SpotSeparators, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 2 or > 3) return null;
        var n = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i]) || n[i] < 1) return null;
        return (n[0] - 1, n[1] - 1, parts.Length == 3 ? n[2] - 1 : null);
    }
}
