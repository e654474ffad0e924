using System.Runtime.InteropServices;

namespace Kickslide.Desktop.Native;

/// <summary>
/// Says, before the window library starts, what this system lacks to open the game's window.
/// The library's X11 backend does not survive every failure of its own start: without libGL, with
/// a display it cannot reach or without GLX on the server it can crash inside its start instead
/// of returning. So the same steps it takes (load libX11, open the display, load libGL, ask the
/// server for GLX) are taken here first, each with a line a player can act on.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>The OpenGL version the window library's renderer is built for.</summary>
    public const string GlVersion = "3.3";

    /// <summary>Null when a window can be opened here, else one line saying what is missing.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? X11Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            : null;

    /// <summary>What to say when the window library's start still failed after the probe passed:
    /// on a reachable display with GLX, what is left is the OpenGL context it asks for.</summary>
    public static string WindowFailed() =>
        $"the game window could not be opened: it needs OpenGL {GlVersion} or later, and this display's graphics driver did not give it " +
        "(update the graphics driver, or install Mesa's libgl1-mesa-dri for a software one)";

    private static string? _passed;

    internal static string? X11Problem(string? display, string? wayland)
    {
        if (display is not null && display == _passed) return null;
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "no display: set DISPLAY (an X server, or Xvfb for a virtual one) to open the game window"
                : "this is a Wayland session without XWayland: the game window needs X11, so install and enable XWayland (DISPLAY is not set)";

        if (!TryLoad(out var x11, "libX11.so.6", "libX11.so"))
            return "no X11 client library: the game window needs libX11.so.6 (the libx11-6 package, or libX11 on your distribution)";
        if (!TryLoad(out var gl, "libGL.so.1", "libGL.so"))
            return $"no OpenGL: the game window needs libGL.so.1 with OpenGL {GlVersion} (the libgl1 and libgl1-mesa-dri packages, or your graphics driver)";
        // libX11 and libGL stay loaded: the window library loads the same two straight after,
        // and unloading libGL after a display used it is not safe with every driver.
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var name = Marshal.StringToCoTaskMemUTF8(display);
        IntPtr dpy;
        try { dpy = open((byte*)name); }
        finally { Marshal.FreeCoTaskMem(name); }
        if (dpy == IntPtr.Zero)
            return $"cannot open the X display '{display}': no X server answers there, or it refuses this user (check DISPLAY and XAUTHORITY)";
        string? problem;
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
            problem = $"no OpenGL: libGL.so.1 has no GLX (glXQueryExtension); the game window needs GLX with OpenGL {GlVersion}";
        else
        {
            int error, evt;
            problem = ((delegate* unmanaged<IntPtr, int*, int*, int>)query)(dpy, &error, &evt) == 0
                ? $"no OpenGL on the X display '{display}': its X server has no GLX extension"
                : CoreContextProblem(x11, gl, dpy);
        }
        if (problem is not null)
        {
            close(dpy);
            return problem;
        }
        // A display that passed stays open for the life of the process: an X server with no other
        // client (Xvfb, a kiosk) resets when its last connection closes, and the window library's
        // own connection, made a moment later, would meet the server mid-reset and crash its start.
        _passed = display;
        return null;
    }

    private static volatile bool _xError;

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        _xError = true;
        return 0;
    }

    /// <summary>
    /// Makes, and throws away, the context the window library will ask for: an OpenGL 3.3 core one.
    /// A driver that cannot give it answers with an X error, which by default ends the process, and
    /// the library then crashes on the context it did not get; here the error is caught instead.
    /// </summary>
    private static string? CoreContextProblem(IntPtr x11, IntPtr gl, IntPtr dpy)
    {
        var tooOld = $"no OpenGL {GlVersion}: this display's graphics driver cannot make an OpenGL {GlVersion} core context " +
            "(update the graphics driver, or install Mesa's libgl1-mesa-dri for a software one)";
        if (!NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var choose) ||
            !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc) ||
            !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroy))
            return tooOld;
        var screen = ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen"))(dpy);
        var sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var free = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFree");
        var setHandler = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");

        // GLX_DRAWABLE_TYPE: window, GLX_RENDER_TYPE: RGBA, GLX_DOUBLEBUFFER: true.
        var fbAttribs = stackalloc int[] { 0x8010, 1, 0x8011, 1, 5, 1, 0 };
        int count;
        var configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)choose)(dpy, screen, fbAttribs, &count);
        if (configs == null || count == 0)
        {
            if (configs != null) free((IntPtr)configs);
            return tooOld;
        }
        try
        {
            // A UTF-8 literal ends in a NUL that the span leaves out but the memory holds.
            IntPtr create;
            fixed (byte* name = "glXCreateContextAttribsARB"u8)
                create = ((delegate* unmanaged<byte*, IntPtr>)getProc)(name);
            if (create == IntPtr.Zero) return tooOld;
            // Major 3, minor 3, core profile: what the window library asks for.
            var ctxAttribs = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 1, 0 };
            _xError = false;
            var previous = setHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
            IntPtr context;
            try
            {
                context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(dpy, configs[0], IntPtr.Zero, 1, ctxAttribs);
                sync(dpy, 0);
            }
            finally
            {
                setHandler(previous);
            }
            if (context != IntPtr.Zero) ((delegate* unmanaged<IntPtr, IntPtr, void>)destroy)(dpy, context);
            return context == IntPtr.Zero || _xError ? tooOld : null;
        }
        finally
        {
            free((IntPtr)configs);
        }
    }

    private static bool TryLoad(out IntPtr handle, params string[] names)
    {
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, out handle)) return true;
        handle = IntPtr.Zero;
        return false;
    }
}
