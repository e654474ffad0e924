using Engine;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.App;

/// <summary>
/// A tool's swipes take the player's path: into the touch source, through the swipe reader and
/// the direction controller, so the threshold and the screen-to-world mapping hold for every
/// sim, solve and validate run as for the window (the shipped threshold is 1: 100 px).
/// </summary>
public sealed class InputPathTests
{
    [Theory]
    [InlineData(120, -80, "#.....#|#....P#|#.....#")] // long enough, horizontal dominates: right
    [InlineData(70, 70, "#.....#|#..P..#|#.....#")]   // 9800 < 10000: too short, nothing
    [InlineData(-100, 100, "#..P..#|#.....#|#.....#")] // an exact diagonal is vertical: up
    [InlineData(0, -150, "#.....#|#.....#|#..P..#")]  // down
    public void A_swipe_of_code_is_held_to_the_threshold_and_the_screen_mapping(float x, float y, string after)
    {
        using var b = Board.Load("#.....#", "#..P..#", "#.....#");
        b.Player.Touch.Stroke(new Vec2(x, y));
        b.Player.Settle();
        Assert.Equal(after.Replace('|', '\n'), b.Render());
        Assert.Equal(x * x + y * y < 10000 ? 0 : 1, b.Player.AcceptedMoves);
    }

    [Fact]
    public void A_drag_of_code_is_a_finger_read_by_the_first_touch_rules_and_a_drag_that_ends_where_it_began_is_nothing()
    {
        using var b = Board.Load("#.....#", "#..P..#", "#.....#");
        b.Player.Touch.Drag(new Vec2(300, 300), new Vec2(300, 300));
        b.Player.Touch.Drag(new Vec2(300, 300), new Vec2(100, 330));
        b.Driver.RunFrames(4);
        b.Player.Settle();
        Assert.Equal(Board.Text("#.....#", "#P....#", "#.....#"), b.Render());
        Assert.Equal(1, b.Player.AcceptedMoves);
    }

    [Fact]
    public void A_key_press_moves_in_the_very_frame_a_tools_replay_swipe_does()
    {
        // The solver proves lines by replaying swipes through StagePlayer; the player's key must
        // land on the same frame, or a keeper timed to the frame saves what the solver scored.
        var rows = new[] { "#######", "#..P..#", "#.....#" };
        using var replay = Board.Load(rows);
        using var keyed = Board.Load(rows);
        var keys = new OneFrameKey();
        keyed.Player.World.Input.Keyboard = keys;
        long? replayFrame = null, keyedFrame = null;
        replay.Player.Bus.Fired += s => replayFrame ??= s is Game.Signals.InputMove ? replay.Driver.Frames : null;
        keyed.Player.Bus.Fired += s => keyedFrame ??= s is Game.Signals.InputMove ? keyed.Driver.Frames : null;

        replay.Driver.RunFrames(5);
        keyed.Driver.RunFrames(5);
        replay.Player.Swipe(-Vec3.UnitX); // handed in after frame 5, as the solver's replays do
        keys.Pressed = Engine.Input.Key.Left; // read by frame 6, as the window shows a step its press
        replay.Player.Settle();
        keyed.Driver.RunFrame();
        keys.Pressed = null;
        keyed.Player.Settle();

        Assert.Equal(5, replayFrame);
        Assert.Equal(replayFrame, keyedFrame);
        Assert.Equal(replay.Driver.Frames, keyed.Driver.Frames);
        Assert.Equal(replay.Render(), keyed.Render());
    }

    private sealed class OneFrameKey : Engine.Input.IKeyboardSource
    {
        public Engine.Input.Key? Pressed;
        public bool WasPressed(Engine.Input.Key key) => key == Pressed;
        public bool IsDown(Engine.Input.Key key) => key == Pressed;
    }
}
