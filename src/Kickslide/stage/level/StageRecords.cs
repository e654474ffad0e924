using System.Text;
using System.Text.Json;
using Engine;

namespace Kickslide.App;

/// <summary>
/// What the content stores about each stage's solution: content/levels/Solutions.json holds the
/// stored winning line of every grid template ("R W0.5 U"), content/levels/Pars.json its par and
/// fair par as the solver proved them. Written by validate --write; read by the game (the HUD's
/// par) and the checks, never computed at start-up.
/// </summary>
public sealed class StageRecords
{
    public const string Folder = "levels";
    public const string SolutionsName = "Solutions";
    public const string ParsName = "Pars";

    private static readonly JsonSerializerOptions Write = new() { WriteIndented = true };

    public sealed record ParRecord(int? Par, int? FairPar);

    public Dictionary<string, string> Lines { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, ParRecord> Pars { get; } = new(StringComparer.Ordinal);

    public static StageRecords Load(ContentStore content)
    {
        var r = new StageRecords();
        if (content.Read<Dictionary<string, string>>(Folder, SolutionsName) is { } lines)
            foreach (var (k, v) in lines) r.Lines[k] = v;
        if (content.Read<Dictionary<string, ParJson>>(Folder, ParsName) is { } pars)
            foreach (var (k, v) in pars) r.Pars[k] = new ParRecord(v.par, v.fairPar);
        return r;
    }

    /// <summary>
    /// The records as they are on disk for a run that will write them back: a missing file is an
    /// empty one, but a file that is there and does not parse throws <see cref="InvalidDataException"/>
    /// naming it, so that it is never rewritten from nothing and its other stages' records lost.
    /// </summary>
    public static StageRecords LoadForWriting(ContentStore content)
    {
        var r = new StageRecords();
        if (ReadStrict<Dictionary<string, string>>(content, SolutionsName) is { } lines)
            foreach (var (k, v) in lines) r.Lines[k] = v ?? throw new InvalidDataException($"{content.PathOf(Folder, SolutionsName)} is damaged: the line of \"{k}\" is null");
        if (ReadStrict<Dictionary<string, ParJson>>(content, ParsName) is { } pars)
            foreach (var (k, v) in pars) r.Pars[k] = v is null ? throw new InvalidDataException($"{content.PathOf(Folder, ParsName)} is damaged: the record of \"{k}\" is null") : new ParRecord(v.par, v.fairPar);
        return r;
    }

    private static T? ReadStrict<T>(ContentStore content, string name) where T : class
    {
        var path = content.PathOf(Folder, name)!;
        if (!File.Exists(path)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(BoundedFile.ReadText(path, ContentStore.MaxFileBytes), ContentStore.JsonOptions)
                   ?? throw new JsonException("it holds null");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new InvalidDataException($"{path} is damaged and is not rewritten: {e.Message.ReplaceLineEndings(" ")} (restore it, for example from {Path.GetFileName(path)}{FileTransaction.BackupExtension} beside it)");
        }
    }

    /// <summary>The stored par of a grid template, or null.</summary>
    public int? ParOf(string stage) => Pars.TryGetValue(stage, out var p) ? p.Par : null;

    /// <summary>Writes both files atomically, keys in campaign order (then any others by name).</summary>
    public void Save(ContentStore content, IReadOnlyList<string> order)
    {
        foreach (var (relative, text) in Files(order))
            WriteAtomically(Path.Combine(content.Root, relative), text);
    }

    /// <summary>The text of both files (paths relative to the content folder), keys in campaign order, then any others by name.</summary>
    public IReadOnlyList<(string Path, string Text)> Files(IReadOnlyList<string> order)
    {
        var keys = order.Concat(Lines.Keys.Concat(Pars.Keys).Order(StringComparer.Ordinal)).Distinct().ToList();
        var lines = new Dictionary<string, string>();
        var pars = new Dictionary<string, ParJson>();
        foreach (var k in keys)
        {
            if (Lines.TryGetValue(k, out var l)) lines[k] = l;
            if (Pars.TryGetValue(k, out var p)) pars[k] = new ParJson { par = p.Par, fairPar = p.FairPar };
        }
        return new[]
        {
            ($"{Folder}/{SolutionsName}.json", JsonSerializer.Serialize(lines, Write) + "\n"),
            ($"{Folder}/{ParsName}.json", JsonSerializer.Serialize(pars, Write) + "\n"),
        };
    }

    /// <summary>Takes a stage's records out (a stage that left the campaign).</summary>
    public void Remove(string stage)
    {
        Lines.Remove(stage);
        Pars.Remove(stage);
    }

    private sealed class ParJson
    {
        public int? par { get; set; }
        public int? fairPar { get; set; }
    }

    private static void WriteAtomically(string path, string text)
    {
        if (!AtomicFile.TryWriteText(path, text, out var error)) throw new IOException(error);
    }
}
