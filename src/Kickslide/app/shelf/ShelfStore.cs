using System.Text.Json;
using Engine;
using Engine.Prefs;
using Game.Progress;
using Kickslide.Daily;
using Kickslide.Editor;

namespace Kickslide.Shelf;

/// <summary>
/// The player's shelf, kept as shelf.json in the data folder. Every board is proven on the way in
/// (it loads, it can be won, and its line wins in the real turn loop); one that is not says why and
/// the shelf stays as it was. A damaged file is moved aside with a log line and the shelf starts
/// from its backup, else empty; an entry that no longer decodes is left out with a log line.
/// Without a folder (a test, a headless run without one) the shelf lives in memory.
/// </summary>
public sealed class ShelfStore : IShelf
{
    public const string FileName = "shelf.json";
    public const int MaxEntries = 100;
    public const int MaxNameLength = 40;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, MaxDepth = 8 };

    private readonly ContentStore _content;
    private readonly MedalBook? _medals;
    private readonly string? _path;
    private readonly List<ShelfEntry> _entries = new();

    public ShelfStore(ContentStore content, string? folder, MedalBook? medals = null)
    {
        _content = content;
        _medals = medals;
        _path = folder is null ? null : Path.Combine(folder, FileName);
        Load();
    }

    public IReadOnlyList<ShelfEntry> Entries => _entries;

    public void Reload()
    {
        if (_path is null) return;
        _entries.Clear();
        Load();
    }

    public string? AddCode(string code, string? name = null)
    {
        code = (code ?? "").Trim();
        if (code.Length == 0) return "there is no share code to add (copy one first)";
        var board = ShareCode.TryDecode(code, out var error);
        if (board is null) return $"that is not a stage code: {error}";
        return AddBoard(board, name);
    }

    /// <summary>A board saved by the editor (or decoded from a code), proven and put on the shelf; null, or why not.</summary>
    public string? AddBoard(EditorBoard board, string? name = null)
    {
        if (_entries.Count >= MaxEntries) return $"the shelf is full ({MaxEntries} stages): remove one first";
        var code = ShareCode.Encode(board);
        if (_entries.Any(e => e.Code == code)) return "that stage is on the shelf already";
        StageProof proof;
        using (var bench = new StageBench(_content)) proof = StageProof.Prove(bench, board, strict: false);
        if (!proof.Ok) return $"not added: {proof.Why}";
        var title = Clean(name) ?? $"STAGE {_entries.Count + 1}";
        var entry = new ShelfEntry(title, code, proof.Par!.Value, proof.FairPar, proof.Line!);
        _entries.Add(entry);
        if (!Save())
        {
            _entries.RemoveAt(_entries.Count - 1);
            return "not added: the shelf could not be saved";
        }
        return null;
    }

    public bool Remove(int index)
    {
        if (index < 0 || index >= _entries.Count) return false;
        var entry = _entries[index];
        _entries.RemoveAt(index);
        if (Save()) return true;
        _entries.Insert(index, entry);
        return false;
    }

    public OutsideStage? Stage(int index)
    {
        if (index < 0 || index >= _entries.Count) return null;
        var entry = _entries[index];
        var board = ShareCode.TryDecode(entry.Code, out var error);
        Game.Templates.GridTemplate? template = null;
        if (board is not null)
        {
            using var bench = new StageBench(_content);
            template = bench.Bake(board, entry.Key, out error);
        }
        if (template is null)
        {
            Log.Error($"Shelf stage \"{entry.Name}\" does not load: {error}");
            return null;
        }
        return new OutsideStage(entry.Key, entry.Name, template, entry.Par, entry.FairPar)
        {
            Record = _medals is null ? null : (medal, swipes) => _medals.Record(entry.Key, medal, swipes),
        };
    }

    private static string? Clean(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var kept = new string(name.Trim().Where(c => !char.IsControl(c)).ToArray());
        return kept.Length > MaxNameLength ? kept[..MaxNameLength] : kept;
    }

    private sealed record SavedShelf(int Version, List<ShelfEntry> Stages);

    private bool Save() => _path is null || SafeTextFile.Write(_path, JsonSerializer.Serialize(new SavedShelf(1, _entries), Json) + "\n");

    private void Load()
    {
        if (_path is null) return;
        var read = Parse(SafeTextFile.Read(_path), _path);
        if (read is null && File.Exists(_path))
        {
            SafeTextFile.MoveAside(_path);
            read = Parse(SafeTextFile.Read(_path + SafeTextFile.BackupExtension), _path + SafeTextFile.BackupExtension);
            if (read is not null) Log.Info($"The shelf starts from its backup ({read.Count} stages).");
        }
        if (read is null) return;
        foreach (var e in read)
        {
            if (_entries.Count >= MaxEntries) break;
            if (e is null || e.Code is null || ShareCode.TryDecode(e.Code, out var error) is null || e.Par < 1 || e.Line is null)
            {
                Log.Warning($"A shelf entry that does not decode is left out ({Quote.Short(e?.Name ?? "no name")}).");
                continue;
            }
            if (_entries.All(x => x.Code != e.Code)) _entries.Add(e with { Name = Clean(e.Name) ?? $"STAGE {_entries.Count + 1}" });
        }
    }

    private static List<ShelfEntry>? Parse(string? text, string path)
    {
        if (text is null) return null;
        try
        {
            var saved = JsonSerializer.Deserialize<SavedShelf>(text, Json);
            if (saved?.Stages is null) throw new JsonException("no stages");
            return saved.Stages;
        }
        catch (JsonException e)
        {
            Log.Warning($"{path} is not a shelf ({e.Message}).");
            return null;
        }
    }
}
