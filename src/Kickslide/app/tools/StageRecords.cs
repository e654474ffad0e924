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

    /// <summary>The stored par of a grid template, or null.</summary>
    public int? ParOf(string stage) => Pars.TryGetValue(stage, out var p) ? p.Par : null;

    /// <summary>Writes both files atomically, keys in campaign order (then any others by name).</summary>
    public void Save(ContentStore content, IReadOnlyList<string> order)
    {
        var keys = order.Concat(Lines.Keys.Concat(Pars.Keys).Order(StringComparer.Ordinal)).Distinct().ToList();
        var lines = new Dictionary<string, string>();
        var pars = new Dictionary<string, ParJson>();
        foreach (var k in keys)
        {
            if (Lines.TryGetValue(k, out var l)) lines[k] = l;
            if (Pars.TryGetValue(k, out var p)) pars[k] = new ParJson { par = p.Par, fairPar = p.FairPar };
        }
        WriteAtomically(content.PathOf(Folder, SolutionsName)!, JsonSerializer.Serialize(lines, Write) + "\n");
        WriteAtomically(content.PathOf(Folder, ParsName)!, JsonSerializer.Serialize(pars, Write) + "\n");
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
