using Engine.Input;
using Raylib_cs;

namespace Kickslide.Desktop.Input;

/// <summary>
/// Mouse, touch screen and keyboard read from Raylib once per frame. Positions are in pixels with
/// y up (Raylib's y runs down). Touches are reported only while Raylib counts any: on a desktop
/// it maps the mouse onto touch 0, and using both would count each drag twice. Key presses come
/// from the window's queue of presses, not from comparing the key's state between two frames: a
/// tap that goes down and up between two polls leaves the key up in both, yet it was pressed.
/// </summary>
public sealed class RaylibInput : ITouchSource, IPointerSource, IKeyboardSource
{
    private const int MaxTouches = 10;
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly Touch[] _previous = new Touch[MaxTouches];
    private int _count;
    private int _previousCount;

    // Raylib key codes run below 400; one flag per code, and the codes set this frame to clear them again.
    private readonly bool[] _pressed = new bool[512];
    private readonly int[] _pressedCodes = new int[64];
    private int _pressedCount;

    public Vec2 PointerPosition { get; private set; }
    public bool PrimaryWentDown { get; private set; }
    public bool PrimaryWentUp { get; private set; }
    public bool PrimaryHeld { get; private set; }
    public int TouchCount => _count;

    public Touch GetTouch(int index) =>
        index >= 0 && index < _count ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Poll()
    {
        var height = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        PointerPosition = new Vec2(m.X, height - m.Y);
        PrimaryWentDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        PrimaryWentUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
        PrimaryHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        PollTouches(height);
        PollKeys();
    }

    private void PollKeys()
    {
        for (var i = 0; i < _pressedCount; i++) _pressed[_pressedCodes[i]] = false;
        _pressedCount = 0;
        // The queue holds every press since the last poll and answers 0 once it is empty.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code < 0 || code >= _pressed.Length || _pressed[code] || _pressedCount == _pressedCodes.Length) continue;
            _pressed[code] = true;
            _pressedCodes[_pressedCount++] = code;
        }
    }

    private void PollTouches(int height)
    {
        Array.Copy(_touches, _previous, _count);
        _previousCount = _count;
        _count = 0;
        // Fingers that were down and are gone end this frame, at their last position.
        var raw = Math.Min(MaxTouches, Raylib.GetTouchPointCount());
        for (var i = 0; i < raw && _count < MaxTouches; i++)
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
            _touches[_count++] = new Touch(id, pos, phase);
        }
        for (var j = 0; j < _previousCount && _count < MaxTouches; j++)
        {
            var old = _previous[j];
            if (old.Phase is TouchPhase.Ended or TouchPhase.Canceled || Contains(old.FingerId)) continue;
            _touches[_count++] = old with { Phase = TouchPhase.Ended };
        }
    }

    private bool Contains(int fingerId)
    {
        for (var i = 0; i < _count; i++)
            if (_touches[i].FingerId == fingerId) return true;
        return false;
    }

    public bool WasPressed(Key key)
    {
        var code = (int)Map(key);
        return code > 0 && code < _pressed.Length && _pressed[code];
    }

    public bool IsDown(Key key) => Raylib.IsKeyDown(Map(key));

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
        _ => KeyboardKey.Null,
    };
}
