/*
 * Drives the interface toolkit without a window: a headless driver runs frames while fake pointer
 * and touch sources supply the input. Fixture builds a small canvas, and its Tap and Pointer_
 * helpers turn interface points into platform input and run a frame for each step. The tests then
 * read click counters, button states, rectangles or collected draw items. Interface points have y
 * running down from the top, while input sources and PointerCapture use y running up, so tests
 * that skip the helpers must flip y themselves.
 */
using Engine;
using Engine.Input;
using Engine.UI;

namespace Kickslide.Tests.EngineUI;

public class UiToolkitTests
{
    /// <summary>
    /// Holds whatever the test last set; nothing resets the down and up flags between frames, so
    /// Pointer_ writes all of them each time.
    /// </summary>
    private sealed class FakePointer : IPointerSource
    {
        public Vec2 PointerPosition { get; set; }
        public bool PrimaryWentDown { get; set; }
        public bool PrimaryWentUp { get; set; }
        public bool PrimaryHeld { get; set; }
    }

    /// <summary>
    /// The test edits this list between frames to move a finger through its phases, and must clear
    /// it itself once the touch is over.
    /// </summary>
    private sealed class FakeTouch : ITouchSource
    {
        public List<Touch> Touches { get; } = new();
        public int TouchCount => Touches.Count;
        public Touch GetTouch(int index) => Touches[index];
    }

    /// <summary>A canvas at 540×960 with a panel covering the bottom half and a button on it, and a second button at the top.</summary>
    private sealed class Fixture
    {
        public readonly HeadlessDriver Driver = new();
        public readonly FakePointer Pointer = new();
        public readonly FakeTouch Touch = new();
        public readonly SceneObject Canvas;
        public readonly Button Top;
        public readonly Button OnPanel;
        public readonly SceneObject Panel;
        public int TopClicks, PanelClicks;

        public Fixture()
        {
            var world = Driver.World;
            // At 540 by 960 the canvas scale is 1, so the offsets and sizes below are also pixels.
            world.ScreenSize = new Vec2i(540, 960);
            world.Input.Pointer = Pointer;
            world.Input.Touch = Touch;
            Canvas = world.CreateObject("Canvas");
            Canvas.AddComponent<RectTransform>();
            Canvas.AddComponent<Canvas>();
            // Anchored to the middle of the top edge and 50 down, the 200 by 80 button is centred
            // at (270, 50) and spans 170 to 370 across and 10 to 90 down.
            Top = AddButton(Canvas, "Top", new Vec2(0.5f, 0), new Vec2(0, 50));
            Top.OnClick.AddListener(() => TopClicks++);
            Panel = Node(Canvas, "Panel");
            var rt = Panel.GetComponent<RectTransform>()!;
            // Anchors from (0, 0.5) to (1, 1) with no extra size make the panel fill the lower
            // half, from y 480 to 960.
            rt.AnchorMin = new Vec2(0, 0.5f);
            rt.AnchorMax = Vec2.One;
            rt.SizeDelta = Vec2.Zero;
            Panel.AddComponent<Image>().RaycastTarget = true;
            // The centre of the panel puts this button at (270, 720).
            OnPanel = AddButton(Panel, "OnPanel", new Vec2(0.5f, 0.5f), Vec2.Zero);
            OnPanel.OnClick.AddListener(() => PanelClicks++);
        }

        public SceneObject Node(SceneObject parent, string name)
        {
            var o = Driver.World.CreateObject(name);
            o.SetParent(parent, false);
            o.AddComponent<RectTransform>();
            return o;
        }

        public Button AddButton(SceneObject parent, string name, Vec2 anchor, Vec2 offset)
        {
            var o = Node(parent, name);
            o.GetComponent<RectTransform>()!.Place(anchor, new Vec2(200, 80), offset, new Vec2(0.5f, 0.5f));
            o.AddComponent<Image>().RaycastTarget = true;
            return o.AddComponent<Button>();
        }

        /// <summary>One frame of pointer input at an interface point (y down), converted to the platform's y-up pixels.</summary>
        public void Pointer_(Vec2 uiPoint, bool down = false, bool up = false, bool held = false)
        {
            // An interface y of 50 on a 960 high screen becomes 910 for the input source.
            Pointer.PointerPosition = new Vec2(uiPoint.X, Driver.World.ScreenSize.Y - uiPoint.Y);
            Pointer.PrimaryWentDown = down;
            Pointer.PrimaryWentUp = up;
            // A press also counts as held in its first frame, so callers need not pass both flags.
            Pointer.PrimaryHeld = held || down;
            Driver.RunFrame();
        }

        /// <summary>
        /// Takes three frames: press, hold, release. With releaseAt the pointer has already moved
        /// there in the hold frame, so the release comes from a place it has been seen at.
        /// </summary>
        public void Tap(Vec2 at, Vec2? releaseAt = null)
        {
            Pointer_(at, down: true);
            Pointer_(releaseAt ?? at, held: true);
            Pointer_(releaseAt ?? at, up: true);
        }
    }

    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960: 400 by 700 gives 0.741 and 0.729,
    /// so 0.729 is used.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(400, 700, 0.729f)]
    [InlineData(1440, 2560, 2.667f)]
    [InlineData(1280, 720, 0.75f)]
    public void Anchored_rectangles_follow_the_window_size(int width, int height, float scale)
    {
        var f = new Fixture();
        f.Driver.World.ScreenSize = new Vec2i(width, height);
        f.Driver.RunFrame();

        var actual = f.Canvas.GetComponent<Canvas>()!.ScaleFactor;
        Assert.Equal(scale, actual, 3);
        // The rounded figure from the test data is too coarse for the checks below: 200 * 2.667 is
        // 533.4, while the real scale gives 533.3.
        scale = actual;
        var top = f.Top.GetComponent<RectTransform>()!.Rect;
        Assert.Equal(width / 2f, top.Center.X, 2);
        Assert.Equal(50 * scale, top.Center.Y, 1);
        Assert.Equal(200 * scale, top.Width, 1);
        var panel = f.Panel.GetComponent<RectTransform>()!.Rect;
        Assert.Equal(new UiRect(0, height / 2f, width, height / 2f), panel);
        Assert.Equal(new Vec2(width / 2f, height * 0.75f), f.OnPanel.GetComponent<RectTransform>()!.Rect.Center);
    }

    [Fact]
    public void A_press_released_over_the_same_button_clicks_it_once_and_one_released_elsewhere_does_not()
    {
        var f = new Fixture();
        f.Tap(new Vec2(270, 50));
        Assert.Equal(1, f.TopClicks);

        // One tap starts on the button and ends on empty canvas, the next does the reverse; the
        // count stays at 1 after both.
        f.Tap(new Vec2(270, 50), releaseAt: new Vec2(270, 300));
        f.Tap(new Vec2(270, 300), releaseAt: new Vec2(270, 50));
        Assert.Equal(1, f.TopClicks);
    }

    [Fact]
    public void Hover_and_press_show_in_the_button_state_and_its_tint()
    {
        var f = new Fixture();
        f.Pointer_(new Vec2(270, 50));
        Assert.Equal(SelectionState.Highlighted, f.Top.State);
        f.Pointer_(new Vec2(270, 50), down: true);
        Assert.Equal(SelectionState.Pressed, f.Top.State);
        // The draw items are collected while the button is still held, so they carry the pressed
        // tint and the squashed size.
        var items = new List<UiDrawItem>();
        UiEventSystem.Find(f.Driver.World)!.CollectAll(items);
        var drawn = items.Single(i => i.Source.GameObject == f.Top.GameObject);
        Assert.Equal(f.Top.PressedTint, drawn.Tint);
        Assert.True(drawn.Rect.Width < 200, "a held button squashes a little");
        f.Pointer_(new Vec2(270, 400), held: true);
        Assert.Equal(SelectionState.Highlighted, f.Top.State); // still held, pointer away
        f.Pointer_(new Vec2(270, 400), up: true);
        Assert.Equal(SelectionState.Normal, f.Top.State);
    }

    [Fact]
    public void Inactive_disabled_or_grouped_off_buttons_take_no_click_and_capture_no_swipe()
    {
        var f = new Fixture();
        var capture = f.Driver.World.Input.PointerCapture!;
        // The same spot as the taps at (270, 50), flipped because the capture takes y-up points.
        var topYUp = new Vec2(270, 960 - 50);
        Assert.True(capture.IsOverInteractive(topYUp));

        f.Top.Interactable = false;
        Assert.False(capture.IsOverInteractive(topYUp));
        Assert.False(f.Top.Click());
        // This tap on a switched-off button has its effect checked at the end, where TopClicks
        // must still be 0.
        f.Tap(new Vec2(270, 50));
        // Each switch is turned back on before the next is tried, so that a refusal can come from
        // one cause alone.
        f.Top.Interactable = true;

        var group = f.Top.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Assert.False(capture.IsOverInteractive(topYUp));
        f.Tap(new Vec2(270, 50));
        group.Interactable = true;

        f.Top.GameObject.SetActive(false);
        Assert.False(capture.IsOverInteractive(topYUp));
        // An inactive button is not found by name either, so clicking it by name reports false.
        Assert.Null(UiButtons.FindActive(f.Driver.World, "Top"));
        Assert.False(UiButtons.Click(f.Driver.World, "Top"));

        Assert.Equal(0, f.TopClicks);
        Assert.False(capture.IsOverInteractive(new Vec2(10, 960 - 10)), "empty screen is for swipes");
    }

    [Fact]
    public void A_panel_stops_presses_to_what_lies_under_it_unless_its_group_lets_them_through()
    {
        var f = new Fixture();
        // Centred at y 864, this button lies within the panel's area but clear of OnPanel, which
        // ends at y 760.
        var under = f.AddButton(f.Canvas, "Under", new Vec2(0.5f, 0.9f), Vec2.Zero);
        under.GameObject.SetParent(f.Canvas, false);
        var clicks = 0;
        under.OnClick.AddListener(() => clicks++);
        // Draw order is hierarchy order: put the panel last so it covers the new button.
        f.Panel.SetParent(null);
        // Detaching and attaching again moves the panel to the end of the canvas's children.
        f.Panel.SetParent(f.Canvas, false);
        var at = new Vec2(270, 960 * 0.9f);

        f.Tap(at);
        Assert.Equal(0, clicks);
        var events = UiEventSystem.Find(f.Driver.World)!;
        // The ray does hit something, the panel itself, which is not interactive; that is why the
        // press goes no further.
        Assert.False(events.Raycast(at)!.Value.IsInteractive);

        // With BlocksRaycasts off the panel is still drawn on top, but the same tap now reaches
        // the button below.
        f.Panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Tap(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        var f = new Fixture();
        f.Panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        f.OnPanel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var items = new List<UiDrawItem>();
        UiEventSystem.Find(f.Driver.World)!.CollectAll(items);

        Assert.Equal(1f, items.Single(i => i.Source.GameObject == f.Top.GameObject).Alpha);
        Assert.Equal(0.5f, items.Single(i => i.Source.GameObject == f.Panel).Alpha);
        var onPanel = items.Single(i => i.Source.GameObject == f.OnPanel.GameObject);
        Assert.Equal(0.25f, onPanel.Alpha);
        // 255 * 0.25 is 63.75, so the result shows rounding to the nearest value; cutting off the
        // fraction would give 63.
        Assert.Equal(64, onPanel.Apply(UiColor.White).A);
    }

    [Fact]
    public void A_first_touch_clicks_like_the_pointer()
    {
        var f = new Fixture();
        // Touch positions are y-up like the pointer's, so this is interface point (270, 50), the
        // centre of Top.
        var at = new Vec2(270, 960 - 50);
        f.Touch.Touches.Add(new Touch(0, at, TouchPhase.Began));
        f.Driver.RunFrame();
        f.Touch.Touches[0] = new Touch(0, at, TouchPhase.Stationary);
        f.Driver.RunFrame();
        // Began and Stationary alone must not click; the click waits for the finger to lift.
        Assert.Equal(0, f.TopClicks);
        f.Touch.Touches[0] = new Touch(0, at, TouchPhase.Ended);
        f.Driver.RunFrame();
        f.Touch.Touches.Clear();
        // One more frame without touches shows that the finished touch is not counted a second
        // time.
        f.Driver.RunFrame();
        Assert.Equal(1, f.TopClicks);
    }

    [Fact]
    public void An_interactable_slider_follows_a_drag_and_moves_its_fill()
    {
        var f = new Fixture();
        var o = f.Node(f.Canvas, "Slider");
        // The track is 400 wide and centred at (270, 240), so it runs from x 70 to x 470.
        o.GetComponent<RectTransform>()!.Place(new Vec2(0.5f, 0.25f), new Vec2(400, 40), default, new Vec2(0.5f, 0.5f));
        o.AddComponent<Image>().RaycastTarget = true;
        var fill = f.Node(o, "Fill").GetComponent<RectTransform>()!.Stretch();
        var slider = o.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.FillRect = fill;
        slider.Interactable = true;

        // 100 of the 400 units along the track is a quarter, and a quarter of the range 0 to 10 is
        // 2.5.
        f.Pointer_(new Vec2(70 + 100, 240), down: true);
        Assert.Equal(2.5f, slider.Value, 3);
        // The pointer is 50 past the right end, so the value is held at the maximum instead of
        // reaching 11.25.
        f.Pointer_(new Vec2(70 + 400 + 50, 240), held: true);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, fill.AnchorMax.X);
        // Setting the value from code moves the fill just as a drag does, by way of its right
        // anchor.
        slider.NormalizedValue = 0.4f;
        Assert.Equal(4f, slider.Value, 3);
        Assert.Equal(0.4f, fill.AnchorMax.X, 3);
    }

    [Fact]
    public void Hidden_children_leave_no_gap_in_a_horizontal_layout()
    {
        var f = new Fixture();
        var row = f.Node(f.Canvas, "Row");
        row.AddComponent<HorizontalLayout>().Spacing = 10;
        var cells = Enumerable.Range(0, 4).Select(i =>
        {
            var c = f.Node(row, $"Cell{i}").GetComponent<RectTransform>()!;
            c.SizeDelta = new Vec2(20, 20);
            return c;
        }).ToList();
        cells[3].GameObject.SetActive(false);
        // No frame is run in this test; collecting the draw items takes its place, and the list
        // itself is not needed.
        UiEventSystem.Find(f.Driver.World)!.CollectAll(new List<UiDrawItem>());

        // Three cells of 20 with two gaps of 10 take 80, which centred on 270 starts at 230.
        // Counting the hidden cell would make the row 110 wide and start it at 215.
        Assert.Equal(new[] { 230f, 260f, 290f }, cells.Take(3).Select(c => c.Rect.X));
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others()
    {
        var e = new UiEvent();
        var ran = new List<int>();
        e.AddListener(() => ran.Add(1));
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => ran.Add(3));
        // The exception is swallowed by Invoke and turned into a log line, so the capture has to
        // be in place before the call.
        using var log = Log.Capture();
        e.Invoke();
        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.True(log.Contains("boom"));
    }
}
