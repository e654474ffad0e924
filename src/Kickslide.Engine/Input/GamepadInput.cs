namespace Engine.Input;

/// <summary>
/// The gamepad as a frame sees it: which controls went down in this frame. A tilt of the left
/// stick counts as a press of the D-pad toward it, once per tilt: it must come back near the
/// centre before it presses again, so a stick held over does not swipe every frame. A pad plugged
/// in shows no press for what was held as it arrived, and one pulled out presses nothing more.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>How far the stick must lean (of its full travel) to press, and how near the centre it must come back to press again.</summary>
    public const float StickPress = 0.6f;
    public const float StickRelease = 0.3f;

    private static readonly int Count = Enum.GetValues<PadButton>().Length;

    private readonly bool[] _held = new bool[Count];
    private readonly bool[] _pressed = new bool[Count];
    private bool _wasConnected;
    private bool _stickArmed = true;

    /// <summary>The device read each frame; none until the platform installs one.</summary>
    public IGamepadSource? Device { get; set; }

    public bool IsConnected { get; private set; }

    /// <summary>Changes of <see cref="IsConnected"/> so far; captions that name the pad's buttons follow it.</summary>
    public int ConnectionVersion { get; private set; }

    public bool WasPressed(PadButton button) => _pressed[(int)button];

    /// <summary>Reads the device for a new frame; the world calls it before its input hooks.</summary>
    public void Advance()
    {
        Array.Clear(_pressed);
        var device = Device;
        var connected = device?.IsConnected == true;
        if (connected != IsConnected)
        {
            IsConnected = connected;
            ConnectionVersion++;
        }
        if (!connected)
        {
            Array.Clear(_held);
            _wasConnected = false;
            _stickArmed = true;
            return;
        }
        var fresh = !_wasConnected;
        _wasConnected = true;
        for (var i = 0; i < Count; i++)
        {
            var down = device!.IsDown((PadButton)i);
            if (down && !_held[i] && !fresh) _pressed[i] = true;
            _held[i] = down;
        }
        ReadStick(device!.LeftStick, fresh);
    }

    private void ReadStick(Vec2 stick, bool fresh)
    {
        var x = float.IsFinite(stick.X) ? stick.X : 0f;
        var y = float.IsFinite(stick.Y) ? stick.Y : 0f;
        var lean = Math.Max(Math.Abs(x), Math.Abs(y));
        if (lean < StickRelease)
        {
            _stickArmed = true;
            return;
        }
        if (lean < StickPress || !_stickArmed) return;
        _stickArmed = false;
        if (fresh) return;
        var toward = Math.Abs(x) >= Math.Abs(y) ? (x > 0 ? PadButton.Right : PadButton.Left) : (y > 0 ? PadButton.Up : PadButton.Down);
        _pressed[(int)toward] = true;
    }
}
