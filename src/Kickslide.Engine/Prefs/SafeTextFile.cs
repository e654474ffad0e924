using System.Text;

namespace Engine.Prefs;

/// <summary>
/// A small text file of the player's own, written as the preferences are: into a temporary file
/// created exclusively and flushed to disk, then renamed over the old one, whose last version is
/// kept as NAME.bak. A kill at any moment leaves the old file or the new one, never half of one.
/// </summary>
public static class SafeTextFile
{
    public const string BackupExtension = ".bak";

    /// <summary>Writes <paramref name="text"/>; false (and a log line) when the folder refuses it, the old file kept.</summary>
    public static bool Write(string path, string text)
    {
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            temp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
            using (var tmp = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                tmp.Write(new UTF8Encoding(false).GetBytes(text));
                tmp.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) File.Replace(temp, path, path + BackupExtension, ignoreMetadataErrors: true);
            else File.Move(temp, path);
            temp = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save {path}: {e.Message}");
            return false;
        }
        finally
        {
            if (temp is not null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>The file's text, or null when there is none (or it cannot be read, with a log line).</summary>
    public static string? Read(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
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
        try
        {
            var aside = path + ".corrupt";
            for (var n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt{n}";
            File.Move(path, aside);
            Log.Warning($"{path} is damaged: kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move the damaged {path} aside: {e.Message}");
        }
    }
}
