using System.Numerics;
using Raylib_cs;

namespace Kickslide.Desktop.Ui;

/// <summary>
/// Discs and rounded rectangles with the outline the library's own shapes have, vertex for
/// vertex, cut into triangles that a software renderer fills cheaply.
///
/// The library fills a disc or a rounded corner as a fan of thin wedges from its centre. The
/// renderer shades a triangle in blocks of pixels, and every block a wedge only touches is shaded
/// whole, so a fan pays for most of its pixels several times over. The same outline cut the other
/// way round — small triangles along the rim, each round taking every other point, until a few
/// large triangles fill the middle — covers exactly the same samples (triangles that share an
/// edge never both cover a sample on it) with far fewer half-covered blocks.
/// </summary>
internal static class UiShapes
{
    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Fills the disc <see cref="Raylib.DrawCircleV"/> fills: 36 points, from angle 0.</summary>
    public static void Circle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0f) radius = 0.1f;
        const int segments = 36;
        const float step = 360f / segments;
        Span<Vector2> ring = stackalloc Vector2[segments];
        // The library walks two segments at a time and adds up the angle as it goes; do the same.
        var angle = 0f;
        for (var i = 0; i < segments; i += 2)
        {
            ring[i] = At(center, radius, angle);
            ring[i + 1] = At(center, radius, angle + step);
            angle += step * 2f;
        }
        // Counter-clockwise on screen: the order the library winds its shapes.
        ring.Reverse();
        Begin(color, segments);
        Halve(ring);
        End();
    }

    /// <summary>
    /// Fills the shape <see cref="Raylib.DrawRectangleRounded"/> fills for the same arguments
    /// (<paramref name="segments"/> at least 1 per corner).
    /// </summary>
    public static void RoundedRectangle(Rectangle rec, float roundness, int segments, Color color)
    {
        if (roundness <= 0f || rec.Width < 1 || rec.Height < 1)
        {
            Raylib.DrawRectangleRec(rec, color);
            return;
        }
        if (roundness >= 1f) roundness = 1f;
        var radius = rec.Width > rec.Height ? rec.Height * roundness / 2 : rec.Width * roundness / 2;
        if (radius <= 0f) return;
        segments = Math.Max(1, segments);
        var step = 90f / segments;

        // Corner centres and start angles in the library's order: top left, top right, bottom right, bottom left.
        Span<Vector2> centers = stackalloc Vector2[4]
        {
            new(rec.X + radius, rec.Y + radius), new(rec.X + rec.Width - radius, rec.Y + radius),
            new(rec.X + rec.Width - radius, rec.Y + rec.Height - radius), new(rec.X + radius, rec.Y + rec.Height - radius),
        };
        Span<float> starts = stackalloc float[4] { 180f, 270f, 0f, 90f };
        var perCorner = segments + 1;
        Span<Vector2> arc = stackalloc Vector2[perCorner];
        Span<Vector2> middle = stackalloc Vector2[8];
        Begin(color, 4 * perCorner + 8);
        // Corners go round counter-clockwise on screen (bottom left, bottom right, top right, top
        // left), each arc from its end angle back to its start.
        for (var n = 0; n < 4; n++)
        {
            var k = 3 - n;
            var angle = starts[k];
            // The library steps two segments at a time; the points come out of the same sums.
            var i = 0;
            for (; i + 1 < segments; i += 2)
            {
                arc[i] = At(centers[k], radius, angle);
                arc[i + 1] = At(centers[k], radius, angle + step);
                angle += step * 2f;
            }
            // An odd count ends on one more segment; either way the arc closes on its end angle.
            arc[i] = At(centers[k], radius, angle);
            if (i < segments) arc[i + 1] = At(centers[k], radius, angle + step);
            arc.Reverse();
            // The rim of the corner in small pieces, down to its two ends.
            HalveOpen(arc);
            middle[2 * n] = arc[0];
            middle[2 * n + 1] = arc[1];
        }
        // What the corners leave is an octagon (or a quadrilateral with repeated points): big triangles.
        Halve(middle);
        End();
    }

    private static Vector2 At(Vector2 center, float radius, float degrees) =>
        new(center.X + MathF.Cos(Deg2Rad * degrees) * radius, center.Y + MathF.Sin(Deg2Rad * degrees) * radius);

    private static void Begin(Color color, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(3 * vertices);
        var texture = Raylib.GetShapesTexture();
        var source = Raylib.GetShapesTextureRectangle();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f((source.X + source.Width / 2) / texture.Width, (source.Y + source.Height / 2) / texture.Height);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c)
    {
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    /// <summary>
    /// Fills a closed convex polygon: each round cuts off the triangle at every other point, which
    /// halves the points, until one triangle is left. Overwrites <paramref name="points"/>.
    /// </summary>
    private static void Halve(Span<Vector2> points)
    {
        var count = points.Length;
        while (count >= 3)
        {
            var kept = 0;
            var i = 0;
            for (; i + 2 < count; i += 2)
            {
                Tri(points[i], points[i + 1], points[i + 2]);
                points[kept++] = points[i];
            }
            // An odd point out closes the loop to the first one; an even count leaves the last two.
            if (i + 2 == count)
            {
                Tri(points[i], points[i + 1], points[0]);
                points[kept++] = points[i];
            }
            else
            {
                points[kept++] = points[i];
            }
            if (kept == count) break;
            count = kept;
        }
    }

    /// <summary>
    /// Cuts off the triangles along an open convex run of points until only its two ends are
    /// left, at <c>points[0]</c> and <c>points[1]</c>.
    /// </summary>
    private static void HalveOpen(Span<Vector2> points)
    {
        var count = points.Length;
        while (count > 2)
        {
            var kept = 0;
            var i = 0;
            for (; i + 2 < count; i += 2)
            {
                Tri(points[i], points[i + 1], points[i + 2]);
                points[kept++] = points[i];
            }
            // The pairs end on the last point, or one short of it, and the last two stay.
            points[kept++] = points[i];
            if (i == count - 2) points[kept++] = points[i + 1];
            count = kept;
        }
    }
}
