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
}
