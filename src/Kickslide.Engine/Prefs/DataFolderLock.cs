namespace Engine.Prefs;

/// <summary>
/// One game per data folder. Two games saving into one folder lose progress (the one that quits
/// last writes its older state over the other's) and trip over each other's temporary files, so
/// the first to start holds a lock file in the folder, open with no sharing (flock on Unix, a
/// share mode on Windows) until the process ends; the system lets go of it when the process dies,
/// however it dies, so a crash never leaves the folder locked. Within one process the lock is
/// taken once and kept: only another process is a second game.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = ".kickslide.lock";

    private static readonly Dictionary<string, FileStream?> Held = new(StringComparer.Ordinal);

    /// <summary>
    /// True when this process holds (or now takes) the lock of <paramref name="folder"/>; false
    /// when another process holds it. A folder where no lock file can be made (read-only) counts
    /// as held: nothing will be saved there anyway, and the save says why.
    /// </summary>
    public static bool TryHold(string folder)
    {
        var full = Path.GetFullPath(folder);
        lock (Held)
        {
            if (Held.ContainsKey(full)) return true;
            try
            {
                Directory.CreateDirectory(full);
                Held[full] = new FileStream(Path.Combine(full, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return true;
            }
            catch (IOException) when (File.Exists(Path.Combine(full, FileName)))
            {
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Held[full] = null;
                return true;
            }
        }
    }
}
