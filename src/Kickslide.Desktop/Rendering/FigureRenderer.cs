using System.Numerics;
using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// The figures in kit, built from primitives: the player, the kicker (enemy), the goalkeeper with
/// his big gloves and the referee. Feet at the origin, facing +z, about one cell tall. Each kind
/// has a shape of its own, not only a colour: the referee, the one to keep away from, is all in
/// black with the red card always raised above his head; the kicker wears a rival kit of red and
/// white stripes, white shorts and a headband.
/// </summary>
public sealed class FigureRenderer
{
    /// <summary>
    /// Equals Thigh + Shin (0.22 + 0.21), so a straight leg ends at y = 0; change one of the three
    /// alone and the feet float or sink.
    /// </summary>
    private const float HipY = 0.43f;
    private const float Thigh = 0.22f;
    private const float Shin = 0.21f;
    private const float ShoulderY = 0.72f;

    /// <summary>A little over life size for the board: figures must read on a phone-sized screen.</summary>
    public const float Scale = 1.15f;

    private readonly Painter _p;

    public FigureRenderer(Painter painter) => _p = painter;

    private readonly struct Kit
    {
        public Color Shirt { get; init; }
        public bool LongSleeves { get; init; }
        public Color Shorts { get; init; }
        public Color Socks { get; init; }
        public Color Skin { get; init; }
        public Color Hair { get; init; }
        public Color Hands { get; init; }
        public float HandSize { get; init; }
        public float Width { get; init; }
        public bool Mohawk { get; init; }
        public Color? Stripes { get; init; }
    }

    /// <summary>The referee's kit: near black, so it stands apart from every tint by lightness alone.</summary>
    public static readonly Color RefereeBlack = new(30, 30, 34, 255);

    public static bool IsFigure(string look) => look is "player" or "enemy" or "goalkeeper" or "referee";

    private static Kit KitOf(string look, Color tint) => look switch
    {
        "enemy" => new Kit
        {
            Shirt = tint, Stripes = Palette.White, Shorts = Palette.White, Socks = tint, Skin = Palette.SkinDark,
            Hair = Palette.HairBlack, Hands = Palette.SkinDark, HandSize = 0.075f, Width = 1.12f, Mohawk = true,
        },
        "goalkeeper" => new Kit
        {
            Shirt = tint, LongSleeves = true, Shorts = Palette.Dark, Socks = Palette.Dark, Skin = Palette.Skin,
            Hair = Palette.HairGinger, Hands = Palette.Glove, HandSize = 0.13f, Width = 1.06f,
        },
        "referee" => new Kit
        {
            Shirt = RefereeBlack, LongSleeves = true, Shorts = RefereeBlack, Socks = RefereeBlack, Skin = Palette.Skin,
            Hair = Palette.HairBlack, Hands = Palette.Skin, HandSize = 0.075f, Width = 1f,
        },
        _ => new Kit
        {
            Shirt = tint, Shorts = Palette.White, Socks = tint, Skin = Palette.Skin,
            Hair = Palette.HairBrown, Hands = Palette.Skin, HandSize = 0.075f, Width = 1f,
        },
    };

    /// <summary>
    /// The referee holds the red card up at all times, so his outline alone says what he does;
    /// sending the player off lifts it higher still.
    /// </summary>
    public static FigurePose RefereePose(FigurePose pose)
    {
        pose.ShowCard = true;
        pose.ArmRightPitch = MathF.Max(pose.ArmRightPitch, 2.55f);
        pose.ArmRightRoll = MathF.Min(pose.ArmRightRoll, 0.1f);
        return pose;
    }

    public void Draw(in Matrix4x4 root, string look, Color tint, FigurePose pose)
    {
        var kit = KitOf(look, tint);
        if (look == "referee") pose = RefereePose(pose);
        var body = Matrix4x4.CreateRotationY(pose.Turn) * Matrix4x4.CreateTranslation(0, pose.Bob, 0) * Matrix4x4.CreateScale(Scale) * root;

        Leg(body, -1, pose.LegLeft, pose.KneeLeft, kit);
        Leg(body, +1, pose.LegRight, pose.KneeRight, kit);
        _p.Box(body, new Vector3(0, HipY + 0.03f, 0), new Vector3(0.27f * kit.Width, 0.14f, 0.17f), kit.Shorts);

        var torso = Matrix4x4.CreateTranslation(0, -HipY, 0) * Matrix4x4.CreateRotationX(pose.Lean) *
                    Matrix4x4.CreateRotationY(pose.Twist) * Matrix4x4.CreateTranslation(0, HipY, 0) * body;
        _p.Box(torso, new Vector3(0, 0.58f, 0), new Vector3(0.27f * kit.Width, 0.26f, 0.165f), kit.Shirt);
        _p.Ball(torso, new Vector3(0, 0.685f, 0), new Vector3(0.33f * kit.Width, 0.12f, 0.175f), kit.Shirt);
        if (look == "referee") _p.Box(torso, new Vector3(0, 0.735f, 0.02f), new Vector3(0.12f, 0.03f, 0.15f), Palette.White);
        if (kit.Stripes is { } stripe)
            for (var side = -1; side <= 1; side += 2)
                _p.Box(torso, new Vector3(side * 0.06f * kit.Width, 0.6f, 0), new Vector3(0.045f, 0.3f, 0.175f), stripe);

        Arm(torso, -1, pose.ArmLeftPitch, pose.ArmLeftRoll, kit, card: false);
        Arm(torso, +1, pose.ArmRightPitch, pose.ArmRightRoll, kit, card: pose.ShowCard);

        _p.Post(torso, new Vector3(0, 0.73f, 0), 0.045f, 0.07f, kit.Skin);
        var head = Matrix4x4.CreateTranslation(0, -0.79f, 0) * Matrix4x4.CreateRotationX(pose.HeadPitch) *
                   Matrix4x4.CreateTranslation(0, 0.79f, 0) * torso;
        _p.Ball(head, new Vector3(0, 0.88f, 0), new Vector3(0.23f, 0.235f, 0.23f), kit.Skin);
        _p.Ball(head, new Vector3(0, 0.925f, -0.012f), new Vector3(0.245f, 0.165f, 0.245f), kit.Hair);
        if (kit.Mohawk)
        {
            _p.Box(head, new Vector3(0, 1.0f, -0.01f), new Vector3(0.05f, 0.07f, 0.22f), kit.Hair);
            // A band round the head, not a slab: from above only its rim shows past the hair.
            _p.Cylinder(Matrix4x4.CreateScale(0.119f, 0.036f, 0.119f) * Matrix4x4.CreateTranslation(0, 0.893f, -0.005f) * head, Palette.White);
        }
        _p.Ball(head, new Vector3(-0.045f, 0.89f, 0.105f), new Vector3(0.03f), Palette.Dark);
        _p.Ball(head, new Vector3(0.045f, 0.89f, 0.105f), new Vector3(0.03f), Palette.Dark);
    }

    /// <summary>
    /// The kicker sends every ball on the way he faces, and his face alone is too small to read that
    /// at a glance: an arrow lies on the turf in front of him, pointing that way. Drawn in the
    /// figure's own frame (feet at the origin, facing +z), so it turns with him.
    /// </summary>
    public static readonly Color ArrowInk = new(255, 208, 60, 255);

    public void FacingArrow(in Matrix4x4 root)
    {
        const float y = 0.012f, thick = 0.018f;
        // Yellow, not white: the pitch's own lines are white.
        var ink = ArrowInk;
        // Long enough to show past his body when he faces away from the camera (his body hides
        // about two thirds of a cell of turf behind him), reaching into the cell where the ball he
        // kicks is set down.
        _p.Box(root, new Vector3(0, y, 0.72f), new Vector3(0.11f, thick, 0.8f), ink);
        // The head: two bars from the tip at z 1.3 back and out, each about 37° off the shaft.
        foreach (var side in new[] { -1f, 1f })
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * -0.6435f);
            _p.Box(root, new Vector3(side * 0.1f, y, 1.17f), new Vector3(0.11f, thick, 0.32f), turn, ink);
        }
    }

    private static Vector3 LegDirection(float pitch) => new(0, -MathF.Cos(pitch), MathF.Sin(pitch));

    private void Leg(in Matrix4x4 body, int side, float pitch, float knee, in Kit kit)
    {
        var hip = new Vector3(side * 0.08f * kit.Width, HipY, 0);
        var kneeAt = hip + LegDirection(pitch) * Thigh;
        // Subtracting the knee folds the shin backward for a positive bend: pitch 0 with knee π/2
        // gives the direction (0, 0, -1).
        var foot = kneeAt + LegDirection(pitch - knee) * Shin;
        _p.Limb(body, hip, kneeAt, 0.052f, kit.Skin);
        _p.Limb(body, kneeAt, foot, 0.049f, kit.Socks);
        // A quarter turn on from the shin is where the toes point. The boot's box takes the
        // negated angle because a positive turn about x tips +z downward.
        var toe = LegDirection(pitch - knee + MathF.PI / 2f);
        _p.Box(body, foot + toe * 0.035f - new Vector3(0, 0.005f, 0), new Vector3(0.085f, 0.055f, 0.15f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -(pitch - knee)), Palette.Boot);
    }

    /// <summary>
    /// The result has unit length for all angles, so the offsets in Arm are true distances. A roll
    /// of π/2 points straight sideways whatever the pitch, as cos(roll) cancels the other two
    /// parts.
    /// </summary>
    private static Vector3 ArmDirection(int side, float pitch, float roll) =>
        new(side * MathF.Sin(roll), -MathF.Cos(roll) * MathF.Cos(pitch), MathF.Cos(roll) * MathF.Sin(pitch));

    private void Arm(in Matrix4x4 torso, int side, float pitch, float roll, in Kit kit, bool card)
    {
        var shoulder = new Vector3(side * 0.175f * kit.Width, ShoulderY, 0);
        var dir = ArmDirection(side, pitch, roll);
        var elbow = shoulder + dir * 0.14f;
        var hand = shoulder + dir * 0.28f;
        _p.Limb(torso, shoulder, elbow, 0.045f, kit.Shirt);
        _p.Limb(torso, elbow, hand, 0.04f, kit.LongSleeves ? kit.Shirt : kit.Skin, caps: false);
        _p.Ball(torso, hand, new Vector3(kit.HandSize), kit.Hands);
        if (!card) return;
        // The card shows its face to the stage camera whichever way the referee turns: held edge on
        // to a camera looking down, it would be a red sliver.
        var at = Vector3.Transform(hand + dir * 0.13f, torso);
        var size = new Vector3(0.17f, 0.24f, 0.025f) * Scale;
        _p.Box(Matrix4x4.CreateTranslation(at), Vector3.Zero, size, CardFacing, Palette.Card);
    }

    /// <summary>Turns the card's face (its thin axis) toward where the stage camera looks from.</summary>
    private static readonly Quaternion CardFacing = Engine.MathUtil.FromToRotation(Vector3.UnitZ, -Kickslide.Desktop.Stage.StageFraming.Forward);
}
