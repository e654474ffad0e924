namespace Engine.Input;

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    Z,
    R,
    Backspace,
    Enter,
    Escape,
    Space,
    F1,
    H,
}
