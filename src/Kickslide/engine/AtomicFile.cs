using System.Text;

namespace Engine;

/// <summary>
/// Writes authored files (templates, the campaign, stored lines) so that a crash or a full disk
/// leaves either the old file or the new one, never half of one: a temporary file beside it,
/// flushed to disk, then renamed over it.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark; false, with a one-line reason, when it cannot.</summary>
    public static bool TryWriteText(string path, string text, out string error)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            error = $"cannot write {path}: {e.Message.ReplaceLineEndings(" ")}";
            return false;
        }
    }
}
