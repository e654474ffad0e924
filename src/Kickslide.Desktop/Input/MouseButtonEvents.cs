using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kickslide.Desktop.Input;

/// <summary>
/// Every press and release of the left mouse button, counted as the window system delivers them.
/// Raylib reads a button as its state at each poll, so a press and a release between two polls (a
/// touchpad tap, a quick click) leave the button up at both and raylib reports neither. Its window
/// layer hands each event to a callback first; the setter of that callback is compiled into the
/// bundled library without being exported, but on Linux the library's symbol table still names
/// it. We find it there, put our callback in front of raylib's own (ours counts each event and
/// passes it on unchanged), and the poll adds a tap that the state missed. Where the symbol
/// cannot be found (another system, a stripped library, a layout that does not check out) nothing
/// is installed and input is read as before.
/// </summary>
internal static class MouseButtonEvents
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "GetGestureDetected";
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(IntPtr window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetButtonCallback(IntPtr window, IntPtr callback);

    // Held for the life of the process: the window library keeps the pointer.
    private static ButtonCallback? _ours;
    private static ButtonCallback? _raylibs;
    private static int _presses;
    private static int _releases;

    private static IntPtr _oursPointer;

    // The library does not move once loaded: its setter is looked up once (zero when it cannot be found).
    private static IntPtr? _setter;

    /// <summary>
    /// Puts the counting callback in place on the window open now; after it opened, on the main
    /// thread. Each window needs its own: a process may open one after another (tests, tools).
    /// </summary>
    public static bool Install()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return false;
            var window = WindowHandle();
            if (window == IntPtr.Zero) return false;
            _setter ??= Locate() ?? IntPtr.Zero;
            if (_setter is not { } setter || setter == IntPtr.Zero) return false;
            _ours ??= OnButton;
            if (_oursPointer == IntPtr.Zero) _oursPointer = Marshal.GetFunctionPointerForDelegate(_ours);
            var previous = Marshal.GetDelegateForFunctionPointer<SetButtonCallback>(setter)(window, _oursPointer);
            // A new window starts with raylib's callback alone; installing twice on one window
            // keeps the raylib callback found the first time.
            if (previous != _oursPointer)
                _raylibs = previous != IntPtr.Zero ? Marshal.GetDelegateForFunctionPointer<ButtonCallback>(previous) : null;
            _presses = _releases = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException
                                      or BadImageFormatException or ArgumentException or IndexOutOfRangeException)
        {
            Engine.Log.Warning($"Quick clicks are read from the button state only: {e.Message}");
            return false;
        }
    }

    private static unsafe IntPtr WindowHandle() => (IntPtr)Raylib.GetWindowHandle();

    /// <summary>Left-button presses and releases since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var taken = (_presses, _releases);
        _presses = _releases = 0;
        return taken;
    }

    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press) _presses++;
            else if (action == Release) _releases++;
        }
        _raylibs?.Invoke(window, button, action, mods);
    }

    /// <summary>
    /// The setter's address in the loaded library: its symbol's offset, moved by as much as an
    /// exported function's address differs from its own symbol's offset.
    /// </summary>
    private static IntPtr? Locate()
    {
        var path = LoadedPath();
        if (path is null || !NativeLibrary.TryLoad(path, out var handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, Anchor, out var anchor)) return null;
        var symbols = ElfSymbols.Read(path, Setter, Anchor);
        if (symbols is null || !symbols.TryGetValue(Setter, out var setter) || !symbols.TryGetValue(Anchor, out var anchorOffset)) return null;
        return checked((IntPtr)((long)anchor - (long)anchorOffset + (long)setter));
    }

    private static string? LoadedPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return path;
        }
        return null;
    }
}
