using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>Which procedural texture a surface samples.</summary>
public enum SurfaceTexture
{
    None,
    Grain,
    Crowd,
    Boards,
}

/// <summary>
/// How a material's texture name is drawn: the shading mode, the texture it samples, and the
/// colour it takes when its material leaves the colour white (the league grounds name a texture
/// and nothing else, and white ground would swallow the white lines round the pitch).
/// </summary>
public readonly record struct SurfaceStyle(int Mode, SurfaceTexture Texture, Color? ColorWhenWhite = null)
{
    public static readonly SurfaceStyle Plain = new(LitShader.ModePlain, SurfaceTexture.None);

    public static SurfaceStyle For(string? texture) => texture switch
    {
        "turf" or "turf_grass" => new(LitShader.ModeTurf, SurfaceTexture.Grain, Palette.Turf),
        "turf_sand" => new(LitShader.ModeSandTurf, SurfaceTexture.Grain, Palette.SandTurf),
        "ground" or "grass_ground" => new(LitShader.ModeGround, SurfaceTexture.Grain, Palette.Ground),
        "beach_sand" => new(LitShader.ModeSand, SurfaceTexture.Grain, Palette.Sand),
        "crowd" => new(LitShader.ModePlain, SurfaceTexture.Crowd),
        "boards" => new(LitShader.ModePlain, SurfaceTexture.Boards),
        "glow" => new(LitShader.ModeGlow, SurfaceTexture.None),
        _ => Plain,
    };

    /// <summary>The colour to draw with, given the material's own (0xRRGGBB).</summary>
    public Color Resolve(uint materialColor) =>
        materialColor == 0xFFFFFF && ColorWhenWhite is { } c ? c : Palette.FromRgb(materialColor);
}
