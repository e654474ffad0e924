/*
 * Turns an icon kind into Raylib drawing calls, made at once, with nothing kept between calls.
 * Draw is the way in: it rejects invisible icons, builds a Frame from the item's rectangle, and
 * picks the shapes for the kind. The helpers take positions and lengths as fractions of the unit
 * square, y running down, and have the Frame turn them into pixels. Later shapes cover earlier
 * ones, so the order of calls within a symbol is part of its design. Calls belong inside an open
 * Raylib drawing pass.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Kickslide.Desktop.Ui;

/// <summary>
/// The interface's symbols, drawn from shapes in a unit square fitted into the item's rectangle
/// (the arrow stretches over its whole rectangle and turns with the item).
/// </summary>
public static class UiIcons
{
    private static readonly Color Ink = new(31, 42, 68, 255);

    /// <summary>
    /// Maps the unit square to screen pixels: P for positions, L for lengths. A shape that goes
    /// through both keeps its proportions at whatever size the item has.
    /// </summary>
    private readonly struct Frame
    {
        private readonly Vector2 _origin;
        private readonly Vector2 _size;
        private readonly Vector2 _center;
        private readonly float _cos, _sin;

        public Frame(UiRect r, bool square, float rotation)
        {
            // A square frame takes the shorter side and stays centred: a 40 by 20 rectangle at the
            // origin gives a 20 pixel square starting at (10, 0). Otherwise the two axes scale
            // separately.
            var side = Math.Min(r.Width, r.Height);
            _size = square ? new Vector2(side) : new Vector2(r.Width, r.Height);
            _center = new Vector2(r.Center.X, r.Center.Y);
            _origin = _center - _size / 2;
            var a = rotation * MathF.PI / 180f;
            _cos = MathF.Cos(a);
            _sin = MathF.Sin(a);
        }

        public float Side => Math.Min(_size.X, _size.Y);

        /// <summary>
        /// Scales the point, then turns it about the frame's centre. With y running down, a
        /// positive angle turns clockwise on screen: in a 20 pixel square centred on (20, 10), P(1,
        /// 0.5) is (30, 10) unturned and (20, 20) at 90 degrees.
        /// </summary>
        public Vector2 P(float x, float y)
        {
            var p = _origin + new Vector2(x * _size.X, y * _size.Y) - _center;
            return _center + new Vector2(p.X * _cos - p.Y * _sin, p.X * _sin + p.Y * _cos);
        }

        /// <summary>
        /// Lengths follow the shorter side, so line widths and radii stay uniform even in a
        /// stretched frame.
        /// </summary>
        public float L(float v) => v * Side;
    }

    /// <summary>Raylib fills triangles whose corners run counter-clockwise on screen; put any three corners that way.</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y running down, a positive cross product means the corners run clockwise: (0,0),
        // (1,0), (0,1) gives 1, so the last two are swapped.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// Splits along the diagonal from a to c, so the corners must be given in order around the
    /// outline.
    /// </summary>
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Tri(a, b, c, color);
        Tri(a, c, d, color);
    }

    private static void Box(Frame f, float x0, float y0, float x1, float y1, Color color, float round = 0)
    {
        var a = f.P(x0, y0);
        var b = f.P(x1, y1);
        // A half turn puts b above and to the left of a; Min and Abs keep the rectangle's position
        // and size valid then.
        var rect = new Rectangle(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
        if (round > 0) UiShapes.RoundedRectangle(rect, round, 8, color);
        else Raylib.DrawRectangleRec(rect, color);
    }

    private static void Line(Frame f, float x0, float y0, float x1, float y1, float thick, Color color)
    {
        Raylib.DrawLineEx(f.P(x0, y0), f.P(x1, y1), f.L(thick), color);
        // Discs half the line's thickness in radius round off the ends, which also closes the
        // joints where lines meet at an angle.
        UiShapes.Circle(f.P(x0, y0), f.L(thick) / 2, color);
        UiShapes.Circle(f.P(x1, y1), f.L(thick) / 2, color);
    }

    /// <summary>A curved arrow: a band from one angle to another (degrees, clockwise on screen) with a head at one end.</summary>
    private static void CurvedArrow(Frame f, float from, float to, bool headAtFrom, Color color)
    {
        var c = f.P(0.5f, 0.54f);
        var mid = f.L(0.27f);
        var half = f.L(0.065f);
        Raylib.DrawRing(c, mid - half, mid + half, from, to, 48, color);
        var at = (headAtFrom ? from : to) * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(at), MathF.Sin(at));
        // The head points away from the band: against the clockwise direction when it sits at the
        // start, along it at the end. Its tip lies 0.2 beyond the band's end, and its base, 0.34
        // wide, overhangs the 0.13 wide band on both sides.
        var tangent = headAtFrom ? new Vector2(radial.Y, -radial.X) : new Vector2(-radial.Y, radial.X);
        var p = c + radial * mid;
        Tri(p + tangent * f.L(0.2f), p + radial * f.L(0.17f), p - radial * f.L(0.17f), color);
    }

    private static void Speaker(Frame f, Color color)
    {
        Box(f, 0.1f, 0.37f, 0.3f, 0.63f, color, 0.3f);
        Quad(f.P(0.28f, 0.37f), f.P(0.52f, 0.16f), f.P(0.52f, 0.84f), f.P(0.28f, 0.63f), color);
    }

    private static void Phone(Frame f, Color color)
    {
        var a = f.P(0.33f, 0.14f);
        var b = f.P(0.67f, 0.86f);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y), 0.35f, 8, f.L(0.07f), color);
        Line(f, 0.45f, 0.76f, 0.55f, 0.76f, 0.05f, color);
    }

    public static void Draw(IconKind kind, UiRect rect, Color color, float rotation = 0)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var f = new Frame(rect, square: kind != IconKind.Arrow, rotation);
        // A kind without a case here draws nothing.
        switch (kind)
        {
            case IconKind.Undo:
                CurvedArrow(f, -160, 95, headAtFrom: true, color);
                break;
            case IconKind.Restart:
                CurvedArrow(f, -50, 235, headAtFrom: false, color);
                break;
            case IconKind.Skip:
                Tri(f.P(0.12f, 0.2f), f.P(0.12f, 0.8f), f.P(0.48f, 0.5f), color);
                Tri(f.P(0.46f, 0.2f), f.P(0.46f, 0.8f), f.P(0.82f, 0.5f), color);
                Box(f, 0.82f, 0.2f, 0.92f, 0.8f, color, 0.5f);
                break;
            case IconKind.Play:
                Tri(f.P(0.28f, 0.16f), f.P(0.28f, 0.84f), f.P(0.86f, 0.5f), color);
                break;
            case IconKind.Film:
            {
                var a = f.P(0.06f, 0.2f);
                var b = f.P(0.94f, 0.8f);
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y), 0.35f, 8, f.L(0.08f), color);
                Tri(f.P(0.4f, 0.35f), f.P(0.4f, 0.65f), f.P(0.66f, 0.5f), color);
                break;
            }
            case IconKind.Settings:
            {
                var c = f.P(0.5f, 0.5f);
                for (var i = 0; i < 8; i++)
                {
                    var w = f.L(0.17f);
                    // The origin puts each square tooth's middle 0.3 from the centre, and the
                    // angle swings it round. Teeth reach from 0.215 to 0.385, so they root in the
                    // ring below and stand 0.045 proud of its 0.34 edge.
                    Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, w, w), new Vector2(w / 2, w / 2 + f.L(0.3f)), i * 45f + rotation, color);
                }
                Raylib.DrawRing(c, f.L(0.13f), f.L(0.34f), 0, 360, 48, color);
                break;
            }
            case IconKind.SoundOn:
                Speaker(f, color);
                Raylib.DrawRing(f.P(0.5f, 0.5f), f.L(0.14f), f.L(0.2f), -50, 50, 24, color);
                Raylib.DrawRing(f.P(0.5f, 0.5f), f.L(0.28f), f.L(0.34f), -50, 50, 24, color);
                break;
            case IconKind.SoundOff:
                Speaker(f, color);
                Line(f, 0.64f, 0.36f, 0.9f, 0.64f, 0.07f, color);
                Line(f, 0.64f, 0.64f, 0.9f, 0.36f, 0.07f, color);
                break;
            case IconKind.VibrateOn:
                Phone(f, color);
                // The sign mirrors one zigzag to both sides of the phone, starting at x = 0.2 and
                // 0.8 and swinging 0.06 outward.
                foreach (var side in new[] { -1f, 1f })
                {
                    var x = 0.5f + side * 0.3f;
                    Line(f, x, 0.32f, x + side * 0.06f, 0.42f, 0.05f, color);
                    Line(f, x + side * 0.06f, 0.42f, x, 0.52f, 0.05f, color);
                    Line(f, x, 0.52f, x + side * 0.06f, 0.62f, 0.05f, color);
                }
                break;
            case IconKind.VibrateOff:
                Phone(f, color);
                Line(f, 0.18f, 0.18f, 0.82f, 0.82f, 0.07f, color);
                break;
            case IconKind.Hand:
                DrawHand(f, color);
                break;
            case IconKind.Arrow:
                Box(f, 0.04f, 0.4f, 0.66f, 0.6f, color, 0.6f);
                Tri(f.P(0.6f, 0.12f), f.P(0.6f, 0.88f), f.P(0.97f, 0.5f), color);
                break;
            case IconKind.Trophy:
                Raylib.DrawCircleSector(f.P(0.5f, 0.3f), f.L(0.28f), 0, 180, 32, color);
                // Angles 0 to 180 are the lower half of a disc, the bowl. This box has the same
                // width, 0.5 ± 0.28, and overlaps it by 0.01 so no seam shows.
                Box(f, 0.22f, 0.1f, 0.78f, 0.31f, color);
                Raylib.DrawRing(f.P(0.24f, 0.32f), f.L(0.07f), f.L(0.12f), 90, 270, 16, color);
                Raylib.DrawRing(f.P(0.76f, 0.32f), f.L(0.07f), f.L(0.12f), -90, 90, 16, color);
                Box(f, 0.44f, 0.55f, 0.56f, 0.74f, color);
                Box(f, 0.28f, 0.72f, 0.72f, 0.88f, color, 0.4f);
                break;
            case IconKind.Star:
            {
                var c = f.P(0.5f, 0.53f);
                var points = new Vector2[10];
                for (var i = 0; i < 10; i++)
                {
                    var a = (-90 + i * 36) * MathF.PI / 180f;
                    // Even points are the tips and odd ones the notches, 36 degrees apart from
                    // straight up. The fan below closes through the modulo, joining point 9 to
                    // point 0.
                    var r = f.L(i % 2 == 0 ? 0.48f : 0.2f);
                    points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                }
                for (var i = 0; i < 10; i++) Tri(c, points[i], points[(i + 1) % 10], color);
                break;
            }
            case IconKind.Ball:
            {
                var c = f.P(0.5f, 0.5f);
                var r = f.L(0.47f);
                UiShapes.Circle(c, r, Ink);
                UiShapes.Circle(c, r * 0.92f, color);
                Raylib.DrawPoly(c, 5, r * 0.3f, -90 + rotation, Ink);
                for (var i = 0; i < 5; i++)
                {
                    var a = (-90 + i * 72 + rotation) * MathF.PI / 180f;
                    // The extra 36 degrees turn each outer patch so that a corner faces the
                    // centre, opposite a corner of the middle pentagon. Patches reach 0.8 + 0.17 =
                    // 0.97 of the radius, staying within the disc.
                    Raylib.DrawPoly(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.8f, 5, r * 0.17f, -90 + i * 72 + 36 + rotation, Ink);
                }
                break;
            }
            case IconKind.Close:
                Line(f, 0.22f, 0.22f, 0.78f, 0.78f, 0.12f, color);
                Line(f, 0.22f, 0.78f, 0.78f, 0.22f, 0.12f, color);
                break;
            case IconKind.Bug:
                for (var i = 0; i < 3; i++)
                {
                    var y = 0.45f + i * 0.14f;
                    // Each leg pair is one line across the full width, at heights 0.39, 0.53 and
                    // 0.67; the body drawn next covers the middle.
                    Line(f, 0.18f, y - 0.06f, 0.82f, y - 0.06f, 0.05f, color);
                }
                Raylib.DrawEllipse((int)f.P(0.5f, 0.58f).X, (int)f.P(0.5f, 0.58f).Y, f.L(0.2f), f.L(0.28f), color);
                UiShapes.Circle(f.P(0.5f, 0.26f), f.L(0.13f), color);
                break;
        }
    }

    /// <summary>A pointing hand with a dark outline, so it reads on turf and on panels alike.</summary>
    private static void DrawHand(Frame f, Color color)
    {
        // The outline takes the icon's alpha so that both fade together.
        var ink = new Color(Ink.R, Ink.G, Ink.B, color.A);
        void Shapes(float grow, Color c)
        {
            Box(f, 0.36f - grow, 0.06f - grow, 0.52f + grow, 0.62f + grow, c, 1f);
            Box(f, 0.3f - grow, 0.44f - grow, 0.8f + grow, 0.92f + grow, c, 0.55f);
            Box(f, 0.53f - grow, 0.36f - grow, 0.66f + grow, 0.6f + grow, c, 1f);
            Box(f, 0.66f - grow, 0.4f - grow, 0.79f + grow, 0.62f + grow, c, 1f);
            Box(f, 0.14f - grow, 0.5f - grow, 0.4f + grow, 0.64f + grow, c, 1f);
        }
        // All enlarged shapes go down before any fill. Outlining finger by finger would leave dark
        // seams inside the hand; this way ink shows just around the joined silhouette.
        Shapes(0.045f, ink);
        Shapes(0f, color);
    }
}
