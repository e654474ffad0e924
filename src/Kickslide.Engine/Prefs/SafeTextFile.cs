namespace Engine.Prefs;

/// <summary>
/// A small text file of the player's own, written as the preferences are: into a temporary file
/// created exclusively and flushed to disk, then renamed over the old one, whose last version is
/// kept as NAME.bak. A kill at any moment leaves the old file or the new one, never half of one.
/// Read as every file the game reads: only a regular file, its size counted while reading.
/// </summary>
public static class SafeTextFile
{
    public const string BackupExtension = ".bak";

    /// <summary>Writes <paramref name="text"/>; false (and a log line) when the folder refuses it, the old file kept.</summary>
    public static bool Write(string path, string text)
    {
        if (AtomicFile.TryWriteText(path, text, out var error, path + BackupExtension)) return true;
        Log.Error($"Could not save {path}: {error}");
        return false;
    }

    /// <summary>
    /// The file's text, or null when there is none; what cannot be read (a FIFO, a device, a file
    /// past the small-file cap) is set aside with a log line and reads as none.
    /// </summary>
    public static string? Read(string path)
    {
        if (FileKind.Of(path) == EntryKind.Missing) return null;
        try
        {
            return BoundedFile.ReadText(path, BoundedFile.SmallFileBytes);
        }
        catch (UnreadableFileException e)
        {
            Log.Error(e.Message);
            MoveAside(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Moves a damaged file aside to a free ".corrupt" name, so the next save does not bury it.</summary>
    public static void MoveAside(string path)
    {
        if (BoundedFile.SetAside(path) is { } aside) Log.Warning($"{path} is damaged: kept as {aside}.");
        else Log.Error($"Could not move the damaged {path} aside.");
    }
}
