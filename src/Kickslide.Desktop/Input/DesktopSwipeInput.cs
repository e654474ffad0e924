using Engine;
using Engine.Input;
using Game.Input;

namespace Kickslide.Desktop.Input;

/// <summary>
/// The desktop's one swipe source: the first touch (as on a phone), drags of the primary mouse
/// button, and the arrow keys / WASD, each key press reporting a long swipe its way. Presses that
/// start on an interactive element of the interface are left to the interface.
/// </summary>
public sealed class DesktopSwipeInput : IInputController, ITickable
{
    /// <summary>Length in pixels of the swipe a key press stands for: far above any threshold.</summary>
    public const float KeySwipeLength = 1000f;

    private readonly PlatformInput _input;
    private readonly CapturedTouch _touch;
    private readonly CapturedPointer _pointer;
    private readonly MobileInputController _touchSwipes;
    private readonly EditorInputController _pointerSwipes;

    public DesktopSwipeInput(World world)
    {
        _input = world.Input;
        _touch = new CapturedTouch(_input);
        _pointer = new CapturedPointer(_input);
        _touchSwipes = new MobileInputController(_touch);
        _pointerSwipes = new EditorInputController(_pointer);
        _touchSwipes.OnSwipe += Raise;
        _pointerSwipes.OnSwipe += Raise;
    }

    public event Action<Vec2>? OnSwipe;

    public void Tick()
    {
        _touch.Update();
        _pointer.Update();
        _touchSwipes.Tick();
        _pointerSwipes.Tick();

        var keys = _input.Keyboard;
        if (keys.WasPressed(Key.Up) || keys.WasPressed(Key.W)) Raise(new Vec2(0, KeySwipeLength));
        if (keys.WasPressed(Key.Down) || keys.WasPressed(Key.S)) Raise(new Vec2(0, -KeySwipeLength));
        if (keys.WasPressed(Key.Left) || keys.WasPressed(Key.A)) Raise(new Vec2(-KeySwipeLength, 0));
        if (keys.WasPressed(Key.Right) || keys.WasPressed(Key.D)) Raise(new Vec2(KeySwipeLength, 0));
    }

    /// <summary>Delivers a swipe as if the user had made it (scripted play, tests).</summary>
    public void Inject(Vec2 swipe) => Raise(swipe);

    private void Raise(Vec2 swipe) => OnSwipe?.Invoke(swipe);
}
