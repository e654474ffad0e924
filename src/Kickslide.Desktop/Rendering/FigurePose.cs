namespace Kickslide.Desktop.Rendering;

/// <summary>
/// Joint angles of a figure at one moment, in radians. Leg and arm pitch are positive forward
/// (an arm at π points straight up); roll is positive away from the body.
/// </summary>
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
