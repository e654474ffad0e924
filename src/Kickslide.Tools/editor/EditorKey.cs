namespace Kickslide.Editor;

/// <summary>The keys the editor acts on, whatever device or window library they come from.</summary>
public enum EditorKey
{
    Escape,
    Enter,
    Backspace,
    Period,
    LeftBracket,
    RightBracket,
    Minus,
    Equal,
    C,
    D,
    E,
    L,
    P,
    Q,
    R,
    S,
    V,
    Y,
    Z,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
}
