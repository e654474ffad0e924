using System.Numerics;
using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// Textures drawn by code at start: nothing to ship, nothing to load. The images are made without
/// a window (so start-up can make them while the window opens) and uploaded once it is open.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>
    /// A football in equirectangular layout: black pentagons round the twelve icosahedron corners,
    /// white hexagons between them, thin seams where two patches meet.
    /// </summary>
    public static Image BallImage()
    {
        const int w = 256, h = 128;
        var phi = (1f + MathF.Sqrt(5f)) / 2f;
        var centres = new List<(Vector3 Dir, bool Pentagon)>();
        foreach (var a in new[] { -1f, 1f })
        foreach (var b in new[] { -phi, phi })
        {
            centres.Add((Vector3.Normalize(new Vector3(0, a, b)), true));
            centres.Add((Vector3.Normalize(new Vector3(a, b, 0)), true));
            centres.Add((Vector3.Normalize(new Vector3(b, 0, a)), true));
        }
        // Dodecahedron corners: the hexagons' centres.
        foreach (var x in new[] { -1f, 1f })
        foreach (var y in new[] { -1f, 1f })
        foreach (var z in new[] { -1f, 1f })
            centres.Add((Vector3.Normalize(new Vector3(x, y, z)), false));
        var ip = 1f / phi;
        foreach (var a in new[] { -ip, ip })
        foreach (var b in new[] { -phi, phi })
        {
            centres.Add((Vector3.Normalize(new Vector3(0, a, b)), false));
            centres.Add((Vector3.Normalize(new Vector3(a, b, 0)), false));
            centres.Add((Vector3.Normalize(new Vector3(b, 0, a)), false));
        }

        var image = Raylib.GenImageColor(w, h, Color.White);
        for (var py = 0; py < h; py++)
        for (var px = 0; px < w; px++)
        {
            var lon = (px + 0.5f) / w * 2f * MathF.PI;
            var lat = MathF.PI / 2f - (py + 0.5f) / h * MathF.PI;
            var dir = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            float best = -2f, second = -2f;
            var pentagon = false;
            foreach (var (c, p) in centres)
            {
                var d = Vector3.Dot(dir, c);
                if (d > best)
                {
                    second = best;
                    best = d;
                    pentagon = p;
                }
                else if (d > second) second = d;
            }
            Color color = pentagon ? new Color(28, 30, 36, 255) : new Color(246, 246, 242, 255);
            if (best - second < 0.012f) color = new Color(150, 150, 155, 255);
            Raylib.ImageDrawPixel(ref image, px, py, color);
        }
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>Rows of blue seats with a crowd in every colour, for the stands.</summary>
    public static Image CrowdImage()
    {
        const int w = 256, h = 64, row = 16;
        var rng = new Random(20260101);
        var image = Raylib.GenImageColor(w, h, new Color(44, 62, 110, 255));
        var shirts = new[]
        {
            new Color(214, 64, 54, 255), new Color(236, 236, 236, 255), new Color(46, 112, 214, 255),
            new Color(240, 196, 60, 255), new Color(64, 168, 96, 255), new Color(40, 40, 48, 255),
            new Color(244, 136, 48, 255), new Color(150, 86, 196, 255),
        };
        var skins = new[] { new Color(240, 200, 160, 255), new Color(206, 150, 110, 255), new Color(150, 100, 70, 255) };
        for (var y = 0; y < h; y += row)
        {
            Raylib.ImageDrawRectangle(ref image, 0, y + row - 4, w, 4, new Color(30, 42, 78, 255));
            for (var x = 2; x < w; x += 9)
            {
                if (rng.NextDouble() < 0.1) continue;
                var lift = rng.Next(0, 3);
                Raylib.ImageDrawRectangle(ref image, x, y + 6 - lift, 7, 7, shirts[rng.Next(shirts.Length)]);
                Raylib.ImageDrawRectangle(ref image, x + 2, y + 2 - lift, 4, 4, skins[rng.Next(skins.Length)]);
            }
        }
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>Fine grass grain, tiled in world space on turf.</summary>
    public static Image GrainImage()
    {
        const int s = 128;
        var rng = new Random(7);
        var image = Raylib.GenImageColor(s, s, Color.White);
        for (var y = 0; y < s; y++)
        for (var x = 0; x < s; x++)
        {
            var v = (byte)(150 + rng.Next(0, 106));
            Raylib.ImageDrawPixel(ref image, x, y, new Color(v, v, v, (byte)255));
        }
        Raylib.ImageBlurGaussian(ref image, 1);
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>A soft round shadow: dark in the middle, clear at the rim.</summary>
    public static Image BlobImage()
    {
        const int s = 64;
        var image = Raylib.GenImageColor(s, s, new Color(0, 0, 0, 0));
        for (var y = 0; y < s; y++)
        for (var x = 0; x < s; x++)
        {
            var dx = (x + 0.5f) / s * 2f - 1f;
            var dy = (y + 0.5f) / s * 2f - 1f;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var a = Math.Clamp(1f - r, 0f, 1f);
            Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)0, (byte)0, (byte)0, (byte)(a * a * (3 - 2 * a) * 255)));
        }
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>White pitch-side boards with a coloured stripe and blocks of sponsor colour.</summary>
    public static Image BoardsImage()
    {
        const int w = 256, h = 32;
        var image = Raylib.GenImageColor(w, h, new Color(248, 248, 248, 255));
        var blocks = new[] { new Color(30, 111, 217, 255), new Color(230, 60, 50, 255), new Color(30, 160, 100, 255), new Color(250, 190, 40, 255) };
        for (var i = 0; i < 4; i++) Raylib.ImageDrawRectangle(ref image, i * 64 + 10, 10, 44, 12, blocks[i]);
        Raylib.ImageDrawRectangle(ref image, 0, 0, w, 3, new Color(210, 214, 222, 255));
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>Uploads an image made by one of the methods above (the window must be open) and frees it.</summary>
    public static Texture2D Upload(Image image, TextureWrap wrap)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, wrap);
        return texture;
    }
}
