/*
 * Plays a real loss in a full TestGame and checks that the loss banner covers neither the figure
 * that caused it nor runs off the window. One swipe brings about the loss, then the figure's feet
 * and head are projected to the screen and compared with the banner's panel. The keeper case uses
 * the game's own content, the referee case a small board written for the test.
 */
using Engine;
using Engine.UI;
using Game.Entity;
using Game.UI;

namespace Kickslide.Tests.UI.Feedback;

/// <summary>The banner explaining a loss leaves the loss itself in view.</summary>
public sealed class LossBannerPlacementTests
{
    /// <summary>
    /// Grass level 8: a swipe up at once kicks the ball into the keeper, high on the screen; the
    /// duel board: a swipe right runs the player into the referee, low on it.
    /// </summary>
    [Theory]
    [InlineData(true, 540, 960)]
    [InlineData(true, 400, 700)]
    [InlineData(false, 540, 960)]
    public void The_banner_stands_on_the_half_of_the_screen_away_from_the_catch_or_the_send_off(bool keeper, int width, int height)
    {
        using var content = new Kickslide.Tests.ContentFixture();
        var prefs = new MemoryPreferences();
        // The stored level counts from zero, so 7 is the eighth level.
        if (keeper) prefs.SetInt("current_level", 7);
        else
        {
            // Player and referee share the bottom row, at X 0 and 2 of a board three wide, so a
            // swipe right runs one into the other.
            content.Write("grids", "duel", """
                { "GridSize": { "Width": 3, "Height": 6 }, "Entities": [
                  { "Template": "player", "Position": { "X": 0, "Y": 0 } },
                  { "Template": "ball", "Position": { "X": 0, "Y": 1 } },
                  { "Template": "red_referee", "Position": { "X": 2, "Y": 0 } },
                  { "Template": "goal", "Position": { "X": 0, "Y": 5 } } ] }
                """);
            content.Arena("stadium", "stand");
            content.Levels(20f, ("Grass", "grass", new[] { new[] { ("duel", "stadium") } }));
        }
        using var game = new TestGame(keeper ? null : content.Root, preferences: prefs, screen: new Vec2i(width, height));
        game.Driver.RunFrames(5);
        game.Swipe(keeper ? 'U' : 'R');
        var banner = game.World.Scenes.SelectMany(s => s.FindComponents<LossBanner>()).Single();
        game.RunUntil(() => banner.Shown is not null, 5, "the loss banner");
        game.Driver.RunFrames(12);
        var events = UiEventSystem.Find(game.World)!;
        // The collected items are thrown away; the pass is run for its effect on the interface
        // before the panel's rectangle is read.
        events.CollectAll(new List<UiDrawItem>());

        var camera = game.World.FindWithTag("MainCamera")?.GetComponent<Camera>()
            ?? game.World.Scenes.SelectMany(s => s.FindComponents<Camera>()).First();
        var at = keeper
            ? game.World.Scenes.SelectMany(s => s.FindComponents<GoalkeeperController>()).Single().GameObject.Position
            : game.World.Scenes.SelectMany(s => s.FindComponents<RedRefereeController>()).Single().GameObject.Position;
        Assert.True(camera.WorldToScreen(at, out var feet));
        // The figure is taken to be 1.3 units tall, measured up from its position at the feet.
        Assert.True(camera.WorldToScreen(at + new Vec3(0, 1.3f, 0), out var head));
        var panel = banner.GameObject.FindChild("Panel")!.GetComponent<RectTransform>()!.Rect;
        // Screen Y grows downwards, so the figure is clear when its head is below the panel's
        // bottom edge or its feet are above the top edge.
        Assert.True(head.Y > panel.Bottom || feet.Y < panel.Y, $"{width}×{height}: the banner {panel} covers the figure from {head.Y} to {feet.Y}");
        Assert.True(panel.Y >= 0 && panel.Bottom <= height, $"the banner {panel} leaves the window");
    }
}
