using Engine;
using Engine.Input;

namespace Kickslide.Desktop.Input;

/// <summary>
/// The touch screen as the game sees it on a desktop, rebuilt at the start of every frame. A real
/// touch screen is passed through. Without one, a finger is made up from what the desktop has: a
/// drag of the primary mouse button, and a press of an arrow key or WASD, which draws a long
/// stroke its way from the middle of the screen (begun one frame, ended the next). So every
/// gesture reaches the game's one swipe reader the way a finger would. A press that starts on an
/// interactive element is a click for the interface and is hidden for as long as it lasts, and
/// while something covers the whole game (the splash, an ad) nothing is let through at all.
/// </summary>
public sealed class DesktopTouchSource : ITouchSource, IFrameHook, IDisposable
{
    /// <summary>Length in pixels of the stroke a key press stands for: far above any swipe threshold.</summary>
    public const float KeySwipeLength = 1000f;

    /// <summary>Finger ids of the made-up finger: the mouse, and the strokes of keys.</summary>
    public const int MouseFinger = -1;
    public const int KeyFinger = -2;

    // Presses a user can queue in the frames a stroke takes; more are mashing and are dropped.
    private const int MaxPendingStrokes = 4;

    private readonly World _world;
    private readonly List<Touch> _touches = new(10);
    private readonly Queue<Vec2> _strokes = new();
    private Finger _finger;
    private Vec2 _fingerPosition;
    private Vec2 _strokeEnd;
    private Vec2? _waitingPress;
    private bool _pointerHidden;
    private int? _hiddenTouch;
    private bool _disposed;

    public DesktopTouchSource(World world)
    {
        _world = world;
        world.AddInputHook(this);
    }

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) =>
        index >= 0 && index < _touches.Count ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Delivers a swipe as if the user had drawn it (scripted moves of the tools).</summary>
    public void Swipe(Vec2 delta)
    {
        if (_strokes.Count < MaxPendingStrokes) _strokes.Enqueue(delta);
    }

    public void OnFrame(float deltaTime)
    {
        _touches.Clear();
        if (_disposed) return;
        var input = _world.Input;
        // Under the splash or an ad (which suspends the game) nothing gets through, and what was
        // under way when the cover came up is dropped rather than finished once it has gone.
        if (_world.Suspended || input.PointerCapture?.IsGameCovered == true)
        {
            Drop(input);
            return;
        }
        ReadKeys(input.Keyboard);
        if (input.Touch.TouchCount > 0) PassTouches(input.Touch, input.PointerCapture);
        else MakeFinger(input.Pointer, input.PointerCapture);
    }

    private void Drop(PlatformInput input)
    {
        _strokes.Clear();
        _finger = Finger.None;
        _waitingPress = null;
        _pointerHidden = input.Pointer.PrimaryHeld || input.Pointer.PrimaryWentDown;
        _hiddenTouch = input.Touch.TouchCount > 0 ? input.Touch.GetTouch(0).FingerId : null;
    }

    private void ReadKeys(IKeyboardSource keys)
    {
        if (keys.WasPressed(Key.Up) || keys.WasPressed(Key.W)) Swipe(new Vec2(0, KeySwipeLength));
        if (keys.WasPressed(Key.Down) || keys.WasPressed(Key.S)) Swipe(new Vec2(0, -KeySwipeLength));
        if (keys.WasPressed(Key.Left) || keys.WasPressed(Key.A)) Swipe(new Vec2(-KeySwipeLength, 0));
        if (keys.WasPressed(Key.Right) || keys.WasPressed(Key.D)) Swipe(new Vec2(KeySwipeLength, 0));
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

    /// <summary>The made-up finger: one gesture at a time, a mouse drag before a key's stroke.</summary>
    private void MakeFinger(IPointerSource pointer, IPointerCapture? capture)
    {
        var position = pointer.PointerPosition;
        if (pointer.PrimaryWentDown)
        {
            _pointerHidden = capture?.IsOverInteractive(position) == true;
            // A press while a stroke is being drawn begins on the next free frame, from where it went down.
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
            case Finger.Key:
                Report(KeyFinger, _strokeEnd, TouchPhase.Ended);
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
        if (_strokes.Count > 0)
        {
            var delta = _strokes.Dequeue();
            var start = new Vec2(_world.ScreenSize.X / 2f, _world.ScreenSize.Y / 2f);
            _strokeEnd = start + delta;
            _finger = Finger.Key;
            Report(KeyFinger, start, TouchPhase.Began);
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
        Key,
    }
}
