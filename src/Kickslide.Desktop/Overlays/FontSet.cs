using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Raylib_cs;

namespace Kickslide.Desktop;

/// <summary>
/// The interface's one typeface, regular and bold, from the game's content (Raylib's built-in
/// font only when those files are missing). Text drawn through it is encoded once
/// and cached, so drawing the same labels every frame allocates nothing.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; smaller text is scaled down from it.</summary>
    public const int BaseSize = 64;

    private const string Extra = "–—·…•×✓→←↑↓©";
    private readonly Dictionary<string, IntPtr> _encoded = new(StringComparer.Ordinal);

    public Font Regular { get; private set; }
    public Font Bold { get; private set; }

    /// <summary>The font files used, or null for Raylib's own font.</summary>
    public string? RegularPath { get; private set; }
    public string? BoldPath { get; private set; }

    /// <summary>The typeface's files, under the content folder: shipped with the game, so the
    /// interface reads the same on every system whatever fonts it has.</summary>
    public const string RegularFile = "fonts/DejaVuSans.ttf";
    public const string BoldFile = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Rasterises the game's own font, regular and bold, from <paramref name="contentRoot"/>; needs no window.</summary>
    public static (FontData? Regular, FontData? Bold) Prepare(string contentRoot)
    {
        var regular = Rasterise(Path.Combine(contentRoot, RegularFile));
        var bold = Rasterise(Path.Combine(contentRoot, BoldFile));
        // A missing face is a damaged install: say which file, and draw with what is left.
        if (regular is null) Log.Warning($"The font {Path.Combine(contentRoot, RegularFile)} did not load.");
        if (bold is null) Log.Warning($"The font {Path.Combine(contentRoot, BoldFile)} did not load.");
        return regular is null ? (bold, null) : (regular, bold);
    }

    /// <summary>
    /// Rasterises a font file's glyphs into an atlas image, without a window: start-up does this
    /// while the window opens. Null when the file does not load.
    /// </summary>
    public static FontData? Rasterise(string? path)
    {
        if (path is null) return null;
        // The file is needed only while its glyphs are rasterised: it is read into memory that is
        // given back straight after, not into an array that would stay with the collector, which
        // seldom runs in a game that allocates next to nothing per frame.
        byte* file = null;
        try
        {
            using var handle = File.OpenHandle(path);
            var size = RandomAccess.GetLength(handle);
            if (size is <= 0 or > int.MaxValue) return null;
            var length = (int)size;
            file = (byte*)NativeMemory.Alloc((nuint)length);
            int read = 0, n;
            while (read < length && (n = RandomAccess.Read(handle, new Span<byte>(file + read, length - read), read)) > 0) read += n;
            if (read < length) return null;

            var codepoints = Codepoints();
            fixed (int* cp = codepoints)
            {
                var glyphs = Raylib.LoadFontData(file, length, BaseSize, cp, codepoints.Length, FontType.Default);
                if (glyphs == null) return null;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
                Raylib.ImageMipmaps(ref atlas);
                return new FontData(path, (IntPtr)glyphs, (IntPtr)recs, codepoints.Length, atlas);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            NativeMemory.Free(file);
        }
    }

    private const int Padding = 4;

    private static int[] Codepoints() => Enumerable.Range(32, 95).Concat(Extra.EnumerateRunes().Select(r => r.Value)).ToArray();

    /// <summary>Turns rasterised fonts into drawable ones (the window must be open).</summary>
    public void Load(FontData? regular, FontData? bold)
    {
        (Regular, RegularPath) = Upload(regular);
        (Bold, BoldPath) = bold is null ? (Regular, RegularPath) : Upload(bold);
        if (RegularPath is null) Log.Warning("The game's font did not load: using Raylib's built-in font.");
    }

    private static (Font, string?) Upload(FontData? data)
    {
        if (data is null) return (Raylib.GetFontDefault(), null);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = data.GlyphCount,
            GlyphPadding = Padding,
            Glyphs = (GlyphInfo*)data.Glyphs,
            Recs = (Rectangle*)data.Recs,
            Texture = Raylib.LoadTextureFromImage(data.Atlas),
        };
        Raylib.UnloadImage(data.Atlas);
        if (!Raylib.IsFontValid(font)) return (Raylib.GetFontDefault(), null);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, data.Path);
    }

    /// <summary>Glyphs and atlas of one font, rasterised but not yet on the GPU.</summary>
    public sealed record FontData(string Path, IntPtr Glyphs, IntPtr Recs, int GlyphCount, Image Atlas);

    private sbyte* Encode(string text)
    {
        if (_encoded.TryGetValue(text, out var ptr)) return (sbyte*)ptr;
        var bytes = Encoding.UTF8.GetByteCount(text);
        ptr = Marshal.AllocHGlobal(bytes + 1);
        var span = new Span<byte>((void*)ptr, bytes + 1);
        Encoding.UTF8.GetBytes(text, span);
        span[bytes] = 0;
        // Changing texts (counters) would grow the cache without end; past a bound it starts over.
        if (_encoded.Count > 512) FreeAll();
        _encoded[text] = ptr;
        return (sbyte*)ptr;
    }

    private static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(string text, float size, bool bold = false) =>
        Raylib.MeasureTextEx(bold ? Bold : Regular, Encode(text), size, Spacing(size));

    public void Draw(string text, Vector2 position, float size, Color color, bool bold = false) =>
        Raylib.DrawTextEx(bold ? Bold : Regular, Encode(text), position, size, Spacing(size), color);

    /// <summary>Draws <paramref name="text"/> centred on <paramref name="centre"/>.</summary>
    public void DrawCentred(string text, Vector2 centre, float size, Color color, bool bold = false)
    {
        var m = Measure(text, size, bold);
        Draw(text, new Vector2(MathF.Round(centre.X - m.X / 2f), MathF.Round(centre.Y - m.Y / 2f)), size, color, bold);
    }

    private void FreeAll()
    {
        foreach (var p in _encoded.Values) Marshal.FreeHGlobal(p);
        _encoded.Clear();
    }

    public void Dispose()
    {
        FreeAll();
        if (RegularPath is not null) Raylib.UnloadFont(Regular);
        if (BoldPath is not null && BoldPath != RegularPath) Raylib.UnloadFont(Bold);
    }
}
