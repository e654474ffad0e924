/*
 * Steps a small interface frame by frame with fake keys, pad and pointer, and checks where UiFocus
 * puts the focus, when its ring shows and which actions run. Fixture builds the canvas and records
 * clicks, backs, escapes and menu calls; its Press and PressPad run the frames themselves. The
 * window starts inactive, so a test begins in play, and one that needs the window activates it and
 * runs a frame before pressing anything.
 */
using Engine;
using Engine.Input;
using Engine.UI;

namespace Kickslide.Tests.EngineUI;

/// <summary>
/// The keyboard and pad focus over a small interface: a HUD of two buttons side by side at the
/// top, and a window (a modal scope) whose three buttons stand in a column, the middle one with a
/// left and a right neighbour beside it.
///
///        [HudA] [HudB]
///   ┌──── Window ─────┐
///   │      [Up]       │
///   │ [Left][Mid][Right]
///   │     [Down]      │
///   └─────────────────┘
/// </summary>
public class UiFocusTests
{
    /// <summary>
    /// Pressed lasts one frame and is emptied by Fixture.Press, while Held stays until the test
    /// clears it, as a modifier such as Shift needs. A pressed key also counts as down.
    /// </summary>
    private sealed class Keys : IKeyboardSource
    {
        public readonly HashSet<Key> Pressed = new();
        public readonly HashSet<Key> Held = new();
        public bool WasPressed(Key key) => Pressed.Contains(key);
        public bool IsDown(Key key) => Held.Contains(key) || Pressed.Contains(key);
    }

    private sealed class Pad : IGamepadSource
    {
        public bool IsConnected { get; set; }
        public readonly HashSet<PadButton> Down = new();
        public Vec2 LeftStick { get; set; }
        public bool IsDown(PadButton button) => Down.Contains(button);
    }

    private sealed class Fixture
    {
        public readonly HeadlessDriver Driver = new();
        public readonly Keys Keys = new();
        public readonly Pad Pad = new();
        public readonly SceneObject Window;
        public readonly FocusScope Scope;
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Clicks = new();
        public int Backs, Escapes, Menus;

        public Fixture()
        {
            var world = Driver.World;
            world.Input.Keyboard = Keys;
            world.Input.Gamepad.Device = Pad;
            var canvas = world.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            // Offsets are from the centre with Y growing downward, so -400 is near the top and
            // "Up" stands at -120.
            Add(canvas, "HudA", new Vec2(-60, -400));
            Add(canvas, "HudB", new Vec2(60, -400));
            Window = Node(canvas, "Window");
            Window.GetComponent<RectTransform>()!.Stretch();
            Scope = Window.AddComponent<FocusScope>();
            Scope.Back = () => Backs++;
            Add(Window, "Up", new Vec2(0, -120));
            Add(Window, "Left", new Vec2(-120, 0));
            Add(Window, "Mid", new Vec2(0, 0));
            Add(Window, "Right", new Vec2(120, 0));
            Add(Window, "Down", new Vec2(0, 120));
            // An inactive window is no open scope, so Tab reaches the HUD until a test opens it.
            Window.SetActive(false);
            var focus = UiFocus.Of(world);
            focus.Escape = () => Escapes++;
            focus.Menu = () => Menus++;
            // The first frame runs here, so a test starts from an interface that has been through
            // one update.
            Driver.RunFrame();
        }

        /// <summary>
        /// Find can give null, but the constructor has already called UiFocus.Of for this world.
        /// </summary>
        public UiFocus Focus => UiFocus.Find(Driver.World)!;
        public string? Focused => Focus.Focused?.GameObject.Name;

        private SceneObject Node(SceneObject parent, string name)
        {
            var o = Driver.World.CreateObject(name);
            o.SetParent(parent, false);
            o.AddComponent<RectTransform>();
            return o;
        }

        /// <summary>
        /// The order of these calls matters to the tests: it is the order in which Tab steps and
        /// Reachable lists the buttons. The name doubles as the entry a click leaves in Clicks.
        /// </summary>
        private void Add(SceneObject parent, string name, Vec2 offset)
        {
            var o = Node(parent, name);
            o.GetComponent<RectTransform>()!.Place(new Vec2(0.5f, 0.5f), new Vec2(100, 60), offset);
            o.AddComponent<Image>().RaycastTarget = true;
            var b = o.AddComponent<Button>();
            b.OnClick.AddListener(() => Clicks.Add(name));
            Buttons[name] = b;
        }

        /// <summary>
        /// Runs one frame per key, so Press(Tab, Tab) is two steps. Both in one frame would be one,
        /// as the set holds a key once.
        /// </summary>
        public void Press(params Key[] keys)
        {
            foreach (var k in keys)
            {
                Keys.Pressed.Add(k);
                Driver.RunFrame();
                Keys.Pressed.Clear();
            }
        }

        public void PressPad(PadButton button)
        {
            Pad.Down.Add(button);
            Driver.RunFrame();
            Pad.Down.Remove(button);
            // A frame with the button up again, so that the next press of the same button is a new
            // one.
            Driver.RunFrame();
        }
    }

    [Fact]
    public void In_play_tab_steps_through_the_buttons_and_wraps_while_the_arrows_leave_the_focus_alone()
    {
        var f = new Fixture();
        Assert.Null(f.Focused);
        Assert.False(f.Focus.RingShown);
        f.Press(Key.Right);
        Assert.Null(f.Focused); // the arrows swipe in play

        f.Press(Key.Tab);
        Assert.Equal("HudA", f.Focused);
        Assert.True(f.Focus.RingShown);
        // From HudA to HudB and round to HudA again.
        f.Press(Key.Tab, Key.Tab);
        Assert.Equal("HudA", f.Focused);
        // With Shift down Tab goes backwards, and from the first button it wraps to the last.
        f.Keys.Held.Add(Key.LeftShift);
        f.Press(Key.Tab);
        Assert.Equal("HudB", f.Focused);
        f.Keys.Held.Clear();
        f.Press(Key.Space);
        Assert.Equal(new[] { "HudB" }, f.Clicks);
    }

    [Fact]
    public void A_window_takes_the_focus_to_its_default_and_the_arrows_move_it_to_the_nearest_button_that_way()
    {
        var f = new Fixture();
        f.Press(Key.Tab); // on the HUD
        // Set before the window opens, since the default is applied as the focus enters the scope.
        f.Scope.Default = f.Buttons["Mid"];
        f.Window.SetActive(true);
        f.Driver.RunFrame();
        Assert.Equal("Mid", f.Focused);
        Assert.True(f.Focus.RingShown);
        // The two HUD buttons are missing because the open window is a modal scope.
        Assert.Equal(new[] { "Up", "Left", "Mid", "Right", "Down" }, f.Focus.Reachable.Select(b => b.GameObject.Name));

        f.Press(Key.Left);
        Assert.Equal("Left", f.Focused);
        f.Press(Key.Left); // nothing further that way
        Assert.Equal("Left", f.Focused);
        // Up is not straight above Left but 120 to the right; it is still found as the nearest
        // button in that direction.
        f.Press(Key.Up);
        Assert.Equal("Up", f.Focused);
        // The first press goes from Up to Mid, the second from Mid to Down.
        f.Press(Key.Down, Key.Down);
        Assert.Equal("Down", f.Focused);
        f.Press(Key.Enter);
        Assert.Equal(new[] { "Down" }, f.Clicks);

        // A focused button that stops taking presses hands the focus on; the HUD is out of reach.
        f.Buttons["Down"].Interactable = false;
        // The Enter of this frame clicks neither the disabled button nor the one that takes over
        // the focus, so Clicks stays at one entry.
        f.Press(Key.Enter);
        Assert.Equal("Up", f.Focused);
        Assert.False(f.Focus.IsReachable(f.Buttons["HudA"]));
        Assert.Equal(new[] { "Down" }, f.Clicks);
    }

    [Fact]
    public void Escape_goes_back_from_the_open_scope_else_to_the_focus_managers_own_escape()
    {
        var f = new Fixture();
        f.Press(Key.Escape);
        Assert.Equal((0, 1), (f.Backs, f.Escapes));
        f.Window.SetActive(true);
        // Lets the focus take in the opened window before Escape is pressed.
        f.Driver.RunFrame();
        f.Press(Key.Escape);
        Assert.Equal((1, 1), (f.Backs, f.Escapes));
        f.Scope.Back = null; // a window without a back of its own: Escape opens the menu over it
        f.Press(Key.Escape);
        Assert.Equal((1, 2), (f.Backs, f.Escapes));
    }

    [Fact]
    public void The_pad_moves_presses_and_goes_back_as_the_keys_do_and_only_while_plugged_in()
    {
        var f = new Fixture();
        f.Window.SetActive(true);
        f.Driver.RunFrame();
        f.PressPad(PadButton.Down);
        // Up has the focus because the scope has no Default here and it is the first button in the
        // window.
        Assert.Equal("Up", f.Focused); // unplugged: nothing moves

        f.Pad.IsConnected = true;
        // The pad connects in a frame of its own with nothing held, so the press that follows
        // counts as new.
        f.Driver.RunFrame();
        f.PressPad(PadButton.Down);
        Assert.Equal("Mid", f.Focused);
        f.PressPad(PadButton.A);
        f.PressPad(PadButton.B);
        f.PressPad(PadButton.Start);
        Assert.Equal(new[] { "Mid" }, f.Clicks);
        // B ran the scope's Back and Start the menu action, once each.
        Assert.Equal((1, 1), (f.Backs, f.Menus));
    }

    [Fact]
    public void A_press_of_the_pointer_hides_the_ring_in_play_and_focuses_the_button_it_lands_on()
    {
        var f = new Fixture();
        var pointer = new PointerAt();
        f.Driver.World.Input.Pointer = pointer;
        f.Press(Key.Tab);
        Assert.True(f.Focus.RingShown);
        var rect = f.Buttons["HudB"].GameObject.GetComponent<RectTransform>()!.Rect;
        // The rectangle's Y runs the other way from the pointer's, so the centre is flipped by the
        // screen height. Without the flip the press would land near the opposite edge and miss
        // HudB.
        pointer.PointerPosition = new Vec2(rect.Center.X, f.Driver.World.ScreenSize.Y - rect.Center.Y);
        pointer.PrimaryWentDown = pointer.PrimaryHeld = true;
        f.Driver.RunFrame();
        Assert.Equal("HudB", f.Focused);
        Assert.False(f.Focus.RingShown);
    }

    private sealed class PointerAt : IPointerSource
    {
        public Vec2 PointerPosition { get; set; }
        public bool PrimaryWentDown { get; set; }
        public bool PrimaryWentUp { get; set; }
        public bool PrimaryHeld { get; set; }
    }

    [Fact]
    public void A_focused_button_without_a_key_of_its_own_names_enter_while_it_has_the_ring()
    {
        var f = new Fixture();
        var own = KeyCaption.Attach(f.Buttons["HudB"], "Z", "X");
        f.Press(Key.Tab);
        // The test attached no caption to HudA; it has one here because the focus gave it one.
        var enter = f.Buttons["HudA"].GetComponent<KeyCaption>()!;
        Assert.Equal("Enter", enter.Shown);
        f.Pad.IsConnected = true;
        f.Driver.RunFrame();
        // The pad's button joins the caption once a pad is connected, as it does for HudB's own Z
        // and X below.
        Assert.Equal("Enter / A", enter.Shown);

        f.Press(Key.Tab); // onto the button with a key of its own: it keeps its own caption
        Assert.Equal("", enter.Shown);
        Assert.Equal("Z / X", own.Shown);
    }

    [Fact]
    public void The_focused_button_is_drawn_with_a_ring_behind_its_face()
    {
        var f = new Fixture();
        var items = new List<UiDrawItem>();
        UiEventSystem.Find(f.Driver.World)!.CollectAll(items);
        Assert.DoesNotContain(items, i => i.Source.GameObject.Name == "FocusRing");

        f.Press(Key.Tab);
        // Emptied so that the indices below belong to the second pass alone.
        items.Clear();
        UiEventSystem.Find(f.Driver.World)!.CollectAll(items);
        var ring = items.FindIndex(i => i.Source.GameObject.Name == "FocusRing");
        var face = items.FindIndex(i => i.Source.GameObject.Name == "HudA");
        // Items are in drawing order, so the place just before the face means directly behind it,
        // with nothing between.
        Assert.True(ring >= 0 && ring == face - 1, $"ring at {ring}, face at {face}");
        Assert.True(items[ring].Rect.Width > items[face].Rect.Width);
        // The ring is wider than the button, so if it blocked raycasts it would catch presses just
        // outside the face.
        Assert.False(items[ring].BlocksRaycasts);
    }
}
