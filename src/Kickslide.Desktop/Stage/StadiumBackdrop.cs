/*
 * Assembles a stadium out of plain meshes in the board's own frame: the pitch fills x from 0 to
 * the width and z from 0 to the height at y = 0, and the rest is placed outward from those edges.
 * Build fills one MeshBuilder for each material, with Markings, Stand and Wall adding the repeated
 * shapes, then Add hangs each finished mesh under a single root. No state is kept between calls,
 * so a second call adds a second stadium beside the first.
 */
using Engine;
using Engine.Rendering;
using Game.Grid;

namespace Kickslide.Desktop.Stage;

/// <summary>
/// Dresses a stage for the window: a striped pitch the size of the board with its markings,
/// white boards round it, the grass beyond, four stands full of people and floodlights. Used
/// where the stage brings no baked pitch geometry of its own.
/// </summary>
public static class StadiumBackdrop
{
    public const string RootName = "Stadium";

    /// <summary>How far the stands stand back from the pitch.</summary>
    public const float StandInset = 3.2f;

    /// <summary>
    /// Returns the root that owns the pieces; PlayStageSession calls this only on its first load,
    /// so a restart does not stack another copy. With withPitch false the field and markings are
    /// left out and the grass runs under the board as well.
    /// </summary>
    public static SceneObject Build(World world, Scene scene, GridSize size, bool withPitch = true)
    {
        var root = new SceneObject(world, RootName, scene);
        float w = size.Width, h = size.Height;

        if (withPitch)
        {
            var field = new MeshBuilder().Quad(new(0, 0, 0), new(w, 0, 0), new(w, 0, h), new(0, 0, h), Vec3.UnitY);
            Add(root, "Field", field.Build("Field"), "turf", 0x307D38);
            Add(root, "Markings", Markings(w, h).Build("Markings"), null, 0xF4F7F4);
        }

        // Grass from the pitch to the stands only: under the pitch and the stands it would never be seen.
        const float reach = StandInset + 0.5f;
        // The grass reaches 3.7 out, half a unit past the front of the stands at 3.2, so no gap
        // shows at the foot of their walls. It lies 0.02 below the pitch, which keeps the two
        // planes from fighting for the same depth.
        var ground = new MeshBuilder();
        void Patch(float x0, float z0, float x1, float z1) =>
            ground.Quad(new(x0, -0.02f, z0), new(x1, -0.02f, z0), new(x1, -0.02f, z1), new(x0, -0.02f, z1), Vec3.UnitY);
        if (withPitch)
        {
            // The two end strips take in the corners and the side strips span only 0 to h, so the
            // four meet without overlapping.
            Patch(-reach, -reach, w + reach, 0);
            Patch(-reach, h, w + reach, h + reach);
            Patch(-reach, 0, 0, h);
            Patch(w, 0, w + reach, h);
        }
        else Patch(-reach, -reach, w + reach, h + reach);
        Add(root, "Ground", ground.Build("Ground"), "ground", 0x28602C);

        const float gap = 0.35f, thick = 0.08f, tall = 0.34f;
        // The end boards run through the corners and the side boards fit between them, so no faces
        // coincide there. At 0.25 the texture repeats once every 4 units.
        var boards = new MeshBuilder()
            .Box(new(-gap - thick, 0, -gap - thick), new(w + gap + thick, tall, -gap), 0.25f)
            .Box(new(-gap - thick, 0, h + gap), new(w + gap + thick, tall, h + gap + thick), 0.25f)
            .Box(new(-gap - thick, 0, -gap), new(-gap, tall, h + gap), 0.25f)
            .Box(new(w + gap, 0, -gap), new(w + gap + thick, tall, h + gap), 0.25f);
        Add(root, "Boards", boards.Build("Boards"), "boards", 0xFFFFFF);

        var stands = new MeshBuilder();
        // Stand and Wall must get the same corners and these same sizes, or the seats come away
        // from their walls. The four calls go round the pitch in one direction, so the crowd
        // texture runs the same way on each side as seen from the pitch.
        const float inner = StandInset, depth = 11f, lip = 0.9f, top = 7.5f;
        // Far end, near end, left and right: each a raked bank of seats above a low wall.
        Stand(stands, new(-inner, 0, h + inner), new(w + inner, 0, h + inner), Vec3.UnitZ, depth, lip, top);
        Stand(stands, new(w + inner, 0, -inner), new(-inner, 0, -inner), -Vec3.UnitZ, depth, lip, top);
        Stand(stands, new(-inner, 0, -inner), new(-inner, 0, h + inner), -Vec3.UnitX, depth, lip, top);
        Stand(stands, new(w + inner, 0, h + inner), new(w + inner, 0, -inner), Vec3.UnitX, depth, lip, top);
        Add(root, "Stands", stands.Build("Stands"), "crowd", 0xFFFFFF);

        var walls = new MeshBuilder();
        var roofs = new MeshBuilder();
        Wall(walls, roofs, new(-inner, 0, h + inner), new(w + inner, 0, h + inner), Vec3.UnitZ, depth, lip, top);
        Wall(walls, roofs, new(w + inner, 0, -inner), new(-inner, 0, -inner), -Vec3.UnitZ, depth, lip, top);
        Wall(walls, roofs, new(-inner, 0, -inner), new(-inner, 0, h + inner), -Vec3.UnitX, depth, lip, top);
        Wall(walls, roofs, new(w + inner, 0, h + inner), new(w + inner, 0, -inner), Vec3.UnitX, depth, lip, top);
        Add(root, "StandWalls", walls.Build("StandWalls"), null, 0x2C3A5C);
        Add(root, "Roofs", roofs.Build("Roofs"), null, 0xE8ECF2);

        var lights = new MeshBuilder();
        var lamps = new MeshBuilder();
        // The poles stand in the open corners, since each stand is only as long as its own side.
        foreach (var (x, z) in new[] { (-inner - 4f, -inner - 4f), (w + inner + 4f, -inner - 4f), (-inner - 4f, h + inner + 4f), (w + inner + 4f, h + inner + 4f) })
        {
            lights.Box(new(x - 0.25f, 0, z - 0.25f), new(x + 0.25f, 15f, z + 0.25f));
            lamps.Box(new(x - 1.3f, 15f, z - 0.5f), new(x + 1.3f, 16.4f, z + 0.5f));
        }
        Add(root, "Floodlights", lights.Build("Floodlights"), null, 0x9AA3B2);
        Add(root, "Lamps", lamps.Build("Lamps"), "glow", 0xFFF8D8);
        return root;
    }

    private static MeshBuilder Markings(float w, float h)
    {
        // Markings sit 0.004 above the field so that they win the depth test against it.
        const float line = 0.06f, inset = 0.12f, y = 0.004f;
        var m = new MeshBuilder();
        void Strip(float x0, float z0, float x1, float z1) =>
            m.Quad(new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), Vec3.UnitY);
        Strip(inset, inset, w - inset, inset + line);
        Strip(inset, h - inset - line, w - inset, h - inset);
        Strip(inset, inset, inset + line, h - inset);
        Strip(w - inset - line, inset, w - inset, h - inset);
        Strip(inset, h / 2 - line / 2, w - inset, h / 2 + line / 2);
        // The centre circle follows the shorter side: a 6 × 10 board gives a radius of 0.96.
        var r = MathF.Min(w, h) * 0.16f;
        const int segments = 40;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            // The last segment ends at a full turn, which closes the ring.
            var a1 = (i + 1) * MathF.Tau / segments;
            Vec3 P(float a, float rr) => new(w / 2 + MathF.Cos(a) * rr, y, h / 2 + MathF.Sin(a) * rr);
            m.Quad(P(a0, r - line / 2), P(a1, r - line / 2), P(a1, r + line / 2), P(a0, r + line / 2), Vec3.UnitY);
        }
        return m;
    }

    /// <summary>A raked bank of seats along <paramref name="from"/>–<paramref name="to"/>, rising away (<paramref name="outward"/>).</summary>
    private static void Stand(MeshBuilder b, Vec3 from, Vec3 to, Vec3 outward, float depth, float lip, float top)
    {
        var length = (to - from).Length();
        var a = from + new Vec3(0, lip, 0);
        var d = to + new Vec3(0, lip, 0);
        var bb = from + outward * depth + new Vec3(0, top, 0);
        var c = to + outward * depth + new Vec3(0, top, 0);
        // The sign of this cross product depends on the direction of from–to, hence the flip
        // below. That test needs top above lip: a level bank would have no inward part to judge
        // by.
        var normal = Vec3.Normalize(Vec3.Cross(Vec3.Normalize(to - from), Vec3.Normalize(bb - a)));
        // The seats face the pitch: the normal must point up and inward.
        if (Vec3.Dot(normal, -outward) < 0) normal = -normal;
        // One repeat every 7 units keeps the crowd's scale on any board: width 6 gives a length of
        // 12.4, about 1.77 repeats.
        var u = length / 7f;
        var rows = 3f;
        b.Quad(a, d, c, bb, normal, new Vec2(0, rows), new Vec2(u, rows), new Vec2(u, 0), new Vec2(0, 0));
    }

    private static void Wall(MeshBuilder walls, MeshBuilder roofs, Vec3 from, Vec3 to, Vec3 outward, float depth, float lip, float top)
    {
        // The low front wall ends at lip, exactly where the seats begin.
        walls.Quad(from, to, to + new Vec3(0, lip, 0), from + new Vec3(0, lip, 0), -outward);
        var backFrom = from + outward * depth;
        var backTo = to + outward * depth;
        walls.Quad(backFrom + new Vec3(0, top, 0), backTo + new Vec3(0, top, 0), backTo + new Vec3(0, top + 1.2f, 0), backFrom + new Vec3(0, top + 1.2f, 0), -outward);
        var roofIn = outward * (depth * 0.55f);
        // The roof shares the back wall's upper edge at top + 1.2, so change both together.
        roofs.Quad(backFrom + roofIn + new Vec3(0, top + 2.2f, 0), backTo + roofIn + new Vec3(0, top + 2.2f, 0),
            backTo + new Vec3(0, top + 1.2f, 0), backFrom + new Vec3(0, top + 1.2f, 0), Vec3.UnitY);
    }

    private static void Add(SceneObject root, string name, Mesh mesh, string? texture, uint color)
    {
        var o = new SceneObject(root.World, name, root.Scene);
        // Keeps the mesh's coordinates relative to the root, so moving the root carries the whole
        // stadium.
        o.SetParent(root, worldPositionStays: false);
        // SurfaceStyle.For gives null or an unknown name the plain style; "crowd" and "boards"
        // have no substitute for white, so theirs stays white.
        var material = new Material(name) { Color = color, MainTexture = texture };
        o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }
}
