using System.Text;

namespace Engine;

/// <summary>
/// Writes authored files (templates, the campaign, stored lines) so that a crash or a full disk
/// leaves either the old file or the new one, never half of one: a temporary file beside it,
/// flushed to disk, then renamed over it.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="text"/> as UTF-8 without a byte-order mark; false, with a one-line
    /// reason, when it cannot. With <paramref name="backup"/>, the file replaced is kept there.
    /// </summary>
    public static bool TryWriteText(string path, string text, out string error, string? backup = null)
    {
        // A fresh name, created exclusively: a file or a link already at a fixed ".tmp" name would
        // otherwise be opened and written through.
        var full = Path.GetFullPath(path);
        var temp = Path.Combine(Path.GetDirectoryName(full)!,
            $".{Path.GetFileName(full)}.{Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)).ToLowerInvariant()}{FileTransaction.TempExtension}");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            if (backup is not null && File.Exists(path)) File.Replace(temp, path, backup, ignoreMetadataErrors: true);
            else File.Move(temp, path, overwrite: true);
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
