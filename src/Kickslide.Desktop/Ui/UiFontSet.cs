using Engine;
using Raylib_cs;

namespace Kickslide.Desktop.Ui;

/// <summary>
/// The interface's regular and bold fonts: the game's own typeface from its content, loaded large
/// and filtered so it scales smoothly, or Raylib's own font when those files are missing.
/// </summary>
public sealed class UiFontSet : IDisposable
{
    private const int LoadSize = 72;
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    /// <summary>
    /// With owned true, Dispose unloads both fonts, so they must not share one texture.
    /// </summary>
    public UiFontSet(Font regular, Font bold, bool owned = false)
    {
        Regular = regular;
        Bold = bold;
        _ownsRegular = _ownsBold = owned;
    }

    private UiFontSet(Font regular, bool ownsRegular, Font bold, bool ownsBold)
    {
        Regular = regular;
        Bold = bold;
        _ownsRegular = ownsRegular;
        _ownsBold = ownsBold;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>Loads the fonts from <paramref name="contentRoot"/>; call after the window exists.</summary>
    public static UiFontSet Load(string contentRoot)
    {
        var (regular, ownsRegular) = LoadFace(Path.Combine(contentRoot, FontSet.RegularFile));
        var (bold, ownsBold) = LoadFace(Path.Combine(contentRoot, FontSet.BoldFile));
        if (!ownsBold) (bold, ownsBold) = (regular, false);
        return new UiFontSet(regular, ownsRegular, bold, ownsBold && !Same(bold, regular));
    }

    private static bool Same(Font a, Font b) => a.Texture.Id == b.Texture.Id;

    private static (Font, bool) LoadFace(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"The font {path} is missing; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        var font = Raylib.LoadFontEx(path, LoadSize, null!, 0);
        if (!Raylib.IsFontValid(font))
        {
            Log.Info($"Font {path} did not load; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        if (_ownsBold) Raylib.UnloadFont(Bold);
    }
}
