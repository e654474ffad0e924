using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Prefs;

/// <summary>
/// The preferences store kept in one JSON file. <see cref="Save"/> is atomic: the new content goes
/// to a temporary file in the same folder, is flushed to disk and renamed over the old file, which
/// becomes the backup. A file that cannot be read is moved aside (never overwritten) with a log
/// line, and the backup or the defaults are used instead.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string DefaultFileName = "preferences.json";
    private const int FormatVersion = 1;
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8 };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public FilePreferences(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";

    /// <summary>Where the values came from at start: "file", "backup" or "defaults".</summary>
    public string LoadedFrom { get; private set; } = "defaults";

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
    }

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
    }

    public void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(new SavedFile(FormatVersion, _ints, _strings), SavedFile.WriteOptions);
            using (var tmp = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tmp.Write(bytes);
                tmp.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The previous file is still whole: a failed save loses this session's changes, not the old ones.
            Log.Error($"Could not save preferences to {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        if (TryRead(FilePath, out var reason))
        {
            LoadedFrom = "file";
            return;
        }
        if (reason is not null) SetAside(FilePath, reason);
        if (TryRead(BackupPath, out var backupReason))
        {
            LoadedFrom = "backup";
            Log.Warning($"Preferences restored from the backup {BackupPath}.");
            return;
        }
        if (backupReason is not null) SetAside(BackupPath, backupReason);
        LoadedFrom = "defaults";
        if (reason is not null || backupReason is not null) Log.Warning("Preferences start from defaults.");
    }

    /// <summary>True when <paramref name="path"/> was read; otherwise <paramref name="reason"/> says why (null: no file).</summary>
    private bool TryRead(string path, out string? reason)
    {
        reason = null;
        if (!File.Exists(path)) return false;
        _ints.Clear();
        _strings.Clear();
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(path), documentOptions: ReadOptions) as JsonObject
                       ?? throw new FormatException("not a JSON object");
            if (root["version"]?.GetValue<int>() != FormatVersion) throw new FormatException("unknown format version");
            if (root["ints"] is JsonObject ints)
                foreach (var (k, v) in ints)
                    _ints[k] = v?.GetValue<int>() ?? throw new FormatException($"\"{k}\" has no value");
            if (root["strings"] is JsonObject strings)
                foreach (var (k, v) in strings)
                    _strings[k] = v?.GetValue<string>() ?? throw new FormatException($"\"{k}\" has no value");
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _strings.Clear();
            reason = e.Message;
            return false;
        }
    }

    private static void SetAside(string path, string reason)
    {
        var aside = path + ".corrupt";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt{n}";
        try
        {
            File.Move(path, aside);
            Log.Warning($"Preferences file {path} is damaged ({reason}); kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {path} is damaged ({reason}) and could not be moved aside: {e.Message}");
        }
    }

    private sealed record SavedFile(int version, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        public static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
    }
}
