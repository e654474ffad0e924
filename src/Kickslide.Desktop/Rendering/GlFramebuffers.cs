using System.Runtime.InteropServices;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the still-scene cache needs and the graphics library does not wrap:
/// renderbuffers (of one sample or many), reading the window's own buffer formats, and copying
/// one framebuffer into another. Looked up in the running GL library; where any is missing,
/// <see cref="Load"/> returns null and the scene is drawn whole every frame.
/// </summary>
public sealed unsafe class GlFramebuffers
{
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthAttachment = 0x8D00;
    public const int DepthStencilAttachment = 0x821A;
    public const int FramebufferComplete = 0x8CD5;
    public const int ColorBufferBit = 0x4000;
    public const int DepthBufferBit = 0x0100;
    public const int StencilBufferBit = 0x0400;
    public const int Nearest = 0x2600;
    public const int Samples = 0x80A9;
    public const int BackLeft = 0x0402;
    public const int Depth = 0x1801;
    public const int Stencil = 0x1802;
    public const int RedSize = 0x8212;
    public const int GreenSize = 0x8213;
    public const int BlueSize = 0x8214;
    public const int AlphaSize = 0x8215;
    public const int DepthSize = 0x8216;
    public const int StencilSize = 0x8217;
    public const int Rgba8 = 0x8058;
    public const int Rgb8 = 0x8051;
    public const int Depth24Stencil8 = 0x88F0;
    public const int DepthComponent24 = 0x81A6;

    private delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private delegate* unmanaged<int, int> _checkFramebufferStatus;
    private delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private delegate* unmanaged<int, int*, void> _getIntegerv;
    private delegate* unmanaged<int> _getError;
    private delegate* unmanaged<int, int, int, int*, void> _getFramebufferAttachmentParameteriv;

    private GlFramebuffers() { }

    /// <summary>Looks the calls up in the current context's library; null when any is missing.</summary>
    public static GlFramebuffers? Load()
    {
        var lookup = Lookup();
        if (lookup is null) return null;
        var gl = new GlFramebuffers
        {
            _genFramebuffers = (delegate* unmanaged<int, uint*, void>)lookup("glGenFramebuffers"),
            _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteFramebuffers"),
            _bindFramebuffer = (delegate* unmanaged<int, uint, void>)lookup("glBindFramebuffer"),
            _checkFramebufferStatus = (delegate* unmanaged<int, int>)lookup("glCheckFramebufferStatus"),
            _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)lookup("glFramebufferRenderbuffer"),
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glGenRenderbuffers"),
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteRenderbuffers"),
            _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)lookup("glBindRenderbuffer"),
            _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)lookup("glRenderbufferStorageMultisample"),
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)lookup("glBlitFramebuffer"),
            _getIntegerv = (delegate* unmanaged<int, int*, void>)lookup("glGetIntegerv"),
            _getError = (delegate* unmanaged<int>)lookup("glGetError"),
            _getFramebufferAttachmentParameteriv = (delegate* unmanaged<int, int, int, int*, void>)lookup("glGetFramebufferAttachmentParameteriv"),
        };
        return gl.Complete ? gl : null;
    }

    private bool Complete =>
        _genFramebuffers != null && _deleteFramebuffers != null && _bindFramebuffer != null && _checkFramebufferStatus != null &&
        _framebufferRenderbuffer != null && _genRenderbuffers != null && _deleteRenderbuffers != null && _bindRenderbuffer != null &&
        _renderbufferStorageMultisample != null && _blitFramebuffer != null && _getIntegerv != null && _getError != null &&
        _getFramebufferAttachmentParameteriv != null;

    /// <summary>
    /// Where the platform's GL entry points are found: through glXGetProcAddress on X11, through
    /// wglGetProcAddress (falling back to the library's exports for the oldest calls) on Windows,
    /// and as plain exports of the system's GL framework on macOS.
    /// </summary>
    private static Func<string, IntPtr>? Lookup()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var lib) && !NativeLibrary.TryLoad("libGL.so", out lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var proc) && !NativeLibrary.TryGetExport(lib, "glXGetProcAddress", out proc)) return null;
            var get = (delegate* unmanaged<byte*, IntPtr>)proc;
            return name => Call(get, name);
        }
        if (OperatingSystem.IsWindows())
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out var proc)) return null;
            var get = (delegate* unmanaged<byte*, IntPtr>)proc;
            return name =>
            {
                var p = Call(get, name);
                // wglGetProcAddress answers 1, 2, 3 or -1 for what it does not know.
                if (p is > -2 and < 4) p = NativeLibrary.TryGetExport(lib, name, out var e) ? e : IntPtr.Zero;
                return p;
            };
        }
        if (OperatingSystem.IsMacOS())
        {
            if (!NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var lib)) return null;
            return name => NativeLibrary.TryGetExport(lib, name, out var p) ? p : IntPtr.Zero;
        }
        return null;
    }

    private static IntPtr Call(delegate* unmanaged<byte*, IntPtr> get, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return get(p);
    }

    public uint GenFramebuffer()
    {
        uint id;
        _genFramebuffers(1, &id);
        return id;
    }

    public void DeleteFramebuffer(uint id)
    {
        if (id != 0) _deleteFramebuffers(1, &id);
    }

    public void BindFramebuffer(int target, uint id) => _bindFramebuffer(target, id);

    public int CheckFramebufferStatus(int target) => _checkFramebufferStatus(target);

    public void FramebufferRenderbuffer(int target, int attachment, uint renderbuffer) =>
        _framebufferRenderbuffer(target, attachment, Renderbuffer, renderbuffer);

    /// <summary>A renderbuffer of <paramref name="samples"/> samples (0: one) in <paramref name="format"/>.</summary>
    public uint NewRenderbuffer(int samples, int format, int width, int height)
    {
        uint id;
        _genRenderbuffers(1, &id);
        _bindRenderbuffer(Renderbuffer, id);
        _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    public void DeleteRenderbuffer(uint id)
    {
        if (id != 0) _deleteRenderbuffers(1, &id);
    }

    public void Blit(int width, int height, int mask) => _blitFramebuffer(0, 0, width, height, 0, 0, width, height, mask, Nearest);

    public int GetInteger(int name)
    {
        var value = 0;
        _getIntegerv(name, &value);
        return value;
    }

    /// <summary>One property of an attachment of the framebuffer bound to <paramref name="target"/>.</summary>
    public int AttachmentParameter(int target, int attachment, int name)
    {
        var value = 0;
        _getFramebufferAttachmentParameteriv(target, attachment, name, &value);
        return value;
    }

    /// <summary>The oldest error the context holds, clearing it (0: none).</summary>
    public int Error() => _getError();

    /// <summary>Empties the context's error queue, so a later check sees only what follows.</summary>
    public void ClearErrors()
    {
        for (var i = 0; i < 16 && _getError() != 0; i++) { }
    }
}
