using System.Runtime.InteropServices;

namespace Kickslide.Desktop.Native;

/// <summary>
/// The Windows release is a GUI-subsystem program, so a double-click opens no console; started
/// from a terminal, it writes its verbs' JSON and messages to that terminal by attaching to it.
/// Output that is already redirected (a pipe or file) is left as it is.
/// </summary>
internal static partial class WindowsConsole
{
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const int StdOutput = -11, StdError = -12;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        var outMissing = GetStdHandle(StdOutput) == IntPtr.Zero;
        var errMissing = GetStdHandle(StdError) == IntPtr.Zero;
        if (!outMissing && !errMissing) return;
        if (!AttachConsole(AttachParentProcess)) return; // started from Explorer: no terminal to write to
        if (outMissing) Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        if (errMissing) Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);
}
