using System.Numerics;
using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// The things that are not people: on the pitch the ball, coin, goal, board block and cone; round
/// it the arena's scenery (stands, floodlights, boards, flags, benches, trees; sea, sand, palms,
/// umbrellas, huts, a lifeguard tower, a pier, towels) and the birds overhead. Every piece is a
/// handful of lit primitives; scenery fronts face the object's +z, which the arenas turn toward
/// the pitch, and grows with the object's scale.
/// </summary>
public sealed partial class PropRenderer
{
    public const float BallRadius = 0.19f;

    private readonly Painter _p;

    public PropRenderer(Painter painter) => _p = painter;

    /// <summary>Whether the pitch on screen is sand, on which white frames and blocks vanish.</summary>
    public bool OnSand { get; set; }

    /// <summary>Every look drawn here as itself; any other look is drawn as a plain box.</summary>
    public static readonly IReadOnlySet<string> Looks = new HashSet<string>(StringComparer.Ordinal)
    {
        "ball", "coin", "goal", "wall", "cone", "birds",
        "stand", "floodlight", "billboard", "flag", "bench", "tree",
        "sea", "sand", "sand_dune", "palm", "umbrella", "beach_hut", "lifeguard_tower", "pier", "towel",
    };

    public static bool IsProp(string look) => Looks.Contains(look);

    /// <summary>
    /// Looks drawn the same from frame to frame while their object stays put: nothing in them
    /// follows the clock, and nothing in them is see-through (whatever is drawn after them behind
    /// a see-through part would not show through it). A goal's net is see-through, the figures,
    /// the ball and the coin move, and flags, trees, palms, the tower's pennant, the sea and the
    /// birds are animated. A still look that is moved (a block pushed) is seen by where it is.
    /// </summary>
    public static bool IsStill(string look) => !FigureRenderer.IsFigure(look) && look switch
    {
        "ball" or "coin" or "goal" or "birds" or "flag" or "tree" or "sea" or "palm" or "lifeguard_tower" => false,
        _ => true,
    };

    /// <summary>
    /// <paramref name="root"/> is the model's world matrix; <paramref name="time"/> drives idle motion;
    /// <paramref name="focus"/> is where the arena's middle is, which floodlights aim at.
    /// </summary>
    public void Draw(in Matrix4x4 root, string look, Color tint, float time, Vector3? focus = null)
    {
        if (DrawScenery(root, look, tint, time, focus ?? root.Translation)) return;
        switch (look)
        {
            case "ball":
                // The model's own rotation carries the spin the ball picks up as it rolls.
                _p.Lit(_p.Sphere, Matrix4x4.CreateScale(BallRadius * 2f) * root * Matrix4x4.CreateTranslation(0, BallRadius, 0), tint, _p.BallTexture);
                break;
            case "coin":
                Coin(root, time);
                break;
            case "goal":
                Goal(root, PitchMarkings.GoalFrame(OnSand, tint));
                break;
            case "wall":
                var wall = PitchMarkings.Wall(OnSand, tint);
                _p.Box(root, new Vector3(0, 0.2f, 0), new Vector3(0.98f, 0.4f, 0.98f), wall);
                _p.Box(root, new Vector3(0, 0.27f, 0), new Vector3(1.0f, 0.07f, 1.0f), OnSand ? Palette.White : new Color(30, 111, 217, 255));
                _p.Box(root, new Vector3(0, 0.405f, 0), new Vector3(0.9f, 0.02f, 0.9f), Palette.Shade(wall, 0.93f));
                break;
            case "cone":
                _p.Box(root, new Vector3(0, 0.015f, 0), new Vector3(0.36f, 0.03f, 0.36f), Palette.Shade(tint, 0.8f));
                _p.Cone(Matrix4x4.CreateScale(0.15f, 0.46f, 0.15f) * root, tint);
                _p.Post(root, new Vector3(0, 0.2f, 0), 0.092f, 0.07f, Palette.White);
                break;
            default:
                _p.Box(root, new Vector3(0, 0.25f, 0), new Vector3(0.5f), tint);
                break;
        }
    }

    private void Coin(in Matrix4x4 root, float time)
    {
        var spin = Matrix4x4.CreateRotationY(time * 2.6f);
        var y = 0.42f + 0.05f * MathF.Sin(time * 3.1f);
        var face = Matrix4x4.CreateRotationX(MathF.PI / 2f) * spin * Matrix4x4.CreateTranslation(0, y, 0) * root;
        _p.Cylinder(Matrix4x4.CreateScale(0.24f, 0.06f, 0.24f) * Matrix4x4.CreateTranslation(0, -0.03f, 0) * face, OnSand ? SandColours.Bronze : Palette.Gold);
        _p.Cylinder(Matrix4x4.CreateScale(0.16f, 0.075f, 0.16f) * Matrix4x4.CreateTranslation(0, -0.0375f, 0) * face, OnSand ? SandColours.BronzeLight : Palette.GoldLight);
    }

    private void Goal(in Matrix4x4 root, Color tint)
    {
        // The mouth opens against the goal's facing; the net runs back along it. It keeps clear of
        // its cell's sides: a goal stands in a notch of the pitch, whose side lines and corner arcs
        // end there and must show whole beside it.
        const float halfWidth = 0.36f, height = 0.62f, front = -0.3f, back = 0.32f, backHeight = 0.42f;
        const float post = 0.035f;
        _p.Post(root, new Vector3(-halfWidth, 0, front), post, height, tint);
        _p.Post(root, new Vector3(halfWidth, 0, front), post, height, tint);
        _p.Limb(root, new Vector3(-halfWidth, height, front), new Vector3(halfWidth, height, front), post, tint);
        var net = OnSand ? PitchMarkings.Rope : new Color(230, 234, 240, 255);
        _p.Limb(root, new Vector3(-halfWidth, height, front), new Vector3(-halfWidth, backHeight, back), 0.015f, net);
        _p.Limb(root, new Vector3(halfWidth, height, front), new Vector3(halfWidth, backHeight, back), 0.015f, net);
        _p.Limb(root, new Vector3(-halfWidth, backHeight, back), new Vector3(halfWidth, backHeight, back), 0.015f, net);
        _p.Limb(root, new Vector3(-halfWidth, 0, back), new Vector3(-halfWidth, backHeight, back), 0.015f, net, caps: false);
        _p.Limb(root, new Vector3(halfWidth, 0, back), new Vector3(halfWidth, backHeight, back), 0.015f, net, caps: false);
        // The mesh of the net: lines across the back, the roof and both sides.
        var lineColor = OnSand ? PitchMarkings.SandNet : new Color(240, 244, 250, 200);
        for (var i = 0; i <= 8; i++)
        {
            var x = -halfWidth + i * (2f * halfWidth / 8f);
            Line(root, new Vector3(x, 0, back), new Vector3(x, backHeight, back), lineColor);
            Line(root, new Vector3(x, height, front), new Vector3(x, backHeight, back), lineColor);
        }
        for (var j = 1; j <= 5; j++)
        {
            var k = j / 6f;
            Line(root, new Vector3(-halfWidth, backHeight * k, back), new Vector3(halfWidth, backHeight * k, back), lineColor);
            var roofY = height + (backHeight - height) * k;
            var roofZ = front + (back - front) * k;
            Line(root, new Vector3(-halfWidth, roofY, roofZ), new Vector3(halfWidth, roofY, roofZ), lineColor);
            for (var side = -1; side <= 1; side += 2)
            {
                var x = side * halfWidth;
                var z = front + (back - front) * k;
                var top = height + (backHeight - height) * k;
                Line(root, new Vector3(x, 0, z), new Vector3(x, top, z), lineColor);
                Line(root, new Vector3(x, top * k, front), new Vector3(x, backHeight * k, back), lineColor);
            }
        }
    }

    private static void Line(in Matrix4x4 root, Vector3 a, Vector3 b, Color color) =>
        Raylib.DrawLine3D(RaylibSpace.Point(Vector3.Transform(a, root)), RaylibSpace.Point(Vector3.Transform(b, root)), color);
}
