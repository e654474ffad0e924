using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// An off-screen copy of the part of the scene that holds still, colour and depth in the window's
/// own formats but one sample a pixel: copied out of the window once it is drawn there (the copy
/// averages each pixel's samples, as the display does, and keeps one sample's depth), and copied
/// back each later frame into every sample of its pixel, which stands in for the clear. What moves
/// is then drawn over it, tested against the copied depth. The software renderer pays for every
/// pixel it shades; most frames the camera and nearly everything it sees stand still, and shading
/// them again bought nothing.
///
/// One sample a pixel holds a quarter of what the window's four do (about 4 MB at 540 × 960, not
/// 16). A pixel where only still things are seen shows exactly as drawn; only where the edge of
/// something moving crosses the edge of something still is a pixel mixed a little otherwise, since
/// the still samples under it all carry the pixel's mean. The depth that comes back may be off by a
/// unit or two in its last place (the software renderer's copy goes through floating point), far
/// less than the shadows and marks drawn over still surfaces are lifted by, so they do not flicker.
/// </summary>
public sealed class StillSceneCache : IDisposable
{
    private readonly GlFramebuffers? _gl;
    private uint _fbo, _color, _depth;
    private int _width, _height;
    private int _colorFormat, _depthFormat, _depthAttachment;
    private const int Mask = GlFramebuffers.ColorBufferBit | GlFramebuffers.DepthBufferBit;
    private bool _formatsRead;

    public StillSceneCache() : this(GlFramebuffers.Load()) { }

    private StillSceneCache(GlFramebuffers? gl)
    {
        _gl = gl;
        if (gl is null) Engine.Log.Info("No framebuffer calls in the GL library: the scene is drawn whole every frame.");
    }

    /// <summary>False once the cache cannot work here (calls missing, formats the window's buffers have no match for, a failed copy).</summary>
    public bool Available => _gl is not null && !Failed;

    public bool Failed { get; private set; }

    /// <summary>About the bytes the cache's buffers take, by their formats (0 before the first use).</summary>
    public long Bytes => _fbo == 0 ? 0 : (long)_width * _height * (ColorBytes + DepthBytes);

    private int ColorBytes => _colorFormat == GlFramebuffers.Rgb8 ? 3 : 4;
    private const int DepthBytes = 4;

    /// <summary>
    /// Copies what the window's buffers hold now, colour and depth, into the cache (sized to the
    /// window), each pixel's samples made one. False when it could not; the cache is off from then on.
    /// </summary>
    public bool CopyFromScreen(int width, int height)
    {
        if (!Available || width <= 0 || height <= 0) return false;
        var gl = _gl!;
        Rlgl.DrawRenderBatchActive();
        if (!_formatsRead && !ReadFormats(gl)) return Fail("the window's buffer formats have no off-screen match");
        if ((_fbo == 0 || width != _width || height != _height) && !Allocate(gl, width, height)) return false;
        return Copy(gl, 0, _fbo, width, height);
    }

    /// <summary>
    /// Copies the cache over the window's buffers, colour and depth, each pixel into all its samples
    /// (it stands in for the clear).
    /// False when it could not: the screen then holds whatever it held and must be drawn whole.
    /// </summary>
    public bool CopyToScreen(int width, int height)
    {
        if (!Available || _fbo == 0 || width != _width || height != _height) return false;
        Rlgl.DrawRenderBatchActive();
        return Copy(_gl!, _fbo, 0, width, height);
    }

    private bool Copy(GlFramebuffers gl, uint from, uint to, int width, int height)
    {
        gl.ClearErrors();
        gl.BindFramebuffer(GlFramebuffers.ReadFramebuffer, from);
        gl.BindFramebuffer(GlFramebuffers.DrawFramebuffer, to);
        gl.Blit(width, height, Mask);
        gl.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
        var error = gl.Error();
        return error == 0 || Fail($"a copy between it and the screen failed (GL error 0x{error:X})");
    }

    private bool Allocate(GlFramebuffers gl, int width, int height)
    {
        Release();
        gl.ClearErrors();
        _fbo = gl.GenFramebuffer();
        // One sample a pixel, whatever the window has: a framebuffer copy out of the window makes
        // each pixel's samples one, and a copy back gives every sample of a pixel its value.
        _color = gl.NewRenderbuffer(0, _colorFormat, width, height);
        _depth = gl.NewRenderbuffer(0, _depthFormat, width, height);
        gl.BindFramebuffer(GlFramebuffers.Framebuffer, _fbo);
        gl.FramebufferRenderbuffer(GlFramebuffers.Framebuffer, GlFramebuffers.ColorAttachment0, _color);
        gl.FramebufferRenderbuffer(GlFramebuffers.Framebuffer, _depthAttachment, _depth);
        var complete = gl.CheckFramebufferStatus(GlFramebuffers.Framebuffer) == GlFramebuffers.FramebufferComplete && gl.Error() == 0;
        gl.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
        (_width, _height) = (width, height);
        return complete || Fail("its framebuffer is incomplete");
    }

    /// <summary>Matches the window's colour, depth and stencil sizes (a copy of depth needs the same format on both sides).</summary>
    private bool ReadFormats(GlFramebuffers gl)
    {
        _formatsRead = true;
        gl.ClearErrors();
        gl.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
        var samples = gl.GetInteger(GlFramebuffers.Samples);
        var red = gl.AttachmentParameter(GlFramebuffers.Framebuffer, GlFramebuffers.BackLeft, GlFramebuffers.RedSize);
        var green = gl.AttachmentParameter(GlFramebuffers.Framebuffer, GlFramebuffers.BackLeft, GlFramebuffers.GreenSize);
        var blue = gl.AttachmentParameter(GlFramebuffers.Framebuffer, GlFramebuffers.BackLeft, GlFramebuffers.BlueSize);
        var alpha = gl.AttachmentParameter(GlFramebuffers.Framebuffer, GlFramebuffers.BackLeft, GlFramebuffers.AlphaSize);
        var depth = gl.AttachmentParameter(GlFramebuffers.Framebuffer, GlFramebuffers.Depth, GlFramebuffers.DepthSize);
        var stencil = gl.AttachmentParameter(GlFramebuffers.Framebuffer, GlFramebuffers.Stencil, GlFramebuffers.StencilSize);
        if (gl.Error() != 0) return false;
        if (red != 8 || green != 8 || blue != 8 || alpha is not (0 or 8)) return false;
        _colorFormat = alpha == 8 ? GlFramebuffers.Rgba8 : GlFramebuffers.Rgb8;
        // The depth buffer is matched with its stencil, as a copy needs, but the stencil is not
        // copied: nothing draws with it, and copying it costs the software renderer a second pass.
        (_depthFormat, _depthAttachment) = (depth, stencil) switch
        {
            (24, 8) => (GlFramebuffers.Depth24Stencil8, GlFramebuffers.DepthStencilAttachment),
            (24, 0) => (GlFramebuffers.DepthComponent24, GlFramebuffers.DepthAttachment),
            _ => (0, 0),
        };
        Engine.Log.Debug($"Still-scene cache: window of {samples} samples, colour {red}/{green}/{blue}/{alpha}, depth {depth}, stencil {stencil}.");
        return _depthFormat != 0;
    }

    private bool Fail(string why)
    {
        if (!Failed) Engine.Log.Info($"The still-scene cache is off: {why}; the scene is drawn whole every frame.");
        Failed = true;
        Release();
        return false;
    }

    private void Release()
    {
        if (_gl is null) return;
        _gl.DeleteFramebuffer(_fbo);
        _gl.DeleteRenderbuffer(_color);
        _gl.DeleteRenderbuffer(_depth);
        _fbo = _color = _depth = 0;
    }

    public void Dispose() => Release();
}
