/*
 * Puts hand-set pointer and keyboard sources into a world's input and checks what the editor's
 * view reports from them. The view is built over the world, so its values come through the world's
 * devices and screen size.
 */
using Engine;
using Engine.Input;
using Kickslide.Desktop.Editor;

namespace Kickslide.Tests.Desktop;

/// <summary>The editor window reads the world's devices: y turned down for its layout, both buttons, the modifiers.</summary>
public class EditorInputViewTests
{
    [Fact]
    public void The_pointer_is_turned_to_the_windows_y_down_and_the_buttons_and_modifiers_are_the_devices()
    {
        var world = new World { ScreenSize = new Vec2i(540, 960) };
        // The right button is down and the primary one is not, so a view that mixed up the two
        // would fail both button checks.
        var pointer = new Pointer { At = new Vec2(100, 900), RightDown = true, Turned = -1 };
        var keys = new Keys { Held = { Key.RightControl }, Typed = "ab" };
        world.Input.Pointer = pointer;
        world.Input.Keyboard = keys;
        var view = new EditorInputView(world);

        // The world's y runs up from the bottom: 960 - 900 gives 60 from the top, while x stays
        // 100.
        Assert.Equal(new System.Numerics.Vector2(100, 60), view.Pointer);
        Assert.True(view.WentDown(PointerButton.Secondary));
        Assert.False(view.WentDown(PointerButton.Primary));
        Assert.Equal(-1, view.Wheel);
        // Only the right-hand Control key is held, so the view must not look at the left one
        // alone.
        Assert.True(view.Ctrl);
        Assert.False(view.Shift);
        Assert.Equal("ab", view.TypedText);
        // Text written through the view must be readable from the world, which shows that both use
        // one clipboard.
        view.Clipboard.Text = "KS1.x";
        Assert.Equal("KS1.x", world.Input.Clipboard.Text);
    }

    private sealed class Pointer : IPointerSource
    {
        public Vec2 At;
        public bool RightDown;
        public float Turned;
        public Vec2 PointerPosition => At;
        public bool PrimaryWentDown => false;
        public bool PrimaryWentUp => false;
        public bool PrimaryHeld => false;
        public bool SecondaryWentDown => RightDown;
        public float WheelMove => Turned;
    }

    private sealed class Keys : IKeyboardSource
    {
        public HashSet<Key> Held { get; } = new();
        public string Typed = "";
        public bool WasPressed(Key key) => false;
        public bool IsDown(Key key) => Held.Contains(key);
        public string TypedText => Typed;
    }
}
