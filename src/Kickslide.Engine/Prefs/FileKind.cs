using System.Runtime.InteropServices;

namespace Engine.Prefs;

/// <summary>What stands at a path, told without opening it.</summary>
public enum EntryKind
{
    Missing,
    File,
    Directory,

    /// <summary>A FIFO, socket or device: opening one can block for ever or never end.</summary>
    Other,
}

public static class FileKind
{
    /// <summary>
    /// The kind of the entry at <paramref name="path"/>, following symbolic links. The managed file
    /// API sees a FIFO as an ordinary empty file, and opening one waits for a writer, so on Unix the
    /// type comes from stat(2) through the runtime's own native shim.
    /// </summary>
    public static EntryKind Of(string path)
    {
        if (Directory.Exists(path)) return EntryKind.Directory;
        if (!File.Exists(path)) return EntryKind.Missing;
        if (OperatingSystem.IsWindows()) return EntryKind.File;
        try
        {
            var status = new byte[256];
            if (SystemNative_Stat(path, status) != 0) return EntryKind.Missing;
            var type = BitConverter.ToInt32(status, 4) & TypeMask;
            return type == RegularFile ? EntryKind.File : type == DirectoryType ? EntryKind.Directory : EntryKind.Other;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return EntryKind.File;
        }
    }

    /// <summary>True when anything at all (a dangling link included) has this name.</summary>
    public static bool Taken(string path)
    {
        if (Path.Exists(path)) return true;
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The runtime's FileStatus starts with two 32-bit fields, Flags and Mode; Mode carries the
    // POSIX file type bits in the runtime's own fixed encoding, the same on every Unix.
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int DirectoryType = 0x4000;

    // The path is marshalled as UTF-8 by the attribute on it, which is what the runtime's native library reads.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "UTF-8 marshalling is given on the parameter")]
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int SystemNative_Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}
