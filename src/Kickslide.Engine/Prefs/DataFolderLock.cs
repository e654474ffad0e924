namespace Engine.Prefs;

/// <summary>
/// One game per data folder. Two games saving into one folder lose progress (the one that quits
/// last writes its older state over the other's) and trip over each other's temporary files, so a
/// game holds a lock file in the folder, open with no sharing (flock on Unix, a share mode on
/// Windows), from its start to its end; the system lets go of it when the process dies, however
/// it dies, so a crash never leaves the folder locked. Within one process the lock is shared:
/// only another process is a second game.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".kickslide.lock";

    private static readonly Dictionary<string, (FileStream? Stream, int Count)> Held = new(StringComparer.Ordinal);

    private readonly string _folder;
    private bool _disposed;

    private DataFolderLock(string folder) => _folder = folder;

    /// <summary>
    /// The lock of <paramref name="folder"/>, or null when another process holds it. A folder
    /// where no lock file can be made (read-only) gives a lock that holds nothing: nothing will be
    /// saved there anyway, and the save says why.
    /// </summary>
    public static DataFolderLock? Take(string folder)
    {
        var full = Path.GetFullPath(folder);
        lock (Held)
        {
            if (Held.TryGetValue(full, out var held))
            {
                Held[full] = (held.Stream, held.Count + 1);
                return new DataFolderLock(full);
            }
            FileStream? stream;
            try
            {
                Directory.CreateDirectory(full);
                stream = new FileStream(Path.Combine(full, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (File.Exists(Path.Combine(full, FileName)))
            {
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stream = null;
            }
            Held[full] = (stream, 1);
            return new DataFolderLock(full);
        }
    }

    /// <summary>True when another process holds the lock of <paramref name="folder"/> now.</summary>
    public static bool HeldElsewhere(string folder)
    {
        using var probe = Take(folder);
        return probe is null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (Held)
        {
            var (stream, count) = Held[_folder];
            if (count > 1)
            {
                Held[_folder] = (stream, count - 1);
                return;
            }
            Held.Remove(_folder);
            stream?.Dispose();
        }
    }
}
