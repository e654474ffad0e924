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
        var centres = BallPatches();

        var image = Raylib.GenImageColor(w, h, Color.White);
        for (var py = 0; py < h; py++)
        for (var px = 0; px < w; px++)
        {
            var lon = (px + 0.5f) / w * 2f * MathF.PI;
            var lat = MathF.PI / 2f - (py + 0.5f) / h * MathF.PI;
            var dir = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            var color = BallPatchColor(centres, dir);
            Raylib.ImageDrawPixel(ref image, px, py, color);
        }
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>
    /// The game's icon: the ball of <see cref="BallImage"/> seen from the front, shaded, on a
    /// striped pitch square with rounded corners (transparent outside them).
    /// </summary>
    public static Image IconImage(int size)
    {
        var centres = BallPatches();
        // Turned a little so that a pentagon sits near the middle rather than on a seam.
        var turn = Matrix4x4.CreateRotationY(0.35f) * Matrix4x4.CreateRotationX(-0.3f);
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var corner = size * 0.2f;
        var ballRadius = size * 0.36f;
        var light = Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0.62f));
        for (var py = 0; py < size; py++)
        for (var px = 0; px < size; px++)
        {
            float x = px + 0.5f, y = py + 0.5f;
            var cover = RoundedSquareCover(x, y, size, corner);
            if (cover <= 0f) continue;
            var stripe = (int)(y / (size / 6f)) % 2 == 0;
            var color = stripe ? new Color(58, 150, 62, 255) : new Color(48, 132, 54, 255);

            var bx = (x - size / 2f) / ballRadius;
            var by = (size * 0.5f - y) / ballRadius;
            var r2 = bx * bx + by * by;
            // The ball's shadow, a little below and to the right.
            var sx = (x - size * 0.54f) / ballRadius;
            var sy = (y - size * 0.56f) / ballRadius;
            if (sx * sx + sy * sy < 1f) color = Mix(color, new Color(20, 60, 24, 255), 0.45f);
            if (r2 < 1f)
            {
                var normal = new Vector3(bx, by, MathF.Sqrt(1f - r2));
                var ball = BallPatchColor(centres, Vector3.TransformNormal(normal, turn));
                var shade = 0.45f + 0.55f * MathF.Max(0f, Vector3.Dot(normal, light));
                var lit = new Color((byte)(ball.R * shade), (byte)(ball.G * shade), (byte)(ball.B * shade), (byte)255);
                // One pixel of blending at the rim keeps the outline smooth at small sizes.
                var edge = Math.Clamp((1f - MathF.Sqrt(r2)) * ballRadius, 0f, 1f);
                color = Mix(color, lit, edge);
            }
            color.A = (byte)(255 * cover);
            Raylib.ImageDrawPixel(ref image, px, py, color);
        }
        return image;
    }

    private static float RoundedSquareCover(float x, float y, int size, float corner)
    {
        var cx = Math.Clamp(x, corner, size - corner);
        var cy = Math.Clamp(y, corner, size - corner);
        var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Math.Clamp(corner - d + 0.5f, 0f, 1f);
    }

    private static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>The patch centres of a football: the twelve pentagons and the twenty hexagons.</summary>
    private static List<(Vector3 Dir, bool Pentagon)> BallPatches()
    {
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
        return centres;
    }

    /// <summary>The colour of the ball's surface in direction <paramref name="dir"/>: the nearest patch, or a seam.</summary>
    private static Color BallPatchColor(List<(Vector3 Dir, bool Pentagon)> centres, Vector3 dir)
    {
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
        return color;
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

    private const int MinFilter = 0x2801; // GL_TEXTURE_MIN_FILTER
    private const int LinearMipNearest = 0x2701; // GL_LINEAR_MIPMAP_NEAREST

    /// <summary>Uploads an image made by one of the methods above (the window must be open) and frees it.</summary>
    public static Texture2D Upload(Image image, TextureWrap wrap)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Bilinear in the nearest mip level rather than between two: half the texel reads, which a
        // software renderer pays for at every pixel of the turf and the stands; these textures are
        // grain and patterns, and the step between levels does not show.
        Rlgl.TextureParameters(texture.Id, MinFilter, LinearMipNearest);
        Raylib.SetTextureWrap(texture, wrap);
        return texture;
    }
}
