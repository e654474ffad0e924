using System.Text.Json;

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
    private const int FormatVersion = PreferencesReader.FormatVersion;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <param name="secondInstance">
    /// Another game holds the data folder (see <see cref="DataFolderLock"/>): the progress stored
    /// there is read but never saved over, so neither game's saves are lost or fail.
    /// </param>
    public FilePreferences(string path, bool secondInstance = false)
    {
        FilePath = Path.GetFullPath(path);
        Load();
        SecondInstance = secondInstance;
        if (secondInstance)
            Log.Warning($"Another Kickslide is running on the data folder {Path.GetDirectoryName(FilePath)}: this one plays without saving (its progress is not stored).");
    }

    /// <summary>True when this store reads but never saves: another game holds its folder.</summary>
    public bool SecondInstance { get; }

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
        if (SecondInstance) return;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Whatever stands in the way of the rename (a folder, a FIFO) is moved aside first, or
            // every later save would fail the same way.
            ClearTheWay(FilePath);
            ClearTheWay(BackupPath);
            temp = FreeTempPath();
            var bytes = JsonSerializer.SerializeToUtf8Bytes(new SavedFile(FormatVersion, _ints, _strings), SavedFile.WriteOptions);
            // CreateNew never opens what is already there, so a FIFO that appeared since cannot block.
            using (var tmp = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                tmp.Write(bytes);
                tmp.Flush(flushToDisk: true);
            }
            if (FileKind.Of(FilePath) == EntryKind.File) File.Replace(temp, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(temp, FilePath);
            temp = null;
            if (_saveFailure is not null) Log.Info($"Preferences saved to {FilePath} again.");
            _saveFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The previous file is still whole: a failed save loses this session's changes, not the old ones.
            // One line per kind of failure, not one per save.
            if (_saveFailure != e.Message) Log.Error($"Could not save preferences to {FilePath}: {e.Message}");
            _saveFailure = e.Message;
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    private string? _saveFailure;

    /// <summary>
    /// The temporary file's name, free: a file left by a run that was killed while saving is
    /// deleted (it is only ever a copy); anything else there is moved aside, and when even that
    /// fails a fresh name is used.
    /// </summary>
    private string FreeTempPath()
    {
        switch (FileKind.Of(TempPath))
        {
            case EntryKind.Missing when !FileKind.Taken(TempPath):
                return TempPath;
            case EntryKind.File:
                TryDelete(TempPath);
                break;
            default:
                Log.Warning($"Preferences: {Damaged(TempPath, DescribeObstacle(TempPath))}.");
                break;
        }
        return FileKind.Taken(TempPath) ? $"{TempPath}.{Guid.NewGuid():N}" : TempPath;
    }

    private static void ClearTheWay(string path)
    {
        var kind = FileKind.Of(path);
        if (kind is EntryKind.Directory or EntryKind.Other) Log.Warning($"Preferences: {Damaged(path, DescribeObstacle(path))}.");
    }

    private static string DescribeObstacle(string path) => FileKind.Of(path) switch
    {
        EntryKind.Directory => "a folder stands in its place",
        EntryKind.Other => "not a regular file",
        _ => "in the way",
    };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The file, else the backup, else the defaults; whatever could not be read is moved aside, and
    /// the whole story is told in one log line.
    /// </summary>
    private void Load()
    {
        if (TryRead(FilePath, out var reason))
        {
            LoadedFrom = "file";
            return;
        }
        var story = new List<string>();
        if (reason is not null) story.Add(Damaged(FilePath, reason));
        if (TryRead(BackupPath, out var backupReason))
        {
            LoadedFrom = "backup";
            story.Add($"using the backup {BackupPath}");
            Log.Warning($"Preferences: {string.Join("; ", story)}.");
            return;
        }
        if (backupReason is not null) story.Add(Damaged(BackupPath, backupReason));
        LoadedFrom = "defaults";
        if (story.Count > 0) Log.Warning($"Preferences: {string.Join("; ", story)}; starting from defaults.");
    }

    private static string Damaged(string path, string reason) => BoundedFile.SetAside(path) is { } aside
        ? $"{path} is damaged ({reason}), kept as {aside}"
        : $"{path} is damaged ({reason}) and could not be moved aside";

    /// <summary>True when <paramref name="path"/> was read; otherwise <paramref name="reason"/> says why (null: no file).</summary>
    private bool TryRead(string path, out string? reason)
    {
        reason = null;
        _ints.Clear();
        _strings.Clear();
        switch (FileKind.Of(path))
        {
            case EntryKind.Missing:
                return false;
            case EntryKind.Directory:
            case EntryKind.Other:
                reason = DescribeObstacle(path);
                return false;
        }
        try
        {
            PreferencesReader.Read(ReadCapped(path), _ints, _strings);
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _strings.Clear();
            reason = e.Message;
            return false;
        }
    }

    /// <summary>The file's bytes, one past the reader's limit at most, so a huge file is refused without being read whole.</summary>
    private static byte[] ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var bytes = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while (bytes.Length <= PreferencesReader.MaxFileBytes && (n = stream.Read(chunk, 0, chunk.Length)) > 0) bytes.Write(chunk, 0, n);
        return bytes.ToArray();
    }

    private sealed record SavedFile(int version, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        public static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
    }
}
