/*
 * Holds integers and strings in memory, filled once by the constructor and written back only by
 * Save. Setters and deletions just mark the store dirty, so a change not followed by Save is lost
 * when the process ends. Load tries the main file first and then the backup that an earlier Save
 * left behind; if neither can be read, the store starts empty and the getters return their
 * defaults.
 */
using System.Text.Json;
using Engine;

namespace Kickslide.App;

/// <summary>
/// The preferences store as one JSON file. A save writes a temporary file beside it, flushes it to
/// disk and renames it over the old one (kept as a backup), so a run killed at any moment leaves
/// either the old file or the new one, never half of one. A damaged file is moved aside with a log
/// line and the backup (or the defaults) is used. Stands in until the desktop runtime's store lands.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;

    public FilePreferences(string path)
    {
        // Made absolute once, so a later change of working directory does not move the store; Load
        // depends on it being set.
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    public string Path { get; }
    private string BackupPath => Path + ".bak";

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // A key holds one type at a time: after SetInt, GetString on that key returns its default.
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        // The single | runs both removals, where || would skip the second; deleting an unknown key
        // leaves the flag as it was.
        _dirty |= _ints.Remove(key) | _strings.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        _dirty = true;
    }

    public void Save()
    {
        // A clean store is still written when its file is missing.
        if (!_dirty && File.Exists(Path)) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var tmp = Path + ".tmp";
            var bytes = JsonSerializer.SerializeToUtf8Bytes(new StoredFile { Ints = new(_ints), Strings = new(_strings) },
                new JsonSerializerOptions { WriteIndented = true });
            // The stream must be closed before the rename below, hence the block around it.
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            // Replace needs an existing target, so the first save moves instead and leaves no
            // backup.
            if (File.Exists(Path)) File.Replace(tmp, Path, BackupPath);
            else File.Move(tmp, Path);
            // Reached only on success: after a failure the flag stays set and the next Save tries
            // again.
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the preferences to {Path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (TryRead(Path, out var stored))
        {
            Fill(stored);
            return;
        }
        // TryRead also fails for a missing file, which is normal on a first run and needs no
        // moving.
        if (File.Exists(Path))
        {
            var aside = Path + ".corrupt";
            Log.Error($"The preferences file {Path} is damaged: moved to {aside}, using the backup or the defaults.");
            try { File.Move(Path, aside, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Could not move it aside: {e.Message}"); }
        }
        if (TryRead(BackupPath, out stored))
        {
            Fill(stored);
            // Marked dirty so that the next Save writes the recovered values to the main file.
            _dirty = true;
        }
    }

    private void Fill(StoredFile stored)
    {
        // A section absent from the JSON arrives as null and counts as empty.
        foreach (var (k, v) in stored.Ints ?? new()) _ints[k] = v;
        foreach (var (k, v) in stored.Strings ?? new()) _strings[k] = v;
    }

    private static bool TryRead(string path, out StoredFile stored)
    {
        stored = new StoredFile();
        if (!File.Exists(path)) return false;
        try
        {
            var read = JsonSerializer.Deserialize<StoredFile>(File.ReadAllBytes(path), new JsonSerializerOptions { MaxDepth = 8 });
            // A file holding just the JSON literal null parses without error but yields no object,
            // so it counts as unreadable.
            if (read is null) return false;
            stored = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private sealed class StoredFile
    {
        public Dictionary<string, int>? Ints { get; set; }
        public Dictionary<string, string>? Strings { get; set; }
    }
}
