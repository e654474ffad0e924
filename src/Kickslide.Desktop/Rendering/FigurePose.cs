namespace Kickslide.Desktop.Rendering;

/// <summary>
/// Joint angles of a figure at one moment, in radians. Leg and arm pitch are positive forward
/// (an arm at π points straight up); roll is positive away from the body.
/// </summary>
// A plain value the clips write and the renderer blends joint by joint; fields keep it copyable and cheap.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "Plain mutable value of joint angles")]
public struct FigurePose
{
    public float Bob;
    public float Lean;
    public float Twist;
    public float Turn;
    public float HeadPitch;
    public float LegLeft, LegRight;
    public float KneeLeft, KneeRight;
    public float ArmLeftPitch, ArmRightPitch;
    public float ArmLeftRoll, ArmRightRoll;
    public bool ShowCard;
}
