using System.Numerics;
using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

public sealed partial class PropRenderer
{
    /// <summary>How far the water is drawn above its object: the sea sits below the beach, but the ground must not cover it.</summary>
    public const float SeaRise = 0.06f;

    private static readonly Color Concrete = new(196, 198, 204, 255);
    private static readonly Color Foam = new(236, 246, 250, 255);
    private static readonly Color Glass = new(60, 74, 96, 255);
    private static readonly Color Coconut = new(110, 72, 40, 255);
    private static readonly Color DuneGrass = new(150, 164, 84, 255);
    private static readonly Color Gull = new(244, 244, 240, 255);
    private static readonly Color GullTip = new(70, 72, 80, 255);

    private bool DrawScenery(in Matrix4x4 root, string look, Color tint, float time, Vector3 focus)
    {
        switch (look)
        {
            case "stand": Stand(root, tint); return true;
            case "floodlight": Floodlight(root, focus); return true;
            case "billboard": Billboard(root, tint); return true;
            case "flag": Flag(root, Or(tint, Palette.Card), time); return true;
            case "bench": Bench(root, Or(tint, Palette.Dark)); return true;
            case "tree": Tree(root, Or(tint, Palette.Leaf), time); return true;
            case "sea": Sea(root, Or(tint, new Color(47, 167, 217, 255)), time); return true;
            case "sand": _p.Lit(_p.Plane, root, Or(tint, Palette.Sand), _p.GrainTexture, LitShader.ModeSand); return true;
            case "sand_dune": Dune(root, Or(tint, Palette.Sand)); return true;
            case "palm": Palm(root, tint, time); return true;
            case "umbrella": Umbrella(root, Or(tint, Palette.RefereeRed)); return true;
            case "beach_hut": Hut(root, Or(tint, Palette.RefereeRed)); return true;
            case "lifeguard_tower": Tower(root, Or(tint, Palette.RefereeRed), time); return true;
            case "pier": Pier(root, Or(tint, Palette.Wood)); return true;
            case "towel": Towel(root, Or(tint, Palette.Glove)); return true;
            case "birds": Birds(root, time); return true;
            default: return false;
        }
    }

    /// <summary>Scenery authored without a tint comes out white; it takes its natural colour instead.</summary>
    private static Color Or(Color tint, Color natural) => tint is { R: 255, G: 255, B: 255 } ? natural : tint;

    private static Color Mix(Color a, Color b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);

    /// <summary>The object's scale, and its matrix without it: parts placed in metres whatever the scale.</summary>
    private static Matrix4x4 Unscaled(in Matrix4x4 root, out Vector3 scale)
    {
        scale = new Vector3(
            new Vector3(root.M11, root.M12, root.M13).Length(),
            new Vector3(root.M21, root.M22, root.M23).Length(),
            new Vector3(root.M31, root.M32, root.M33).Length());
        var s = Vector3.Max(scale, new Vector3(1e-4f));
        return Matrix4x4.CreateScale(1f / s.X, 1f / s.Y, 1f / s.Z) * root;
    }

    /// <summary>A stable number per placed object, so neighbours sway out of step.</summary>
    private static float Phase(in Matrix4x4 root) => root.M41 * 1.7f + root.M43 * 2.3f;

    // ---- stadium ----

    /// <summary>A raked bank of seats full of people, its length along x, rising away from the pitch.</summary>
    private void Stand(in Matrix4x4 root, Color tint)
    {
        tint = Or(tint, new Color(46, 90, 172, 255));
        var u = Unscaled(root, out var scale);
        var length = scale.X;
        const float frontTop = 0.7f, backTop = 3.1f, depth = 3.4f;
        var rise = backTop - frontTop;
        var slope = MathF.Sqrt(depth * depth + rise * rise);
        var tilt = MathF.Atan2(rise, depth);
        var seats = Matrix4x4.CreateRotationX(tilt) * Matrix4x4.CreateTranslation(0, (frontTop + backTop) / 2f, -depth / 2f);
        // About eight rows down the slope; the people keep their size along any length.
        _p.Lit(_p.Cube, Matrix4x4.CreateScale(length, 0.12f, slope) * seats * u, Mix(Color.White, tint, 0.3f),
            new Vector2(MathF.Max(1f, length / 8f), 2f), _p.CrowdTexture);
        var wall = Palette.Shade(tint, 0.8f);
        _p.Box(u, new Vector3(0, frontTop / 2f, 0.1f), new Vector3(length + 0.3f, frontTop, 0.2f), wall);
        _p.Box(u, new Vector3(0, frontTop - 0.04f, 0.21f), new Vector3(length + 0.3f, 0.08f, 0.02f), Palette.White);
        _p.Box(u, new Vector3(0, backTop / 2f + 0.2f, -depth - 0.15f), new Vector3(length + 0.3f, backTop + 0.4f, 0.3f), wall);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * (length / 2f + 0.08f);
            _p.Box(u, new Vector3(x, frontTop / 2f, -depth / 2f), new Vector3(0.16f, frontTop, depth + 0.1f), wall);
            _p.Box(Matrix4x4.CreateScale(0.16f, 0.5f, slope + 0.1f) * seats * Matrix4x4.CreateTranslation(x, 0.2f, 0) * u, Vector3.Zero, Vector3.One, wall);
        }
        // A short roof over the back rows on a few struts, so the crowd still shows from above. It is
        // in the stand's colour: a scroll carries the stand right under the camera, where a white roof
        // reads as a blank band across the screen.
        const float roofY = backTop + 1.3f;
        _p.Box(u, new Vector3(0, roofY, -depth + 0.6f), new Vector3(length + 0.5f, 0.08f, 1.8f), Palette.Shade(tint, 0.7f));
        _p.Box(u, new Vector3(0, roofY - 0.06f, -depth + 1.5f), new Vector3(length + 0.5f, 0.1f, 0.06f), tint);
        var struts = Math.Max(2, (int)MathF.Round(length / 4f) + 1);
        for (var i = 0; i < struts; i++)
        {
            var x = -length / 2f + i * (length / (struts - 1));
            _p.Post(u, new Vector3(x, backTop, -depth - 0.1f), 0.05f, roofY - backTop, Palette.Metal);
        }
    }

    /// <summary>A lattice mast with a bank of lamps on top, turned toward the arena's middle.</summary>
    private void Floodlight(in Matrix4x4 root, Vector3 focus)
    {
        Unscaled(root, out var scale);
        var position = root.Translation;
        var toward = focus - position;
        var yaw = toward.X * toward.X + toward.Z * toward.Z > 1e-6f ? MathF.Atan2(toward.X, toward.Z) : 0f;
        var s = scale.Y;
        var u = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position);
        const float height = 6.2f;
        _p.Box(u, new Vector3(0, 0.15f, 0), new Vector3(0.6f, 0.3f, 0.6f), Concrete);
        _p.Post(u, new Vector3(0, 0.3f, 0), 0.12f, height - 0.3f, Palette.Metal);
        _p.Post(u, new Vector3(0, height - 0.6f, 0), 0.16f, 0.12f, Palette.Shade(Palette.Metal, 0.8f));
        // The lamp bank leans down toward the pitch.
        var head = Matrix4x4.CreateRotationX(0.7f) * Matrix4x4.CreateTranslation(0, height, 0.15f) * u;
        _p.Box(head, Vector3.Zero, new Vector3(1.7f, 1.05f, 0.16f), Palette.Dark);
        _p.Lit(_p.Cube, Matrix4x4.CreateScale(1.5f, 0.85f, 0.04f) * Matrix4x4.CreateTranslation(0, 0, 0.09f) * head, Palette.Lamp, null, LitShader.ModeGlow);
        for (var i = 1; i < 4; i++)
            _p.Box(head, new Vector3(-0.75f + i * 0.375f, 0, 0.11f), new Vector3(0.04f, 0.88f, 0.03f), Palette.Dark);
        _p.Box(head, new Vector3(0, 0, 0.11f), new Vector3(1.52f, 0.04f, 0.03f), Palette.Dark);
    }

    /// <summary>A pitch-side advertising board on two legs, its length along x.</summary>
    private void Billboard(in Matrix4x4 root, Color tint)
    {
        tint = Or(tint, Palette.Gold);
        var u = Unscaled(root, out var scale);
        var length = scale.X;
        const float bottom = 0.25f, height = 0.75f;
        var middle = bottom + height / 2f;
        for (var side = -1; side <= 1; side += 2)
            _p.Post(u, new Vector3(side * (length / 2f - 0.6f), 0, -0.05f), 0.05f, bottom + 0.1f, Palette.Metal);
        _p.Box(u, new Vector3(0, middle, -0.03f), new Vector3(length, height + 0.12f, 0.08f), Palette.Shade(tint, 0.75f));
        // The sponsors' panel in the middle of a frame in the board's colour; a block every few metres.
        _p.Lit(_p.Cube, Matrix4x4.CreateScale(length - 0.2f, height - 0.14f, 0.02f) * Matrix4x4.CreateTranslation(0, middle, 0.02f) * u,
            Color.White, new Vector2(MathF.Max(1f, MathF.Round(length / 3.5f)), 1f), _p.BoardsTexture);
        _p.Box(u, new Vector3(0, bottom + height + 0.01f, 0), new Vector3(length, 0.1f, 0.14f), tint);
        _p.Box(u, new Vector3(0, bottom, 0), new Vector3(length, 0.1f, 0.14f), tint);
    }

    /// <summary>A corner flag: a thin white pole and a pennant that flutters.</summary>
    private void Flag(in Matrix4x4 root, Color tint, float time)
    {
        const float height = 1.15f;
        _p.Post(root, Vector3.Zero, 0.022f, height, Palette.White);
        _p.Ball(root, new Vector3(0, height, 0), new Vector3(0.06f), tint);
        var flutter = 0.45f * MathF.Sin(time * 3.4f + Phase(root)) + 0.3f;
        var cloth = Matrix4x4.CreateRotationY(flutter) * Matrix4x4.CreateTranslation(0, height - 0.14f, 0) * root;
        _p.Box(cloth, new Vector3(0.17f, 0, 0), new Vector3(0.32f, 0.22f, 0.012f), tint);
        _p.Box(cloth, new Vector3(0.17f, -0.06f, 0), new Vector3(0.32f, 0.04f, 0.016f), Palette.Shade(tint, 0.8f));
    }

    /// <summary>A dugout: a row of seats under a roofed shelter open to the pitch.</summary>
    private void Bench(in Matrix4x4 root, Color tint)
    {
        const float width = 2.3f, depth = 0.95f, height = 1.25f;
        _p.Box(root, new Vector3(0, 0.03f, 0), new Vector3(width + 0.2f, 0.06f, depth + 0.15f), Concrete);
        _p.Box(root, new Vector3(0, height / 2f, -depth / 2f), new Vector3(width, height, 0.08f), tint);
        for (var side = -1; side <= 1; side += 2)
            _p.Box(root, new Vector3(side * width / 2f, height / 2f, 0), new Vector3(0.06f, height, depth), Palette.Shade(tint, 1.3f));
        _p.Box(Matrix4x4.CreateRotationX(-0.08f) * Matrix4x4.CreateTranslation(0, height + 0.03f, 0.02f) * root, Vector3.Zero,
            new Vector3(width + 0.12f, 0.07f, depth + 0.14f), tint);
        _p.Box(root, new Vector3(0, height + 0.04f, depth / 2f + 0.07f), new Vector3(width + 0.14f, 0.1f, 0.04f), Palette.White);
        var seat = new Color(220, 40, 44, 255);
        for (var i = 0; i < 5; i++)
        {
            var x = -0.8f + i * 0.4f;
            _p.Box(root, new Vector3(x, 0.42f, -0.12f), new Vector3(0.34f, 0.06f, 0.34f), seat);
            _p.Box(root, new Vector3(x, 0.64f, -0.31f), new Vector3(0.34f, 0.38f, 0.05f), seat);
            _p.Post(root, new Vector3(x, 0.06f, -0.12f), 0.03f, 0.36f, Palette.Metal);
        }
    }

    /// <summary>A round low-poly tree: a short trunk under three clumps of leaves.</summary>
    private void Tree(in Matrix4x4 root, Color tint, float time)
    {
        _p.Post(root, Vector3.Zero, 0.14f, 1.3f, Palette.Bark);
        var sway = Matrix4x4.CreateRotationZ(0.02f * MathF.Sin(time * 0.9f + Phase(root))) * root;
        _p.Ball(sway, new Vector3(0, 1.75f, 0), new Vector3(1.7f, 1.5f, 1.7f), tint);
        _p.Ball(sway, new Vector3(0.35f, 2.4f, 0.15f), new Vector3(1.2f, 1.1f, 1.2f), Palette.Shade(tint, 1.12f));
        _p.Ball(sway, new Vector3(-0.4f, 2.15f, -0.25f), new Vector3(1.1f, 1.0f, 1.1f), Palette.Shade(tint, 0.9f));
    }

    // ---- beach ----

    /// <summary>
    /// Water with a slow shimmer, a line of foam along its near (-z) shore and wet sand behind it.
    /// Past its far edge open water runs on to the horizon, under any sand (the next stage's beach
    /// scrolls in over it) but over the bare ground, so no far shore shows at the top of the screen.
    /// </summary>
    private void Sea(in Matrix4x4 root, Color tint, float time)
    {
        _p.Lit(_p.Plane, Matrix4x4.CreateTranslation(0, SeaRise, 0) * root, tint, null, LitShader.ModeWater);
        var u = Unscaled(root, out var scale);
        var openY = OpenWaterHeight - root.M42;
        _p.Lit(_p.Plane, Matrix4x4.CreateScale(MathF.Max(scale.X, 2f * OpenWaterReach), 1f, OpenWaterReach) * Matrix4x4.CreateTranslation(0, openY, scale.Z / 2f + OpenWaterReach / 2f - 0.05f) * u,
            tint, null, LitShader.ModeWater);
        var shore = -scale.Z / 2f;
        var wash = 0.1f * MathF.Sin(time * 0.8f);
        _p.Box(u, new Vector3(0, SeaRise - 0.005f, shore - 0.25f), new Vector3(scale.X, 0.02f, 0.5f), Palette.Shade(Palette.Sand, 0.92f));
        _p.Box(u, new Vector3(0, SeaRise + 0.004f, shore + 0.1f + wash), new Vector3(scale.X, 0.012f, 0.16f), Foam);
        _p.Box(u, new Vector3(0, SeaRise + 0.003f, shore + 0.45f - wash * 0.6f), new Vector3(scale.X, 0.01f, 0.05f), Mix(tint, Foam, 0.6f));
    }

    /// <summary>World height of the open water: under the beach sand (-0.01), over the ground (-0.02).</summary>
    public const float OpenWaterHeight = -0.015f;

    /// <summary>How far open water runs on past the sea, beyond what the tallest screens see.</summary>
    public const float OpenWaterReach = 90f;

    /// <summary>Low sand mounds, half buried, with tufts of dune grass.</summary>
    private void Dune(in Matrix4x4 root, Color tint)
    {
        _p.Ball(root, Vector3.Zero, new Vector3(1f, 0.55f, 1f), tint);
        _p.Ball(root, new Vector3(0.32f, 0, 0.22f), new Vector3(0.6f, 0.4f, 0.6f), Palette.Shade(tint, 1.04f));
        _p.Ball(root, new Vector3(-0.36f, 0, -0.18f), new Vector3(0.5f, 0.3f, 0.55f), Palette.Shade(tint, 0.96f));
        var u = Unscaled(root, out var scale);
        for (var i = 0; i < 6; i++)
        {
            var a = i * 2.4f;
            var r = 0.18f + 0.05f * i;
            var x = MathF.Cos(a) * r * scale.X;
            var z = MathF.Sin(a) * r * scale.Z;
            // On the mound's surface: its height falls off toward the rim.
            var k = 1f - (x / (scale.X * 0.5f)) * (x / (scale.X * 0.5f)) - (z / (scale.Z * 0.5f)) * (z / (scale.Z * 0.5f));
            var y = 0.275f * scale.Y * MathF.Sqrt(MathF.Max(0f, k)) - 0.05f;
            _p.Cone(Matrix4x4.CreateScale(0.12f, 0.42f, 0.12f) * Matrix4x4.CreateRotationZ(0.15f * MathF.Sin(a)) * Matrix4x4.CreateTranslation(x, y, z) * u, DuneGrass);
        }
    }

    /// <summary>A leaning, ringed trunk under a crown of drooping fronds and a few coconuts.</summary>
    private void Palm(in Matrix4x4 root, Color tint, float time)
    {
        var leaf = Or(tint, new Color(52, 156, 76, 255));
        const int segments = 6;
        var previous = Vector3.Zero;
        for (var i = 1; i <= segments; i++)
        {
            var t = i / (float)segments;
            var point = new Vector3(0.55f * t * t, 3.4f * t, 0);
            _p.Limb(root, previous, point, 0.15f - 0.05f * t, i % 2 == 0 ? Palette.Bark : Palette.Shade(Palette.Bark, 1.18f), caps: false);
            previous = point;
        }
        var top = previous;
        _p.Ball(root, top, new Vector3(0.3f), Palette.Shade(Palette.Bark, 0.8f));
        var phase = Phase(root);
        const int fronds = 7;
        for (var f = 0; f < fronds; f++)
        {
            var yaw = f * MathF.Tau / fronds + 0.3f;
            var droop = 0.25f + 0.06f * MathF.Sin(time * 1.3f + phase + f);
            var frond = Matrix4x4.CreateRotationX(droop) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(top) * root;
            var color = f % 2 == 0 ? leaf : Palette.Shade(leaf, 1.15f);
            _p.Box(frond, new Vector3(0, 0, 0.55f), new Vector3(0.36f, 0.04f, 1.1f), color);
            var tip = Matrix4x4.CreateRotationX(0.6f) * Matrix4x4.CreateTranslation(0, 0, 1.08f) * frond;
            _p.Box(tip, new Vector3(0, 0, 0.38f), new Vector3(0.26f, 0.035f, 0.78f), Palette.Shade(color, 0.92f));
        }
        for (var c = 0; c < 3; c++)
        {
            var a = c * 2.1f;
            _p.Ball(root, top + new Vector3(MathF.Cos(a) * 0.16f, -0.2f, MathF.Sin(a) * 0.16f), new Vector3(0.17f), Coconut);
        }
    }

    /// <summary>A beach umbrella, a little tilted, with a white valance and tip.</summary>
    private void Umbrella(in Matrix4x4 root, Color tint)
    {
        var tilted = Matrix4x4.CreateRotationZ(0.12f) * root;
        _p.Post(tilted, Vector3.Zero, 0.03f, 1.95f, Palette.White);
        _p.Cylinder(Matrix4x4.CreateScale(0.96f, 0.06f, 0.96f) * Matrix4x4.CreateTranslation(0, 1.58f, 0) * tilted, Palette.White);
        _p.Cone(Matrix4x4.CreateScale(1f, 0.4f, 1f) * Matrix4x4.CreateTranslation(0, 1.62f, 0) * tilted, tint);
        _p.Cone(Matrix4x4.CreateScale(0.45f, 0.18f, 0.45f) * Matrix4x4.CreateTranslation(0, 1.84f, 0) * tilted, Palette.White);
        _p.Ball(tilted, new Vector3(0, 2.03f, 0), new Vector3(0.08f), tint);
    }

    /// <summary>A painted hut on short stilts: gable roof, white trim and a door facing +z.</summary>
    private void Hut(in Matrix4x4 root, Color tint)
    {
        const float width = 1.6f, depth = 1.5f, floor = 0.3f, wall = 1.3f;
        var top = floor + wall;
        for (var x = -1; x <= 1; x += 2)
        for (var z = -1; z <= 1; z += 2)
            _p.Post(root, new Vector3(x * (width / 2f - 0.1f), 0, z * (depth / 2f - 0.1f)), 0.06f, floor, Palette.Wood);
        _p.Box(root, new Vector3(0, floor - 0.04f, 0.1f), new Vector3(width + 0.2f, 0.08f, depth + 0.4f), Palette.Wood);
        _p.Box(root, new Vector3(0, floor + wall / 2f, 0), new Vector3(width, wall, depth), tint);
        for (var i = 0; i < 3; i++)
            _p.Box(root, new Vector3(-0.55f + i * 0.55f, floor + wall / 2f, 0), new Vector3(0.08f, wall, depth + 0.02f), Palette.White);
        _p.Box(root, new Vector3(0, floor + 0.55f, depth / 2f + 0.02f), new Vector3(0.5f, 1.0f, 0.04f), Palette.Shade(tint, 0.7f));
        _p.Box(root, new Vector3(0.14f, floor + 0.55f, depth / 2f + 0.05f), new Vector3(0.05f, 0.05f, 0.04f), Palette.Gold);
        // The gable: two slabs meeting over the ridge, a white triangle filling each end.
        const float pitch = 0.55f, half = width / 2f + 0.15f;
        var slab = half / MathF.Cos(pitch);
        var rise = half * MathF.Tan(pitch);
        for (var side = -1; side <= 1; side += 2)
            _p.Box(Matrix4x4.CreateRotationZ(-side * pitch) * Matrix4x4.CreateTranslation(side * half / 2f, top + rise / 2f + 0.03f, 0) * root,
                Vector3.Zero, new Vector3(slab, 0.07f, depth + 0.3f), Palette.Shade(tint, 0.75f));
        var gable = MathF.Sqrt(2f) * (width / 2f);
        for (var end = -1; end <= 1; end += 2)
            _p.Box(Matrix4x4.CreateScale(gable, gable, 0.04f) * Matrix4x4.CreateRotationZ(MathF.PI / 4f) *
                   Matrix4x4.CreateScale(1f, rise / (width / 2f) * 0.95f, 1f) * Matrix4x4.CreateTranslation(0, top, end * (depth / 2f - 0.03f)) * root,
                Vector3.Zero, Vector3.One, Palette.White);
    }

    /// <summary>A lifeguard's hut on four legs facing +z, with a ladder behind, a railing and a flag.</summary>
    private void Tower(in Matrix4x4 root, Color tint, float time)
    {
        const float deck = 1.7f;
        var legs = Palette.White;
        for (var x = -1; x <= 1; x += 2)
        for (var z = -1; z <= 1; z += 2)
            _p.Limb(root, new Vector3(x * 0.62f, 0, z * 0.62f), new Vector3(x * 0.46f, deck, z * 0.46f), 0.06f, legs, caps: false);
        for (var side = -1; side <= 1; side += 2)
        {
            _p.Limb(root, new Vector3(side * 0.58f, 0.3f, -0.58f), new Vector3(side * 0.5f, deck - 0.2f, 0.5f), 0.03f, legs, caps: false);
            _p.Limb(root, new Vector3(-0.58f, 0.3f, side * 0.58f), new Vector3(0.5f, deck - 0.2f, side * 0.5f), 0.03f, legs, caps: false);
        }
        _p.Box(root, new Vector3(0, deck, 0.1f), new Vector3(1.3f, 0.1f, 1.5f), Palette.Wood);
        _p.Box(root, new Vector3(0, deck + 0.5f, -0.12f), new Vector3(1.1f, 0.9f, 0.95f), tint);
        _p.Box(root, new Vector3(0, deck + 0.28f, -0.12f), new Vector3(1.12f, 0.12f, 0.97f), Palette.White);
        _p.Box(root, new Vector3(0, deck + 0.65f, 0.36f), new Vector3(0.8f, 0.35f, 0.02f), Glass);
        _p.Box(root, new Vector3(0, deck + 1.0f, -0.12f), new Vector3(1.35f, 0.08f, 1.25f), Palette.Shade(tint, 0.75f));
        for (var side = -1; side <= 1; side += 2)
            _p.Post(root, new Vector3(side * 0.6f, deck, 0.8f), 0.025f, 0.45f, Palette.White);
        _p.Box(root, new Vector3(0, deck + 0.45f, 0.8f), new Vector3(1.25f, 0.05f, 0.05f), Palette.White);
        // The ladder climbs at the back, the window and railing look out over the water.
        for (var side = -1; side <= 1; side += 2)
            _p.Limb(root, new Vector3(side * 0.22f, 0, -1.35f), new Vector3(side * 0.22f, deck, -0.65f), 0.03f, Palette.Wood, caps: false);
        for (var i = 1; i <= 5; i++)
        {
            var t = i / 6f;
            _p.Box(root, new Vector3(0, deck * t, -1.35f + 0.7f * t), new Vector3(0.44f, 0.04f, 0.08f), Palette.Wood);
        }
        var poleTop = deck + 1.75f;
        _p.Post(root, new Vector3(0.5f, deck + 1.0f, -0.5f), 0.02f, poleTop - deck - 1.0f, Palette.White);
        var cloth = Matrix4x4.CreateRotationY(0.35f * MathF.Sin(time * 3f + Phase(root))) * Matrix4x4.CreateTranslation(0.5f, poleTop - 0.14f, -0.5f) * root;
        _p.Box(cloth, new Vector3(0.2f, 0, 0), new Vector3(0.38f, 0.24f, 0.012f), Palette.Gold);
    }

    /// <summary>A wooden pier running along z: planks across it on posts in the water, a rail each side.</summary>
    private void Pier(in Matrix4x4 root, Color tint)
    {
        var u = Unscaled(root, out var scale);
        float width = scale.X, length = scale.Z;
        const float deck = 0.32f, plank = 0.24f, gap = 0.04f;
        var count = Math.Max(1, (int)(length / (plank + gap)));
        var start = -length / 2f + (length - count * (plank + gap) + gap) / 2f + plank / 2f;
        for (var i = 0; i < count; i++)
            _p.Box(u, new Vector3(0, deck, start + i * (plank + gap)), new Vector3(width, 0.06f, plank), i % 3 == 0 ? Palette.Shade(tint, 0.9f) : tint);
        var post = Palette.Shade(tint, 0.65f);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * (width / 2f - 0.08f);
            _p.Box(u, new Vector3(x, deck - 0.08f, 0), new Vector3(0.12f, 0.1f, length), post);
            _p.Box(u, new Vector3(x, deck + 0.5f, 0), new Vector3(0.06f, 0.06f, length), Palette.Shade(tint, 1.1f));
            var posts = Math.Max(2, (int)MathF.Round(length / 1.2f) + 1);
            for (var i = 0; i < posts; i++)
            {
                var z = -length / 2f + 0.1f + i * ((length - 0.2f) / (posts - 1));
                _p.Post(u, new Vector3(x, -0.15f, z), 0.07f, deck + 0.68f, post);
            }
        }
    }

    /// <summary>A beach towel lying flat, with two white stripes.</summary>
    private void Towel(in Matrix4x4 root, Color tint)
    {
        _p.Box(root, new Vector3(0, 0.012f, 0), new Vector3(0.85f, 0.02f, 1.7f), tint);
        for (var end = -1; end <= 1; end += 2)
            _p.Box(root, new Vector3(0, 0.013f, end * 0.6f), new Vector3(0.86f, 0.021f, 0.1f), Palette.White);
        _p.Box(root, new Vector3(0, 0.05f, -0.65f), new Vector3(0.5f, 0.08f, 0.22f), Palette.White);
    }

    /// <summary>
    /// Three small gulls wheeling slowly past the far end of the pitch, wings beating out of step:
    /// over the play they would hide the pieces, halfway up to the camera as they fly.
    /// </summary>
    /// <summary>
    /// Where bird <paramref name="k"/> of the flock is at <paramref name="time"/>, from the ambience
    /// object (which stands on the stage's ground at its corner): circling over the board's middle,
    /// always well above the goals, the blocks and the figures, and well below the camera.
    /// </summary>
    public static Vector3 BirdPosition(int k, float time)
    {
        var angle = time * 0.3f + k * 2.1f;
        var radius = 1.3f + 0.42f * k;
        return new Vector3(2.5f + MathF.Cos(angle) * radius, FlockAltitude + 0.18f * MathF.Sin(time * 0.8f + k) + 0.24f * k,
            4.5f + MathF.Sin(angle) * radius * 0.6f);
    }

    /// <summary>Height of the flock's lowest circle above the ground, in metres.</summary>
    public const float FlockAltitude = 2.6f;

    private void Birds(in Matrix4x4 root, float time)
    {
        for (var k = 0; k < 3; k++)
        {
            var angle = time * 0.3f + k * 2.1f;
            // Flying round the circle: the heading is its tangent.
            var heading = MathF.Atan2(-MathF.Sin(angle), MathF.Cos(angle));
            var bird = Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateRotationY(heading) * Matrix4x4.CreateTranslation(BirdPosition(k, time)) * root;
            _p.Ball(bird, Vector3.Zero, new Vector3(0.12f, 0.1f, 0.3f), Gull);
            var flap = 0.5f * MathF.Sin(time * 7f + k * 1.3f);
            for (var side = -1; side <= 1; side += 2)
            {
                var wing = Matrix4x4.CreateRotationZ(side * flap) * Matrix4x4.CreateTranslation(0, 0.02f, 0) * bird;
                _p.Box(wing, new Vector3(side * 0.2f, 0, 0), new Vector3(0.34f, 0.015f, 0.12f), Gull);
                _p.Box(wing, new Vector3(side * 0.4f, 0, -0.01f), new Vector3(0.08f, 0.016f, 0.09f), GullTip);
            }
        }
    }
}
