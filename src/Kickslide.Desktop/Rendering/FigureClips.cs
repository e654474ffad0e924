/*
 * Turns a state name and the seconds spent in it into a FigurePose. Evaluate starts from the rest
 * pose and hands it by reference to one clip, which overwrites only the joints it moves. The
 * looping clips are sines of the raw time, while the one-shot clips clamp time to a 0 to 1
 * progress and so hold their last pose once it runs out. No state is kept between calls, so any
 * moment can be evaluated in any order.
 */
using Engine;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// The procedural animation clips of the kit figures: pure functions of the animator's state and
/// the seconds spent in it. One-shot clips end in the rest pose so the hand-over to idle or run
/// does not jump.
/// </summary>
public static class FigureClips
{
    /// <summary>
    /// All in seconds. A Period divides the time inside a sine, and a Length divides it into
    /// clamped progress, so changing one changes the clip's speed as well as the value Configure
    /// reports.
    /// </summary>
    public const float IdlePeriod = 2.2f;
    public const float RunPeriod = 0.55f;
    public const float KickLength = 0.45f;
    public const float KillLength = 1.2f;
    public const float VictoryPeriod = 0.8f;
    public const float DancePeriod = 1.2f;
    public const float DefeatLength = 0.7f;
    public const float CatchLength = 0.25f;

    private const float Tau = MathF.PI * 2f;

    public static readonly string[] States = { "idle", "run", "kick", "kill", "victory", "dance", "defeat", "catch" };

    public static float Length(string state) => state switch
    {
        "idle" => IdlePeriod,
        "run" => RunPeriod,
        "kick" => KickLength,
        "kill" => KillLength,
        "victory" => VictoryPeriod,
        "dance" => DancePeriod,
        "defeat" => DefeatLength,
        "catch" => CatchLength,
        _ => 1f,
    };

    /// <summary>Gives an animator the lengths of these clips (one-shot states end after them).</summary>
    public static void Configure(Animator animator)
    {
        // Only names listed in States reach the animator, so a new clip needs an entry there, in
        // Length and in Evaluate's switch. A name missing from the switch plays as idle.
        foreach (var s in States) animator.SetClipLength(s, Length(s));
    }

    public static FigurePose Evaluate(string state, float time)
    {
        var pose = Rest();
        switch (state)
        {
            case "run": Run(ref pose, time); break;
            case "kick": Kick(ref pose, time); break;
            case "kill": Card(ref pose, time); break;
            case "victory": Victory(ref pose, time); break;
            case "dance": Dance(ref pose, time); break;
            case "defeat": Defeat(ref pose, time); break;
            case "catch": Catch(ref pose, time); break;
            default: Idle(ref pose, time); break;
        }
        return pose;
    }

    /// <summary>
    /// Joints not named here are zero and the card is hidden. Kick and Card begin and end their arm
    /// rolls on this same 0.12, so a change here must be made in their keys too.
    /// </summary>
    private static FigurePose Rest() => new() { ArmLeftRoll = 0.12f, ArmRightRoll = 0.12f };

    private static void Idle(ref FigurePose p, float t)
    {
        // The sine is zero at time 0, so idle begins exactly in the rest pose.
        var b = MathF.Sin(Tau * t / IdlePeriod);
        p.Bob = 0.006f * b;
        p.ArmLeftRoll = p.ArmRightRoll = 0.12f + 0.03f * b;
        p.ArmLeftPitch = p.ArmRightPitch = 0.03f * b;
        p.HeadPitch = 0.03f * b;
    }

    private static void Run(ref FigurePose p, float t)
    {
        var s = MathF.Sin(Tau * t / RunPeriod);
        p.LegLeft = 0.75f * s;
        p.LegRight = -0.75f * s;
        // A knee bends only while its own leg swings back. At s = -1 the left leg is at -0.75 and
        // its knee at 1.05, while the right knee keeps its minimum of 0.15.
        p.KneeLeft = 0.15f + 0.9f * MathF.Max(0f, -s);
        p.KneeRight = 0.15f + 0.9f * MathF.Max(0f, s);
        p.ArmLeftPitch = -0.75f * s;
        p.ArmRightPitch = 0.75f * s;
        p.ArmLeftRoll = p.ArmRightRoll = 0.18f;
        p.Lean = 0.2f;
        p.Bob = 0.035f * MathF.Abs(s);
    }

    private static void Kick(ref FigurePose p, float t)
    {
        var u = MathUtil.Clamp01(t / KickLength);
        // Wind back, strike through, settle: keys at 0, 0.35, 0.62, 1.
        p.LegRight = Keys(u, 0f, 0f, 0.35f, -0.95f, 0.62f, 1.35f, 1f, 0f);
        // Shares the thigh's key times, so the knee is folded at the wind-back and almost straight
        // when the leg is furthest forward, at u = 0.62 or about 0.28 s.
        p.KneeRight = Keys(u, 0f, 0f, 0.35f, 1.1f, 0.62f, 0.05f, 1f, 0f);
        p.LegLeft = Keys(u, 0f, 0f, 0.5f, -0.15f, 1f, 0f);
        p.ArmLeftRoll = p.ArmRightRoll = Keys(u, 0f, 0.12f, 0.5f, 0.75f, 1f, 0.12f);
        p.ArmLeftPitch = Keys(u, 0f, 0f, 0.6f, 0.6f, 1f, 0f);
        p.Lean = Keys(u, 0f, 0f, 0.35f, 0.12f, 0.65f, -0.12f, 1f, 0f);
    }

    private static void Card(ref FigurePose p, float t)
    {
        var u = MathUtil.Clamp01(t / KillLength);
        // The arm is up from 0.216 s to 0.96 s. RefereePose keeps the larger of this pitch and
        // 2.55, so 2.95 still reads as a lift on the referee.
        p.ArmRightPitch = Keys(u, 0f, 0f, 0.18f, 2.95f, 0.8f, 2.95f, 1f, 0f);
        p.ArmRightRoll = Keys(u, 0f, 0.12f, 0.18f, 0.05f, 0.8f, 0.05f, 1f, 0.12f);
        p.ArmLeftRoll = Keys(u, 0f, 0.12f, 0.2f, 0.35f, 0.8f, 0.35f, 1f, 0.12f);
        p.Lean = Keys(u, 0f, 0f, 0.2f, -0.08f, 0.8f, -0.08f, 1f, 0f);
        p.ShowCard = u > 0.1f && u < 0.9f;
    }

    private static void Victory(ref FigurePose p, float t)
    {
        var s = MathF.Sin(Tau * t / VictoryPeriod);
        // Only the positive half of the sine lifts the figure: 0.4 s in the air, then 0.4 s on the
        // ground while the arms keep swinging.
        var air = MathF.Max(0f, s);
        p.Bob = 0.2f * air;
        p.KneeLeft = p.KneeRight = 0.6f * air;
        p.LegLeft = p.LegRight = 0.25f * air;
        p.ArmLeftPitch = p.ArmRightPitch = 2.75f + 0.2f * s;
        p.ArmLeftRoll = p.ArmRightRoll = 0.35f;
        p.HeadPitch = -0.15f;
    }

    private static void Dance(ref FigurePose p, float t)
    {
        var a = Tau * t / DancePeriod;
        var s = MathF.Sin(a);
        // Half the rate of the other joints, so the whole dance repeats after two periods (2.4 s).
        // Wrapping the time at DancePeriod would make the turn reverse abruptly.
        p.Turn = 0.45f * MathF.Sin(a * 0.5f);
        p.Twist = 0.25f * s;
        p.Bob = 0.05f * MathF.Abs(MathF.Sin(a * 2f));
        p.ArmLeftPitch = 1.7f + 1.2f * s;
        p.ArmRightPitch = 1.7f - 1.2f * s;
        p.ArmLeftRoll = p.ArmRightRoll = 0.55f;
        p.LegLeft = 0.35f * s;
        p.LegRight = -0.35f * s;
        p.KneeLeft = 0.3f * MathF.Max(0, s);
        p.KneeRight = 0.3f * MathF.Max(0, -s);
    }

    private static void Defeat(ref FigurePose p, float t)
    {
        var u = MathUtil.Clamp01(t / DefeatLength);
        var e = u * u * (3f - 2f * u);
        // Uses the unclamped time, so the lean keeps swaying after the slump has finished and
        // every other joint is still.
        var sob = t > DefeatLength ? 0.012f * MathF.Sin(Tau * t / 1.6f) : 0f;
        p.HeadPitch = 0.6f * e;
        p.Lean = 0.3f * e + sob;
        p.KneeLeft = p.KneeRight = 0.3f * e;
        p.LegLeft = p.LegRight = 0.12f * e;
        p.Bob = -0.04f * e;
        p.ArmLeftPitch = p.ArmRightPitch = 0.35f * e;
        p.ArmLeftRoll = p.ArmRightRoll = 0.06f;
    }

    /// <summary>
    /// Both gloves go out to meet the ball and close round it in front of the chest, knees bent:
    /// the keeper then holds that pose (the ball in his hands) until the board is put back.
    /// </summary>
    private static void Catch(ref FigurePose p, float t)
    {
        var u = MathUtil.Clamp01(t / CatchLength);
        // Smoothstep: zero speed at both ends, so the arms neither start nor stop with a jerk.
        var e = u * u * (3f - 2f * u);
        p.ArmLeftPitch = p.ArmRightPitch = 1.35f * e;
        p.ArmLeftRoll = p.ArmRightRoll = 0.12f - 0.1f * e;
        p.Lean = 0.22f * e;
        p.KneeLeft = p.KneeRight = 0.35f * e;
        p.LegLeft = p.LegRight = 0.18f * e;
        p.Bob = -0.05f * e;
        p.HeadPitch = 0.15f * e;
    }

    /// <summary>Piecewise smooth interpolation through (u, value) pairs given flat: u0, v0, u1, v1 …</summary>
    private static float Keys(float u, params ReadOnlySpan<float> keys)
    {
        // Key times must ascend. Outside their range the first or last value holds.
        if (u <= keys[0]) return keys[1];
        for (var i = 2; i < keys.Length; i += 2)
        {
            if (u > keys[i]) continue;
            // For the kick's right leg at u = 0.485, between keys 0.35 and 0.62, k is 0.5. Easing
            // leaves it at 0.5, giving -0.95 + 2.3 * 0.5 = 0.2.
            var k = (u - keys[i - 2]) / Math.Max(1e-6f, keys[i] - keys[i - 2]);
            // Easing each span separately brings the joint to a momentary stop at every key.
            k = k * k * (3f - 2f * k);
            return keys[i - 1] + (keys[i + 1] - keys[i - 1]) * k;
        }
        return keys[^1];
    }
}
