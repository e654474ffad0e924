/*
 * Feeds a GameTouchSource from fake pointer, touch, keyboard, gamepad and capture devices and
 * checks the swipes a MobileInputController makes of it. A test sets the state of a fake, then
 * calls Frame, which runs the world and afterwards clears the one-frame edges, so state must be
 * set before the frame that is to read it. Swipes gather in one list, while touches are read from
 * the source itself between frames. One test carries the chain on to InputMove signals through a
 * DirectionController, and the last class runs the game with its splash to check when the first
 * move may come.
 */
using Engine;
using Engine.Input;
using Engine.Signals;
using Game.Input;
using Game.Settings;
using Game.Signals;

namespace Kickslide.Tests.EngineLayer;

/// <summary>
/// The game's one touch source read by the game's one swipe reader, frame by frame as the world
/// runs them: the touch source is an input hook, the reader a tickable.
/// </summary>
public sealed class GameTouchSourceTests : IDisposable
{
    private readonly World _world = new();
    private readonly FakePointer _pointer = new();
    private readonly FakeTouch _touch = new();
    private readonly FakeKeys _keys = new();
    private readonly FakeCapture _capture = new();
    /// <summary>
    /// Disposed after each test; xUnit makes a new instance of the class per test, so worlds, fakes
    /// and swipes are not shared between them.
    /// </summary>
    private readonly GameTouchSource _source;
    private readonly List<Vec2> _swipes = new();

    public GameTouchSourceTests()
    {
        _world.Input.Pointer = _pointer;
        _world.Input.Touch = _touch;
        _world.Input.Keyboard = _keys;
        _world.Input.PointerCapture = _capture;
        _source = new GameTouchSource(_world);
        var reader = new MobileInputController(_source);
        reader.OnSwipe += _swipes.Add;
        _world.AddTickable(reader);
    }

    public void Dispose() => _source.Dispose();

    /// <summary>
    /// Clears the edges only after the world has read them, so in Frame(3) a key or press set
    /// beforehand is seen by the first frame alone. Position and Held are left as they are, which
    /// keeps a mouse drag going over several frames.
    /// </summary>
    private void Frame(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            _world.Frame(1 / 60f);
            _pointer.WentDown = _pointer.WentUp = false;
            _keys.Pressed.Clear();
            // Has to follow the world's frame: run before it, a touch just begun would already be
            // Stationary when the source first reads it.
            _touch.Advance();
        }
    }

    /// <summary>
    /// Raises the edge and the level together. The edge falls at the end of the next Frame, the
    /// level stays up until Release.
    /// </summary>
    private void Press(Vec2 at)
    {
        _pointer.Position = at;
        _pointer.WentDown = _pointer.Held = true;
    }

    /// <summary>
    /// Moves the pointer along with the release, so the last point of the gesture is this one and
    /// not that of the frame before.
    /// </summary>
    private void Release(Vec2 at)
    {
        _pointer.Position = at;
        _pointer.Held = false;
        _pointer.WentUp = true;
    }

    /// <summary>
    /// Takes three frames: press, half way, release. The swipe is already in the list on return,
    /// and measures end minus start: (100,100) to (400,100) gives (300,0).
    /// </summary>
    private void Drag(Vec2 from, Vec2 to)
    {
        Press(from);
        Frame();
        _pointer.Position = (from + to) / 2;
        Frame();
        Release(to);
        Frame();
    }

    [Fact]
    public void A_mouse_drag_is_one_finger_from_press_to_release()
    {
        Press(new Vec2(100, 200));
        Frame();
        Assert.Equal(new Touch(GameTouchSource.MouseFinger, new Vec2(100, 200), TouchPhase.Began), _source.GetTouch(0));
        _pointer.Position = new Vec2(110, 300);
        Frame();
        Assert.Equal(TouchPhase.Moved, _source.GetTouch(0).Phase);
        // The button is still held but the position is the same as in the frame before, which
        // makes the phase Stationary.
        Frame();
        Assert.Equal(TouchPhase.Stationary, _source.GetTouch(0).Phase);
        Release(new Vec2(130, 420));
        Frame();
        Assert.Equal(TouchPhase.Ended, _source.GetTouch(0).Phase);
        // The ended touch could be read for one frame; this one removes it.
        Frame();
        Assert.Equal(0, _source.TouchCount);
        // Release minus press: 130 - 100 = 30 and 420 - 200 = 220. The stop at (110,300) on the
        // way leaves no trace.
        Assert.Equal(new[] { new Vec2(30, 220) }, _swipes);
    }

    [Fact]
    public void A_press_on_an_interactive_element_is_not_a_swipe_but_the_next_one_is()
    {
        _capture.Button = (new Vec2(0, 0), new Vec2(200, 100));

        // Starts at (50,50), inside the rectangle from (0,0) to (200,100), so the gesture is lost
        // although it leaves the button and is 350 long.
        Drag(new Vec2(50, 50), new Vec2(50, 400));
        Assert.Empty(_swipes);

        Drag(new Vec2(300, 300), new Vec2(300, 10)); // ends over the button: still a swipe
        Assert.Equal(new[] { new Vec2(0, -290) }, _swipes);
    }

    [Theory]
    [InlineData(Key.Up, 0, 1000)]
    [InlineData(Key.W, 0, 1000)]
    [InlineData(Key.Down, 0, -1000)]
    [InlineData(Key.S, 0, -1000)]
    [InlineData(Key.Left, -1000, 0)]
    [InlineData(Key.A, -1000, 0)]
    [InlineData(Key.Right, 1000, 0)]
    [InlineData(Key.D, 1000, 0)]
    public void A_key_press_is_a_long_stroke_its_way_delivered_in_the_frame_it_is_read(Key key, float x, float y)
    {
        _keys.Pressed.Add(key);
        Frame();
        Assert.Equal(new[] { new Vec2(x, y) }, _swipes);
        Assert.Equal(0, _source.TouchCount); // no made-up finger: nothing is left for the next frame
        Frame(3); // held, not pressed again: nothing more
        Assert.Single(_swipes);
    }

    [Fact]
    public void Strokes_and_drags_of_code_take_the_keys_and_the_mouses_path()
    {
        // StrokeToward keeps only the direction and gives it the length of a key's stroke, so
        // (0,-3) arrives as (0,-1000). Stroke delivers its vector unchanged, and the two arrive in
        // the order they were handed in.
        _source.StrokeToward(new Vec2(0, -3));
        _source.Stroke(new Vec2(120, -80));
        Assert.Empty(_swipes); // handed in between frames: taken by the next one
        Frame();
        Assert.Equal(new[] { new Vec2(0, -1000), new Vec2(120, -80) }, _swipes);

        // A drag from code does show up as a finger, unlike a stroke: it begins at its start in
        // one frame and has ended by the next, giving 350 - 100 = 250 upward.
        _source.Drag(new Vec2(100, 100), new Vec2(100, 350));
        Frame();
        Assert.Equal(new Touch(GameTouchSource.DragFinger, new Vec2(100, 100), TouchPhase.Began), _source.GetTouch(0));
        Frame();
        Assert.Equal(new Vec2(0, 250), _swipes[^1]);
    }

    [Fact]
    public void Presses_in_quick_succession_are_all_delivered_in_order_each_in_its_frame_beside_a_drag()
    {
        _keys.Pressed.Add(Key.Left);
        Frame();
        _keys.Pressed.Add(Key.Up);
        Press(new Vec2(10, 10));      // the mouse goes down in the same frame
        Frame();
        _keys.Pressed.Add(Key.Right); // while the mouse drags
        _pointer.Position = new Vec2(10, 300);
        Frame();
        Release(new Vec2(10, 500));
        // The release is read in the first of these frames; the other seven would show a stroke
        // delivered late or twice.
        Frame(8);

        // The drag began in the second frame but comes last, since its swipe exists only once the
        // button is released: 500 - 10 = 490.
        Assert.Equal(new[] { new Vec2(-1000, 0), new Vec2(0, 1000), new Vec2(1000, 0), new Vec2(0, 490) }, _swipes);
    }

    [Fact]
    public void Nothing_gets_through_while_the_game_is_covered_and_what_began_under_the_cover_stays_out()
    {
        // Covered also makes TakesSwipes true in the fake. A key, a stroke from code, a mouse
        // press and a real touch are then all tried in one frame.
        _capture.Covered = true;
        _keys.Pressed.Add(Key.Up);
        _source.StrokeToward(new Vec2(1, 0)); // a script's swipe is held to the cover as a key is
        Press(new Vec2(100, 100));
        _touch.Begin(1, new Vec2(300, 300));
        Frame();
        Assert.Equal(0, _source.TouchCount);
        _capture.Covered = false; // the splash fades out mid-gesture
        // The finger and the mouse button went down under the cover and are still down, so their
        // later moves and ends, 400 and 500 long, must yield nothing either.
        _touch.Move(1, new Vec2(300, 700));
        Frame();
        _touch.End(1);
        Frame();
        Release(new Vec2(100, 600));
        Frame(4);
        Assert.Empty(_swipes);

        // A drag under way when an ad suspends the game is dropped, not finished after it.
        Press(new Vec2(100, 100));
        Frame();
        _world.Suspended = true;
        // One frame run while suspended is what drops the drag. Without the drop, the release
        // below would give a swipe of (0,600).
        Frame();
        _world.Suspended = false;
        Release(new Vec2(100, 700));
        Frame(3);
        Assert.Empty(_swipes);

        // Shows that the dropped gestures left nothing behind that blocks a new one: 400 - 100 =
        // 300.
        Drag(new Vec2(100, 100), new Vec2(400, 100));
        Assert.Equal(new[] { new Vec2(300, 0) }, _swipes);
    }

    [Fact]
    public void A_real_touch_screen_is_passed_through_and_a_touch_starting_on_a_button_is_hidden_for_its_life()
    {
        _touch.Begin(1, new Vec2(10, 10));
        _touch.Begin(2, new Vec2(500, 500)); // a second finger never counts
        Frame();
        // The source reports both fingers, so it is the reader that leaves the second one out.
        Assert.Equal(2, _source.TouchCount);
        _touch.Move(1, new Vec2(10, 300));
        _touch.Move(2, new Vec2(900, 500));
        Frame();
        // Finger 2 has moved 400 to the right by now, yet its end makes no swipe while finger 1 is
        // still down.
        _touch.End(2);
        Frame();
        Assert.Empty(_swipes);
        _touch.End(1);
        Frame();
        Assert.Equal(new[] { new Vec2(0, 290) }, _swipes);

        // The button appears only now, so it had no part in the first gesture. The touch at
        // (20,20) starts inside it and ends outside at (20,400), and the single swipe counted
        // below is still that of finger 1.
        _capture.Button = (new Vec2(0, 0), new Vec2(100, 100));
        _touch.Begin(3, new Vec2(20, 20));
        Frame();
        _touch.Move(3, new Vec2(20, 400));
        Frame();
        _touch.End(3);
        Frame();
        Assert.Single(_swipes);
    }

    [Theory]
    [InlineData(Key.Up, 0, 0, 1)]
    [InlineData(Key.Left, -1, 0, 0)]
    public void Keys_reach_the_turn_loop_as_InputMove_through_the_direction_controller(Key key, float x, float y, float z)
    {
        var bus = new SignalBus();
        // Must come before the subscription, because the bus throws on a signal that was not
        // declared.
        GameSignals.DeclareAll(bus);
        var moves = new List<Vec3>();
        using var _ = bus.Subscribe<InputMove>(m => moves.Add(m.Direction));
        // A second reader on the same source, beside the constructor's. The direction controller
        // listens to this one only, so one key press yields one move.
        var reader = new MobileInputController(_source);
        var direction = new DirectionController(reader, bus, new InputSettings { SwipeThreshold = 10 });
        direction.Initialize();
        _world.AddTickable(reader);

        _keys.Pressed.Add(key);
        Frame();

        // Up on the screen becomes forward in the world: a stroke of (0,1000) arrives as (0,0,1),
        // one of (-1000,0) as (-1,0,0).
        Assert.Equal(new[] { new Vec3(x, y, z) }, moves);
        direction.Dispose();
    }

    private sealed class FakePad : IGamepadSource
    {
        public bool IsConnected { get; set; } = true;
        public readonly HashSet<PadButton> Down = new();
        public Vec2 LeftStick { get; set; }
        public bool IsDown(PadButton button) => Down.Contains(button);
    }

    [Fact]
    public void The_d_pad_and_a_tilt_of_the_left_stick_swipe_once_each_and_a_panel_that_takes_the_swipes_stops_both()
    {
        var pad = new FakePad();
        _world.Input.Gamepad.Device = pad;
        // Lets the pad arrive with nothing held, since a button already down when a pad connects
        // does not count as a press.
        Frame();
        pad.Down.Add(PadButton.Up);
        Frame(3); // held: one swipe, not one a frame
        pad.Down.Clear();
        // X leans further than Y, so the tilt counts as left alone, and the swipe's Y is exactly 0
        // despite the 0.2.
        pad.LeftStick = new Vec2(-0.9f, 0.2f);
        Frame(3);
        pad.LeftStick = new Vec2(-0.4f, 0); // not back near the centre: no second swipe
        Frame();
        pad.LeftStick = new Vec2(-0.9f, 0);
        Frame();
        Assert.Equal(2, _swipes.Count);
        Assert.True(_swipes[0].Y > 0 && _swipes[0].X == 0);
        Assert.True(_swipes[1].X < 0 && _swipes[1].Y == 0);

        // Sets Taking without Covered: the panel takes the swipes although the game is not
        // covered.
        _capture.Taking = true;
        // Bringing the stick back to the centre ends the tilt, so the D-pad press that follows is
        // a new one and is held back by the panel alone.
        pad.LeftStick = Vec2.Zero;
        Frame();
        pad.Down.Add(PadButton.Right);
        _keys.Pressed.Add(Key.Left);
        Frame();
        Assert.Equal(2, _swipes.Count);
    }

    private sealed class FakeCapture : IPointerCapture
    {
        public (Vec2 Min, Vec2 Max)? Button;
        public bool Covered;

        /// <summary>
        /// With Button null the pattern does not match and no point is over a button. The edges of
        /// the rectangle count as inside.
        /// </summary>
        public bool IsOverInteractive(Vec2 p) =>
            Button is var (min, max) && p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y;

        public bool IsGameCovered => Covered;

        public bool Taking;

        public bool TakesSwipes => Covered || Taking;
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
    /// Both questions are answered from one set that Frame empties, so a key counts as down only in
    /// the frame it is pressed.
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
        /// The finger must have begun and not yet been removed; otherwise FindIndex gives -1 and
        /// the indexer throws.
        /// </summary>
        public void Move(int id, Vec2 p)
        {
            var i = _touches.FindIndex(t => t.FingerId == id);
            _touches[i] = new Touch(id, p, TouchPhase.Moved);
        }

        /// <summary>
        /// Keeps the last position and leaves the touch in the list, so the next frame can still
        /// read it as Ended before Advance takes it out.
        /// </summary>
        public void End(int id)
        {
            var i = _touches.FindIndex(t => t.FingerId == id);
            _touches[i] = _touches[i] with { Phase = TouchPhase.Ended };
        }

        /// <summary>
        /// Removes the ended touches first, then turns those just begun into Stationary, so both
        /// phases are seen by exactly one frame.
        /// </summary>
        public void Advance()
        {
            _touches.RemoveAll(t => t.Phase == TouchPhase.Ended);
            for (var i = 0; i < _touches.Count; i++)
                if (_touches[i].Phase == TouchPhase.Began) _touches[i] = _touches[i] with { Phase = TouchPhase.Stationary };
        }
    }
}

public class GameInputPathTests
{
    [Fact]
    public void In_the_game_one_swipe_reader_is_ticked_and_no_key_reaches_it_under_the_splash()
    {
        using var g = new TestGame(skipSplash: false);
        // Counts as freshly pressed in every frame, so any frame that let input through under the
        // splash would leave a move in the trace.
        var keys = new PressEveryFrame(Key.Right);
        g.World.Input.Keyboard = keys;

        // Single fails on none as well as on two, and a second reader would turn one swipe into
        // two moves.
        Assert.IsType<MobileInputController>(Assert.Single(g.World.Tickables.OfType<IInputController>()));
        Assert.IsType<GameTouchSource>(g.App.Project.Resolve<ITouchSource>());

        // Signals carry the time their frame began; the splash is seen gone once its frame has run.
        double? splashGone = null;
        while (g.Driver.Seconds < 4)
        {
            g.Driver.RunFrame();
            // Seconds has already moved past the frame just run, so one step is taken off to get
            // that frame's beginning, the time its signals carry. Only the first frame without the
            // splash scene is noted.
            if (splashGone is null && g.World.GetScene(Kickslide.App.SplashSceneBuilder.SCENE) is null) splashGone = g.Driver.Seconds - g.Driver.Step;
        }
        var moves = g.Trace.Where(t => t.Signal is InputMove).Select(t => t.T).ToList();
        Assert.NotNull(splashGone);
        // The small margin absorbs rounding in the summed frame times, so a move in the very frame
        // the splash went is not taken for an earlier one.
        Assert.DoesNotContain(moves, t => t < splashGone - 1e-6);
        // A key pressed in the frame the splash went is a swipe of that very frame.
        Assert.Equal(splashGone!.Value, moves.Min(), 6);
    }

    private sealed class PressEveryFrame(Key key) : IKeyboardSource
    {
        public bool WasPressed(Key k) => k == key;
        public bool IsDown(Key k) => k == key;
    }
}
