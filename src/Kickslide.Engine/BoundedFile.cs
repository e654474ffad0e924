using System.Text;
using Engine.Prefs;

namespace Engine;

/// <summary>
/// The one way a file from outside is read: only a regular file is opened (a FIFO would wait for a
/// writer for ever, a device like /dev/zero never ends, and the managed API reports a length of 0
/// for both), and the size is counted while reading, so a file that grows, or a special file that
/// slipped in after the check, stops at its cap instead of filling the memory. Every refusal is an
/// <see cref="UnreadableFileException"/> (an <see cref="IOException"/>) with a one-line reason
/// naming the file, so callers that already catch I/O errors refuse these too.
/// </summary>
public static class BoundedFile
{
    /// <summary>The cap for scripts, settings and other small text files that are read whole.</summary>
    public const long SmallFileBytes = 4L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The bytes of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/> of them.</summary>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        switch (FileKind.Of(path))
        {
            case EntryKind.Missing:
                throw new UnreadableFileException(path, "no such file");
            case EntryKind.Directory:
                throw new UnreadableFileException(path, "is a folder, not a file");
            case EntryKind.Other:
                throw new UnreadableFileException(path, "is not a regular file (a FIFO, socket or device)");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        using var bytes = new MemoryStream();
        var chunk = new byte[65536];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (bytes.Length + n > maxBytes) throw new UnreadableFileException(path, $"is larger than {maxBytes} bytes, more than such a file may have");
            bytes.Write(chunk, 0, n);
        }
        return bytes.ToArray();
    }

    /// <summary>The text (UTF-8, a byte-order mark dropped) of the regular file at <paramref name="path"/>; see <see cref="ReadBytes"/>.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        var start = bytes.AsSpan().StartsWith(Utf8.Preamble) ? Utf8.Preamble.Length : 0;
        return Utf8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>
    /// Moves what stands at <paramref name="path"/> (a file, a FIFO, a folder) to a free
    /// ".corrupt" name beside it, as the preferences do with a file they cannot read; that name,
    /// or null when it could not be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        var aside = path + ".corrupt";
        for (var n = 1; FileKind.Taken(aside); n++) aside = $"{path}.corrupt{n}";
        try
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) Directory.Move(path, aside);
            else File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>A file refused before or while reading it; the message is one line naming the file.</summary>
public sealed class UnreadableFileException(string path, string reason) : IOException($"{path} {reason}")
{
    public string FilePath { get; } = path;
    public string Reason { get; } = reason;
}
