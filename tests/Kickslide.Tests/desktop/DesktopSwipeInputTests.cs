/*
 * Feeds DesktopSwipeInput from fake pointer, touch and keyboard sources placed in a World, and
 * compares the swipe vectors it raises. A test sets the fakes' state and calls Frame, which ticks
 * the input and then expires the one-frame flags. xUnit builds a new instance for each test case,
 * so the recorded swipes start out empty. The last test puts a DirectionController and a signal
 * bus behind the same input to follow a key press through to InputMove.
 */
using Engine;
using Engine.Input;
using Engine.Signals;
using Game.Input;
using Game.Settings;
using Game.Signals;
using Kickslide.Desktop.Input;

namespace Kickslide.Tests.Desktop;

public class DesktopSwipeInputTests
{
    private readonly World _world = new();
    private readonly FakePointer _pointer = new();
    private readonly FakeTouch _touch = new();
    private readonly FakeKeys _keys = new();
    private readonly DesktopSwipeInput _input;
    private readonly List<Vec2> _swipes = new();

    public DesktopSwipeInputTests()
    {
        _world.Input.Pointer = _pointer;
        _world.Input.Touch = _touch;
        _world.Input.Keyboard = _keys;
        _input = new DesktopSwipeInput(_world);
        _input.OnSwipe += _swipes.Add;
    }

    /// <summary>
    /// The tick must come before the clearing, or the input would never see a press or release.
    /// Held is left alone, because it describes a state and not a single frame's event.
    /// </summary>
    private void Frame()
    {
        _input.Tick();
        _pointer.WentDown = _pointer.WentUp = false;
        _keys.Pressed.Clear();
        _touch.Advance();
    }

    /// <summary>
    /// Spends three frames: press at the start, hold at the midpoint, release at the end. Held
    /// drops in the same frame as WentUp rises.
    /// </summary>
    private void Drag(Vec2 from, Vec2 to)
    {
        _pointer.Position = from;
        _pointer.WentDown = _pointer.Held = true;
        Frame();
        _pointer.Position = (from + to) / 2;
        Frame();
        _pointer.Position = to;
        _pointer.Held = false;
        _pointer.WentUp = true;
        Frame();
    }

    [Fact]
    public void A_mouse_drag_is_a_swipe_from_press_to_release()
    {
        Drag(new Vec2(100, 200), new Vec2(130, 420));
        // The vector is release minus press: (130 - 100, 420 - 200) = (30, 220). The midpoint
        // frame adds no swipe of its own.
        Assert.Equal(new[] { new Vec2(30, 220) }, _swipes);
    }

    [Fact]
    public void A_press_on_an_interactive_element_is_not_a_swipe_but_the_next_one_is()
    {
        _world.Input.PointerCapture = new ButtonAt(new Vec2(0, 0), new Vec2(200, 100));

        // The press at (50, 50) is inside the button and the release at (50, 400) is outside it,
        // so it is the press position that rules the drag out.
        Drag(new Vec2(50, 50), new Vec2(50, 400));
        Assert.Empty(_swipes);

        Drag(new Vec2(300, 300), new Vec2(300, 10)); // ends over the button: still a swipe
        Assert.Equal(new[] { new Vec2(0, -290) }, _swipes);
    }

    /// <summary>
    /// Positive y is up. The length of 1000 is far above the threshold of 10 that the controller
    /// test uses, so a key press counts as a decided swipe.
    /// </summary>
    [Theory]
    [InlineData(Key.Up, 0, 1000)]
    [InlineData(Key.W, 0, 1000)]
    [InlineData(Key.Down, 0, -1000)]
    [InlineData(Key.S, 0, -1000)]
    [InlineData(Key.Left, -1000, 0)]
    [InlineData(Key.A, -1000, 0)]
    [InlineData(Key.Right, 1000, 0)]
    [InlineData(Key.D, 1000, 0)]
    public void A_key_press_is_a_long_swipe_its_way(Key key, float x, float y)
    {
        _keys.Pressed.Add(key);
        Frame();
        Frame(); // held, not pressed again: nothing more
        Assert.Equal(new[] { new Vec2(x, y) }, _swipes);
    }

    [Fact]
    public void The_first_touch_swipes_and_a_touch_starting_on_a_button_does_not()
    {
        _touch.Begin(1, new Vec2(10, 10));
        _touch.Begin(2, new Vec2(500, 500)); // a second finger never counts
        Frame();
        _touch.Move(1, new Vec2(10, 300));
        _touch.Move(2, new Vec2(900, 500));
        Frame();
        // The second finger has moved 400 to the right by now, so an input that followed it would
        // raise a swipe when it lifts.
        _touch.End(2);
        Frame();
        Assert.Empty(_swipes);
        _touch.End(1);
        Frame();
        // Finger 1 lifts where it last moved to, giving 300 - 10 = 290 upwards.
        Assert.Equal(new[] { new Vec2(0, 290) }, _swipes);

        _world.Input.PointerCapture = new ButtonAt(new Vec2(0, 0), new Vec2(100, 100));
        _touch.Begin(3, new Vec2(20, 20));
        Frame();
        _touch.Move(3, new Vec2(20, 400));
        Frame();
        _touch.End(3);
        Frame();
        // Finger 3 began at (20, 20), inside the button, so the count stays at the one swipe from
        // before.
        Assert.Single(_swipes);
    }

    [Theory]
    [InlineData(Key.Up, 0, 0, 1)]
    [InlineData(Key.Left, -1, 0, 0)]
    public void Keys_reach_the_turn_loop_as_InputMove_through_the_direction_controller(Key key, float x, float y, float z)
    {
        var bus = new SignalBus();
        GameSignals.DeclareAll(bus);
        var moves = new List<Vec3>();
        using var _ = bus.Subscribe<InputMove>(m => moves.Add(m.Direction));
        // The controller listens to the same input that Frame ticks. It turns a screen swipe into
        // a unit step on the ground plane, so Up goes from (0, 1000) to (0, 0, 1): screen y
        // becomes world z.
        var direction = new DirectionController(_input, bus, new InputSettings { SwipeThreshold = 10 });
        direction.Initialize();

        _keys.Pressed.Add(key);
        Frame();

        Assert.Equal(new[] { new Vec3(x, y, z) }, moves);
        direction.Dispose();
    }

    private sealed class ButtonAt(Vec2 min, Vec2 max) : IPointerCapture
    {
        /// <summary>
        /// The edges count as inside.
        /// </summary>
        public bool IsOverInteractive(Vec2 p) => p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y;
    }

    private sealed class FakePointer : IPointerSource
    {
        public Vec2 Position;
        public bool WentDown, WentUp, Held;
        public Vec2 PointerPosition => Position;
        public bool PrimaryWentDown => WentDown;
        public bool PrimaryWentUp => WentUp;
        public bool PrimaryHeld => Held;
    }

    /// <summary>
    /// Both queries read one set, which Frame empties, so a key lasts a single frame unless the
    /// test adds it again.
    /// </summary>
    private sealed class FakeKeys : IKeyboardSource
    {
        public HashSet<Key> Pressed { get; } = new();
        public bool WasPressed(Key key) => Pressed.Contains(key);
        public bool IsDown(Key key) => Pressed.Contains(key);
    }

    /// <summary>Fingers in the order they went down; a phase lasts one frame, as on a phone.</summary>
    private sealed class FakeTouch : ITouchSource
    {
        private readonly List<Touch> _touches = new();

        public int TouchCount => _touches.Count;
        public Touch GetTouch(int index) => _touches[index];

        public void Begin(int id, Vec2 p) => _touches.Add(new Touch(id, p, TouchPhase.Began));

        /// <summary>
        /// The finger must have begun and not yet been removed: for an unknown id FindIndex gives
        /// -1 and the indexer throws.
        /// </summary>
        public void Move(int id, Vec2 p)
        {
            var i = _touches.FindIndex(t => t.FingerId == id);
            _touches[i] = new Touch(id, p, TouchPhase.Moved);
        }

        public void End(int id)
        {
            var i = _touches.FindIndex(t => t.FingerId == id);
            _touches[i] = _touches[i] with { Phase = TouchPhase.Ended };
        }

        /// <summary>
        /// Runs after the tick, so an ended touch is seen for one frame before it is removed. Began
        /// turns into Stationary, while Moved stays until the next Move or End.
        /// </summary>
        public void Advance()
        {
            _touches.RemoveAll(t => t.Phase == TouchPhase.Ended);
            for (var i = 0; i < _touches.Count; i++)
                if (_touches[i].Phase == TouchPhase.Began) _touches[i] = _touches[i] with { Phase = TouchPhase.Stationary };
        }
    }
}
