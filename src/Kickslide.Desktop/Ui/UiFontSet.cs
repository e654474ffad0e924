/*
 * Asks fc-match for a regular and a bold font file, loads each through Raylib, and falls back to
 * the built-in font when either step fails. Two flags record which fonts this object loaded, and
 * Dispose unloads just those, since the built-in font belongs to Raylib. Loading and unloading
 * touch textures, so both must happen while the window is open.
 */
using System.Diagnostics;
using Engine;
using Raylib_cs;

namespace Kickslide.Desktop.Ui;

/// <summary>
/// The interface's regular and bold fonts: a system UI font found through fontconfig, loaded large
/// and filtered so it scales smoothly, or Raylib's own font when none is found.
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

    /// <summary>Loads the fonts; call after the window exists.</summary>
    public static UiFontSet LoadSystem()
    {
        var (regular, ownsRegular) = Load(FindFont("sans-serif:weight=medium"));
        var (bold, ownsBold) = Load(FindFont("sans-serif:bold"));
        // Without a bold file the regular font serves for both, and bold is marked as not owned so
        // that it is not unloaded twice.
        if (!ownsBold) (bold, ownsBold) = (regular, false);
        return new UiFontSet(regular, ownsRegular, bold, ownsBold && !Same(bold, regular));
    }

    private static bool Same(Font a, Font b) => a.Texture.Id == b.Texture.Id;

    private static (Font, bool) Load(string? path)
    {
        if (path is null || !File.Exists(path)) return (Raylib.GetFontDefault(), false);
        // A null list with count 0 makes Raylib load its default character set.
        var font = Raylib.LoadFontEx(path, LoadSize, null!, 0);
        if (!Raylib.IsFontValid(font))
        {
            Log.Info($"Font {path} did not load; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        // Trilinear filtering blends between mipmap levels, so they must be generated before the
        // filter is set.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    private static string? FindFont(string pattern)
    {
        try
        {
            // The format argument makes fc-match print only the path of the best match.
            using var p = Process.Start(new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            // Empty output becomes null, which Load answers with the built-in font.
            return file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // no fontconfig on this system
        }
    }

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        if (_ownsBold) Raylib.UnloadFont(Bold);
    }
}
