namespace Engine.Input;

/// <summary>
/// The gamepad's controls the game listens to, named after their place on the pad (A is the
/// bottom face button whatever the maker prints on it). Up, Down, Left and Right are the D-pad.
/// </summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    X,
    Y,
    Start,
}
