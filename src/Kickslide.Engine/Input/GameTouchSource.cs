namespace Engine.Input;

/// <summary>
/// The touch screen as the game sees it, rebuilt at the start of every frame: the one source every
/// swipe comes through, whoever makes it. A real touch screen is passed through. Without one, a
/// finger is made up from the primary mouse button's drag, or from a drag handed in by code. A
/// press of an arrow key or WASD, and a swipe handed in by code (a script line, a tool's replay, a
/// test), is a stroke: a whole gesture delivered in the frame it is read, beside the touches. A
/// press that starts on an interactive element is a click for the interface and is hidden for as
/// long as it lasts, and while something covers the whole game (the splash, an ad) nothing is let
/// through at all, strokes included; nor while a panel or window holds the keyboard focus (the open
/// settings panel takes the swipes meant for the board under it).
/// </summary>
public sealed class GameTouchSource : ITouchSource, IFrameHook, IDisposable
{
    /// <summary>Length in pixels of the stroke a key press or a scripted swipe stands for: far above any swipe threshold.</summary>
    public const float StrokeLength = 1000f;

    /// <summary>Finger ids of the made-up finger: the mouse, and drags handed in by code.</summary>
    public const int MouseFinger = -1;
    public const int DragFinger = -2;

    // Gestures one frame takes, or code can queue before it; more are mashing and are dropped.
    private const int MaxStrokes = 4;
    private const int MaxPendingDrags = 4;

    private readonly World _world;
    private readonly List<Touch> _touches = new(10);
    private readonly List<Vec2> _strokes = new(MaxStrokes);
    private readonly Queue<Vec2> _pendingStrokes = new();
    private readonly Queue<(Vec2 From, Vec2 To)> _drags = new();
    private Finger _finger;
    private Vec2 _fingerPosition;
    private Vec2 _dragEnd;
    private Vec2? _waitingPress;
    private bool _pointerHidden;
    private int? _hiddenTouch;
    private bool _disposed;

    public GameTouchSource(World world)
    {
        _world = world;
        world.AddInputHook(this);
    }

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) =>
        index >= 0 && index < _touches.Count ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public int StrokeCount => _strokes.Count;

    public Vec2 GetStroke(int index) =>
        index >= 0 && index < _strokes.Count ? _strokes[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>A whole gesture of <paramref name="delta"/> pixels (x right, y up), delivered in the next frame.</summary>
    public void Stroke(Vec2 delta)
    {
        if (_pendingStrokes.Count < MaxStrokes) _pendingStrokes.Enqueue(delta);
    }

    /// <summary>
    /// A stroke of <see cref="StrokeLength"/> pixels toward <paramref name="direction"/> on the screen
    /// (x right, y up), as a key press makes.
    /// </summary>
    public void StrokeToward(Vec2 direction) =>
        Stroke(direction == Vec2.Zero ? direction : Vec2.Normalize(direction) * StrokeLength);

    /// <summary>
    /// A finger that goes down at <paramref name="from"/> in the next free frame and comes up at
    /// <paramref name="to"/> in the frame after, as a quick drag of the mouse would.
    /// </summary>
    public void Drag(Vec2 from, Vec2 to)
    {
        if (_drags.Count < MaxPendingDrags) _drags.Enqueue((from, to));
    }

    public void OnFrame(float deltaTime)
    {
        _touches.Clear();
        _strokes.Clear();
        if (_disposed) return;
        var input = _world.Input;
        // Under the splash or an ad (which suspends the game) nothing gets through, and what was
        // under way when the cover came up is dropped rather than finished once it has gone.
        if (_world.Suspended || input.PointerCapture is { } capture && (capture.IsGameCovered || capture.TakesSwipes))
        {
            Drop(input);
            return;
        }
        while (_pendingStrokes.Count > 0) _strokes.Add(_pendingStrokes.Dequeue());
        ReadKeys(input.Keyboard);
        ReadPad(input.Gamepad);
        if (input.Touch.TouchCount > 0) PassTouches(input.Touch, input.PointerCapture);
        else MakeFinger(input.Pointer, input.PointerCapture);
    }

    private void Drop(PlatformInput input)
    {
        _pendingStrokes.Clear();
        _drags.Clear();
        _finger = Finger.None;
        _waitingPress = null;
        _pointerHidden = input.Pointer.PrimaryHeld || input.Pointer.PrimaryWentDown;
        _hiddenTouch = input.Touch.TouchCount > 0 ? input.Touch.GetTouch(0).FingerId : null;
    }

    private void ReadKeys(IKeyboardSource keys)
    {
        if (keys.WasPressed(Key.Up) || keys.WasPressed(Key.W)) AddStroke(new Vec2(0, StrokeLength));
        if (keys.WasPressed(Key.Down) || keys.WasPressed(Key.S)) AddStroke(new Vec2(0, -StrokeLength));
        if (keys.WasPressed(Key.Left) || keys.WasPressed(Key.A)) AddStroke(new Vec2(-StrokeLength, 0));
        if (keys.WasPressed(Key.Right) || keys.WasPressed(Key.D)) AddStroke(new Vec2(StrokeLength, 0));
    }

    /// <summary>The D-pad and a tilt of the left stick swipe as the arrow keys do.</summary>
    private void ReadPad(GamepadInput pad)
    {
        if (!pad.IsConnected) return;
        if (pad.WasPressed(PadButton.Up)) AddStroke(new Vec2(0, StrokeLength));
        if (pad.WasPressed(PadButton.Down)) AddStroke(new Vec2(0, -StrokeLength));
        if (pad.WasPressed(PadButton.Left)) AddStroke(new Vec2(-StrokeLength, 0));
        if (pad.WasPressed(PadButton.Right)) AddStroke(new Vec2(StrokeLength, 0));
    }

    private void AddStroke(Vec2 delta)
    {
        if (_strokes.Count < MaxStrokes) _strokes.Add(delta);
    }

    /// <summary>A real touch screen: its touches as they are, unless the first one began on the interface.</summary>
    private void PassTouches(ITouchSource touch, IPointerCapture? capture)
    {
        var first = touch.GetTouch(0);
        if (first.Phase == TouchPhase.Began)
            _hiddenTouch = capture?.IsOverInteractive(first.Position) == true ? first.FingerId : null;
        if (_hiddenTouch == first.FingerId)
        {
            if (first.Phase is TouchPhase.Ended or TouchPhase.Canceled) _hiddenTouch = null;
            return;
        }
        for (var i = 0; i < touch.TouchCount; i++) _touches.Add(touch.GetTouch(i));
    }

    /// <summary>The made-up finger: one gesture at a time, a mouse drag before a drag of code.</summary>
    private void MakeFinger(IPointerSource pointer, IPointerCapture? capture)
    {
        var position = pointer.PointerPosition;
        if (pointer.PrimaryWentDown)
        {
            _pointerHidden = capture?.IsOverInteractive(position) == true;
            // A press while a drag of code is being drawn begins on the next free frame, from where it went down.
            if (!_pointerHidden) _waitingPress = position;
        }
        else if (_pointerHidden && !pointer.PrimaryHeld)
        {
            _pointerHidden = false;
        }

        switch (_finger)
        {
            case Finger.Mouse:
                if (!pointer.PrimaryHeld || pointer.PrimaryWentUp)
                {
                    Report(MouseFinger, position, TouchPhase.Ended);
                    _finger = Finger.None;
                }
                else
                {
                    Report(MouseFinger, position, position == _fingerPosition ? TouchPhase.Stationary : TouchPhase.Moved);
                }
                return;
            case Finger.Drag:
                Report(DragFinger, _dragEnd, TouchPhase.Ended);
                _finger = Finger.None;
                return;
        }

        if (_waitingPress is { } down)
        {
            _waitingPress = null;
            _finger = Finger.Mouse;
            Report(MouseFinger, down, TouchPhase.Began);
            return;
        }
        if (_drags.Count > 0)
        {
            var (from, to) = _drags.Dequeue();
            _dragEnd = to;
            _finger = Finger.Drag;
            Report(DragFinger, from, TouchPhase.Began);
        }
    }

    private void Report(int finger, Vec2 position, TouchPhase phase)
    {
        _fingerPosition = position;
        _touches.Add(new Touch(finger, position, phase));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.RemoveInputHook(this);
    }

    private enum Finger
    {
        None,
        Mouse,
        Drag,
    }
}
