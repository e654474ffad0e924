using System.Numerics;
using Raylib_cs;

namespace Kickslide.Desktop.Ui;

/// <summary>
/// Outlined labels — eight offset copies of the text under its fill — drawn once into a texture
/// of their own and then shown with one quad a frame, for as long as they stay the same. A
/// software renderer pays for every copy's pixels; the counters and captions that wear an
/// outline sit still most of the time.
///
/// The label is drawn into the texture at the same fraction of a pixel it has on screen and the
/// texture is laid on whole pixels, so every glyph is sampled where it would be sampled on screen.
/// The texture holds colour already multiplied by coverage, and is laid over the screen as such:
/// the result is the copies drawn one over the other, to within rounding. A label is cached only
/// once it has looked the same for two frames running: one that moves or fades is drawn directly.
///
/// A label is drawn into a render texture and then copied into a plain texture, and the render
/// texture freed. Drawing from a texture that is still a framebuffer's made the software renderer
/// finish the frame's scene then and there at the first such label of every frame: the main
/// thread waited about as long as the 3D part took to rasterise, and the frame was split in two
/// passes over the window's samples.
/// </summary>
internal sealed class OutlinedTextCache : IDisposable
{
    /// <summary>At most this many labels are kept; past it a new one is drawn directly.</summary>
    public const int MaxEntries = 32;

    /// <summary>Frames a cached label may go unshown before its texture is freed.</summary>
    public const int IdleFrames = 120;

    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    private readonly Dictionary<Key, Entry> _entries = new();
    private HashSet<Key> _seen = new();
    private HashSet<Key> _seenBefore = new();
    private readonly List<Key> _stale = new();
    private long _frame;
    private bool _scaled;

    public int Count => _entries.Count;

    private readonly record struct Key(uint Texture, string Text, float Size, float Spacing, uint Fill, uint Outline, float Offset, float FracX, float FracY);

    private sealed class Entry(Texture2D texture, int margin)
    {
        public Texture2D Texture { get; } = texture;
        public int Margin { get; } = margin;
        public long LastShown { get; set; }
    }

    /// <summary>Starts a frame: what was seen last frame may be cached this one; long-unseen labels are freed.</summary>
    public void BeginFrame()
    {
        _frame++;
        // On a high-DPI display the screen has more pixels than the layout: a texture made at the
        // layout's size would be stretched and blurred, so labels are drawn directly there.
        // Asked only of an open window: without one the window library answers with a warning a call.
        var scale = Raylib.IsWindowReady() ? Raylib.GetWindowScaleDPI() : System.Numerics.Vector2.One;
        _scaled = scale.X > 1.01f || scale.Y > 1.01f;
        (_seen, _seenBefore) = (_seenBefore, _seen);
        _seen.Clear();
        if (_frame % IdleFrames != 0) return;
        foreach (var (key, entry) in _entries)
            if (_frame - entry.LastShown >= IdleFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            Raylib.UnloadTexture(_entries[key].Texture);
            _entries.Remove(key);
        }
        _stale.Clear();
    }

    /// <summary>
    /// Shows the label from its texture, making that first when the label has held still; false
    /// when the caller should draw it directly this frame.
    /// </summary>
    public bool TryDraw(Font font, string text, Vector2 pos, float size, float spacing, Color fill, Color outline, float offset)
    {
        if (_scaled) return false;
        var x = MathF.Floor(pos.X);
        var y = MathF.Floor(pos.Y);
        var key = new Key(font.Texture.Id, text, size, spacing, Pack(fill), Pack(outline), offset, pos.X - x, pos.Y - y);
        _seen.Add(key);
        if (!_entries.TryGetValue(key, out var entry))
        {
            if (!_seenBefore.Contains(key) || _entries.Count >= MaxEntries) return false;
            entry = Render(font, text, key, fill, outline);
            if (entry is null) return false;
            _entries[key] = entry;
        }
        entry.LastShown = _frame;
        var t = entry.Texture;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), new Vector2(x - entry.Margin, y - entry.Margin), Color.White);
        Raylib.EndBlendMode();
        return true;
    }

    private static uint Pack(Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    private static Entry? Render(Font font, string text, in Key key, Color fill, Color outline)
    {
        var measured = Raylib.MeasureTextEx(font, text, key.Size, key.Spacing);
        // Room for the outline and for glyphs that reach past their advance.
        var margin = (int)MathF.Ceiling(key.Offset + key.Size * 0.5f) + 2;
        var width = (int)MathF.Ceiling(measured.X) + 2 * margin + 1;
        var height = (int)MathF.Ceiling(measured.Y) + 2 * margin + 1;
        var target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target)) return null;

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blended as usual, coverage added up: the texture ends up holding premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var at = new Vector2(margin + key.FracX, margin + key.FracY);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            Raylib.DrawTextEx(font, text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * key.Offset, key.Size, key.Spacing, outline);
        }
        Raylib.DrawTextEx(font, text, at, key.Size, key.Spacing, fill);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // The copy keeps the render texture's rows as they are (bottom up), so it is laid on flipped as that was.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        if (!Raylib.IsImageValid(image)) return null;
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture)) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return new Entry(texture, margin);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
    }
}
