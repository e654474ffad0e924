using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Replaces several authored files together, so that a kill at any moment leaves either all the
/// old ones or all the new ones. Every new file is written beside its old one under a temporary
/// name that is created exclusively (it refuses a name that exists, a link included), flushed to
/// disk; then a small journal naming every switch is put in place, the files are renamed over the
/// old ones, and the journal goes. The next transaction on the same folder (every authoring run
/// opens one first) finds a journal left by a kill and completes it, or, when a new file is gone,
/// rolls every file back from the backup kept beside it (NAME.bak, the file as it was before the
/// last change). Temporary files of a transaction killed before its journal are deleted: nothing
/// had been switched yet. One transaction at a time holds the folder's lock file.
/// </summary>
public sealed class FileTransaction : IDisposable
{
    public const string JournalName = ".authoring-journal.json";
    public const string LockName = ".authoring-lock";
    public const string TempExtension = ".kstmp";
    public const string BackupExtension = ".bak";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly JsonSerializerOptions JournalJson = new() { WriteIndented = true, MaxDepth = 8 };

    private readonly string _root;
    private readonly FileStream _lock;

    private FileTransaction(string root, FileStream lockFile)
    {
        _root = root;
        _lock = lockFile;
    }

    /// <summary>What opening found and did about an earlier transaction that was cut short, or null when there was none.</summary>
    public string? Recovered { get; private set; }

    /// <summary>
    /// Takes the folder's lock and finishes (or undoes) whatever an earlier run left half done.
    /// Throws <see cref="FileTransactionException"/> when another run holds the lock, when the
    /// journal cannot be read, or when neither completing nor rolling back is possible.
    /// </summary>
    public static FileTransaction Open(string root)
    {
        root = Path.GetFullPath(root);
        FileStream lockFile;
        try
        {
            lockFile = new FileStream(Path.Combine(root, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileTransactionException($"cannot take the authoring lock {Path.Combine(root, LockName)} (another authoring run may hold it): {OneLine(e)}");
        }
        var t = new FileTransaction(root, lockFile);
        try
        {
            t.Recovered = t.Recover();
        }
        catch
        {
            t.Dispose();
            throw;
        }
        return t;
    }

    public void Dispose() => _lock.Dispose();

    private sealed class Journal
    {
        public List<Entry> Files { get; set; } = new();
    }

    private sealed class Entry
    {
        public string Target { get; set; } = "";
        public string Temp { get; set; } = "";
        public string? OldSha256 { get; set; }
        public string NewSha256 { get; set; } = "";
    }

    /// <summary>
    /// Switches every file (paths relative to the folder, '/' between parts) to its new text, all
    /// or nothing. Files whose text does not change are left alone. <paramref name="step"/> is
    /// called after each step with its name ("backup settings/GameLevels.json", "write …",
    /// "journal", "switch …", "done"): tests stop the transaction there as a kill would.
    /// </summary>
    public void Commit(IReadOnlyList<(string Path, string Text)> files, Action<string>? step = null)
    {
        var entries = new List<(Entry Entry, string Target, byte[]? Old, byte[] New)>();
        foreach (var (relative, text) in files)
        {
            var target = Resolve(relative);
            var old = File.Exists(target) ? File.ReadAllBytes(target) : null;
            var bytes = Utf8.GetBytes(text);
            if (old is not null && old.AsSpan().SequenceEqual(bytes)) continue;
            entries.Add((new Entry { Target = relative, OldSha256 = old is null ? null : Sha(old), NewSha256 = Sha(bytes) }, target, old, bytes));
        }
        if (entries.Count == 0) return;
        try
        {
            foreach (var (entry, target, old, _) in entries)
            {
                if (old is null) continue;
                var temp = WriteExclusive(target, old);
                File.Move(temp, target + BackupExtension, overwrite: true);
                step?.Invoke($"backup {entry.Target}");
            }
            foreach (var (entry, target, _, bytes) in entries)
            {
                entry.Temp = Relative(WriteExclusive(target, bytes));
                step?.Invoke($"write {entry.Target}");
            }
            var journal = new Journal { Files = entries.Select(e => e.Entry).ToList() };
            var journalTemp = WriteExclusive(Path.Combine(_root, JournalName), Utf8.GetBytes(JsonSerializer.Serialize(journal, JournalJson)));
            File.Move(journalTemp, Path.Combine(_root, JournalName), overwrite: false);
            step?.Invoke("journal");
            foreach (var (entry, target, _, _) in entries)
            {
                File.Move(Resolve(entry.Temp), target, overwrite: true);
                step?.Invoke($"switch {entry.Target}");
            }
            File.Delete(Path.Combine(_root, JournalName));
            step?.Invoke("done");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write (a full disk, a refused name) is tidied up as a kill would be: the
            // journal decides whether the switch is completed or undone, and says which.
            string? after;
            try
            {
                after = Recover();
            }
            catch (FileTransactionException r)
            {
                after = r.Message;
            }
            throw new FileTransactionException($"cannot write the authored files in {_root}: {OneLine(e)}{(after is null ? "" : $" ({after})")}");
        }
    }

    /// <summary>Completes or rolls back a journal left by a run that was cut short; null when there was nothing to do.</summary>
    private string? Recover()
    {
        var path = Path.Combine(_root, JournalName);
        string? done = null;
        if (File.Exists(path))
        {
            Journal journal;
            try
            {
                journal = JsonSerializer.Deserialize<Journal>(File.ReadAllBytes(path), JournalJson) ?? throw new JsonException("it is empty");
                foreach (var e in journal.Files) Resolve(e.Target);
                foreach (var e in journal.Files) Resolve(e.Temp);
            }
            catch (Exception e) when (e is JsonException or FileTransactionException or IOException)
            {
                throw new FileTransactionException($"the authoring journal {path} cannot be read ({OneLine(e)}): the files it names have backups beside them ({BackupExtension}); put them right by hand and delete it");
            }
            var complete = journal.Files.All(e => ShaOf(Resolve(e.Target)) == e.NewSha256 || ShaOf(Resolve(e.Temp)) == e.NewSha256);
            foreach (var e in journal.Files)
            {
                var target = Resolve(e.Target);
                if (complete)
                {
                    if (ShaOf(target) != e.NewSha256) File.Move(Resolve(e.Temp), target, overwrite: true);
                    continue;
                }
                if (ShaOf(target) == e.OldSha256) continue;
                if (e.OldSha256 is null)
                {
                    File.Delete(target);
                    continue;
                }
                var backup = target + BackupExtension;
                if (ShaOf(backup) != e.OldSha256)
                    throw new FileTransactionException($"an interrupted change of {target} can be neither completed nor undone: its new text and its backup {backup} are gone");
                File.Move(WriteExclusive(target, File.ReadAllBytes(backup)), target, overwrite: true);
            }
            foreach (var e in journal.Files)
                if (File.Exists(Resolve(e.Temp))) File.Delete(Resolve(e.Temp));
            File.Delete(path);
            var names = string.Join(", ", journal.Files.Select(e => e.Target));
            done = complete ? $"completed an interrupted change of {names}" : $"rolled back an interrupted change of {names}";
        }
        // Left by a run killed before its journal was in place: nothing had been switched.
        foreach (var stray in Directory.EnumerateFiles(_root, "*" + TempExtension, SearchOption.AllDirectories))
            File.Delete(stray);
        return done;
    }

    /// <summary>A new file beside <paramref name="target"/> holding <paramref name="bytes"/>, created exclusively and flushed to disk; its path.</summary>
    private static string WriteExclusive(string target, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(target)}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant()}{TempExtension}");
        // CreateNew is O_CREAT|O_EXCL: it will not open a file, or follow a link, that is already there.
        using var stream = new FileStream(temp, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None });
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
        return temp;
    }

    /// <summary>A path of the journal inside the folder; anything that would leave it is refused.</summary>
    private string Resolve(string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative) || relative.Split('/', '\\').Any(p => p is "" or "." or ".."))
            throw new FileTransactionException($"\"{Quote.Short(relative)}\" is not a path inside {_root}");
        return Path.Combine(_root, relative.Replace('/', Path.DirectorySeparatorChar));
    }

    private string Relative(string full) => Path.GetRelativePath(_root, full).Replace(Path.DirectorySeparatorChar, '/');

    private static string Sha(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes));

    private static string? ShaOf(string path) => File.Exists(path) ? Sha(File.ReadAllBytes(path)) : null;

    private static string OneLine(Exception e) => e.Message.ReplaceLineEndings(" ");
}

/// <summary>An authored change that could not be made or put right; the message is one line for the author.</summary>
public sealed class FileTransactionException(string message) : Exception(message);
