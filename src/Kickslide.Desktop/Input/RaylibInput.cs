using Engine.Input;
using Raylib_cs;

namespace Kickslide.Desktop.Input;

/// <summary>
/// Mouse (both buttons and the wheel), touch screen, keyboard (presses, held keys, repeats, typed
/// text) read from Raylib once per loop iteration, and shown to the
/// world once per step. Positions are in pixels with y up (Raylib's y runs down). Touches are
/// reported only while Raylib counts any: on a desktop it maps the mouse onto touch 0, and using
/// both would count each drag twice. Key presses come from the window's queue of presses, not from
/// comparing the key's state between two polls: a tap that goes down and up between two polls
/// leaves the key up in both, yet it was pressed.
///
/// What a step sees is handed on by <see cref="SteppedReadings"/>: every press, release and key
/// reaches exactly one step, also when a loop iteration runs none or several.
/// </summary>
public sealed class RaylibInput : ITouchSource, IPointerSource, IKeyboardSource, IClipboard
{
    private const int MaxTouches = InputReading.MaxTouches;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly SteppedReadings _readings = new();
    private readonly InputReading _poll = new();
    private readonly Touch[] _previous = new Touch[MaxTouches];
    private int _previousCount;

    private InputReading Visible => _readings.Visible;

    /// <summary>
    /// F11 or Alt+Enter was pressed in the last poll: the window's own fullscreen key. Enter held
    /// with Alt is the window's, so it never also reaches the game as a press of Enter.
    /// </summary>
    public bool FullscreenToggled => _poll.FullscreenToggled;

    public Vec2 PointerPosition => Visible.Pointer;
    public bool PrimaryWentDown => Visible.Down;
    public bool PrimaryWentUp => Visible.Up;
    public bool PrimaryHeld => Visible.Held;
    public bool SecondaryWentDown => Visible.SecondaryDown;
    public bool SecondaryWentUp => Visible.SecondaryUp;
    public bool SecondaryHeld => Visible.SecondaryHeld;
    public float WheelMove => Visible.Wheel;
    public int TouchCount => Visible.TouchCount;

    public Touch GetTouch(int index) =>
        index >= 0 && index < Visible.TouchCount ? Visible.Touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Reads the devices; once per loop iteration, after the window has taken its events.</summary>
    public void Poll()
    {
        var height = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        var r = _poll;
        r.Poll++;
        r.Pointer = new Vec2(m.X, height - m.Y);
        r.Down = Raylib.IsMouseButtonPressed(MouseButton.Left);
        r.Up = Raylib.IsMouseButtonReleased(MouseButton.Left);
        r.Held = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click quicker than a poll leaves the button up at both polls: the window's own
        // events still saw it go down and up, and that is a press and a release of this poll.
        var (presses, releases) = MouseButtonEvents.Take();
        if (presses > 0) r.Down = true;
        if (releases > 0) r.Up = true;
        r.SecondaryDown = Raylib.IsMouseButtonPressed(MouseButton.Right);
        r.SecondaryUp = Raylib.IsMouseButtonReleased(MouseButton.Right);
        r.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        r.Wheel = Raylib.GetMouseWheelMove();
        PollTouches(r, height);
        PollKeys(r);
        _readings.Keep(r);
    }

    /// <summary>Shows the next world step what it is to see; once before every step.</summary>
    public void NextStep() => _readings.NextStep();

    private static void PollKeys(InputReading r)
    {
        r.KeyCount = 0;
        r.FullscreenToggled = false;
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // The queue holds every press since the last poll and answers 0 once it is empty.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (IsFullscreenKey(code, alt)) r.FullscreenToggled = true;
            else r.AddKey(code);
        }
        // Typed text has a queue of its own (characters, after the keyboard layout).
        r.CharCount = 0;
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            r.AddChar(c);
        r.HeldKeys = r.RepeatedKeys = 0;
        foreach (var key in AllKeys)
        {
            var mapped = Map(key);
            if (mapped == KeyboardKey.Null) continue;
            if (Raylib.IsKeyDown(mapped)) r.HeldKeys |= InputReading.Bit(key);
            if (Raylib.IsKeyPressedRepeat(mapped)) r.RepeatedKeys |= InputReading.Bit(key);
        }
    }

    public static bool IsFullscreenKey(int code, bool altHeld) =>
        code == (int)KeyboardKey.F11 || (altHeld && code is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter);

    private void PollTouches(InputReading r, int height)
    {
        r.TouchCount = 0;
        // Fingers that were down and are gone end this poll, at their last position.
        var raw = Math.Min(MaxTouches, Raylib.GetTouchPointCount());
        for (var i = 0; i < raw && r.TouchCount < MaxTouches; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var pos = new Vec2(p.X, height - p.Y);
            var phase = TouchPhase.Began;
            for (var j = 0; j < _previousCount; j++)
            {
                if (_previous[j].FingerId != id || _previous[j].Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                phase = _previous[j].Position == pos ? TouchPhase.Stationary : TouchPhase.Moved;
                break;
            }
            r.Touches[r.TouchCount++] = new Touch(id, pos, phase);
        }
        for (var j = 0; j < _previousCount && r.TouchCount < MaxTouches; j++)
        {
            var old = _previous[j];
            if (old.Phase is TouchPhase.Ended or TouchPhase.Canceled || r.HasFinger(old.FingerId)) continue;
            r.Touches[r.TouchCount++] = old with { Phase = TouchPhase.Ended };
        }
        Array.Copy(r.Touches, _previous, r.TouchCount);
        _previousCount = r.TouchCount;
    }

    public bool WasPressed(Key key)
    {
        var code = (int)Map(key);
        return code > 0 && Visible.HasKey(code);
    }

    public bool IsDown(Key key) => (Visible.HeldKeys & InputReading.Bit(key)) != 0;

    public bool WasRepeated(Key key) => (Visible.RepeatedKeys & InputReading.Bit(key)) != 0;

    public string TypedText
    {
        get
        {
            var r = Visible;
            if (r.CharCount == 0) return "";
            var sb = new System.Text.StringBuilder(r.CharCount);
            for (var i = 0; i < r.CharCount; i++) sb.Append(char.ConvertFromUtf32(r.Chars[i]));
            return sb.ToString();
        }
    }

    /// <summary>The system clipboard (needs the window open).</summary>
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value);
    }

    private static KeyboardKey Map(Key key) => key switch
    {
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.W => KeyboardKey.W,
        Key.A => KeyboardKey.A,
        Key.S => KeyboardKey.S,
        Key.D => KeyboardKey.D,
        Key.Z => KeyboardKey.Z,
        Key.R => KeyboardKey.R,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Space => KeyboardKey.Space,
        Key.F1 => KeyboardKey.F1,
        Key.H => KeyboardKey.H,
        Key.C => KeyboardKey.C,
        Key.E => KeyboardKey.E,
        Key.L => KeyboardKey.L,
        Key.P => KeyboardKey.P,
        Key.Q => KeyboardKey.Q,
        Key.V => KeyboardKey.V,
        Key.Y => KeyboardKey.Y,
        Key.Period => KeyboardKey.Period,
        Key.LeftBracket => KeyboardKey.LeftBracket,
        Key.RightBracket => KeyboardKey.RightBracket,
        Key.Minus => KeyboardKey.Minus,
        Key.Equal => KeyboardKey.Equal,
        Key.KeypadEnter => KeyboardKey.KpEnter,
        >= Key.Digit1 and <= Key.Digit9 => KeyboardKey.One + (key - Key.Digit1),
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.Tab => KeyboardKey.Tab,
        Key.O => KeyboardKey.O,
        _ => KeyboardKey.Null,
    };
}
