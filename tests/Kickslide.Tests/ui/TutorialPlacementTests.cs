/*
 * Runs the game headless at several window sizes and checks where the tutorial hint lands on
 * screen. The test starts a stage whose hint is expected, gathers the screen boxes of the player,
 * the balls and the active buttons, then steps through the hand's stroke and compares hand and
 * arrow with those boxes and the window's edges. World positions become screen rectangles through
 * the camera, so figures and interface are compared in the same pixels.
 */
using Engine;
using Engine.UI;
using Game.Entity;

namespace Kickslide.Tests.UI;

/// <summary>The first hint stands beside the figures it teaches about, whatever the window's size.</summary>
public class TutorialPlacementTests
{
    [Theory]
    [InlineData(400, 700, 0, "stage 1")]
    [InlineData(540, 960, 0, "stage 1")]
    [InlineData(1080, 1920, 0, "stage 1")]
    [InlineData(960, 720, 0, "stage 1")]
    [InlineData(400, 700, 1, "stage 2")]
    [InlineData(1080, 1920, 1, "stage 2")]
    public void A_hint_covers_neither_the_player_nor_a_ball_nor_a_button_and_stays_in_the_window(int width, int height, int level, string hint)
    {
        // The stored level picks the stage the game opens on, so it must be set before the game is
        // created.
        var prefs = new MemoryPreferences();
        prefs.SetInt("current_level", level);
        using var game = new TestGame(screen: new Vec2i(width, height), preferences: prefs);
        game.RunUntil(() => Hint(game) is { } h && h.ShownHint == hint, what: "the hint " + hint);
        var events = UiEventSystem.Find(game.World)!;
        var camera = game.World.FindWithTag("MainCamera")?.GetComponent<Camera>() ?? Find<Camera>(game)!;
        var player = Find<PlayerController>(game)!.GameObject.Position;
        // These boxes are measured once, before the stroke, so the check relies on camera, figures
        // and buttons staying put during the frames below.
        var keepOff = new List<(string, UiRect)> { ("player", Box(camera, player, 1.2f, 0.35f)) };
        foreach (var ball in game.World.Scenes.SelectMany(s => s.FindComponents<BallController>(b => b.GameObject.ActiveInHierarchy)))
            keepOff.Add(("ball", Box(camera, ball.GameObject.Position, 0.5f, 0.3f)));
        events.CollectAll(new List<UiDrawItem>());
        foreach (var button in game.World.Scenes.SelectMany(s => s.FindComponents<Button>(b => b.GameObject.ActiveInHierarchy)))
            keepOff.Add((button.GameObject.Name, button.GameObject.GetComponent<RectTransform>()!.Rect));
        var screen = new UiRect(0, 0, width, height);

        // Matched by name alone, and Single throws unless exactly one object bears it. The
        // rectangles are read afresh on each frame.
        var hand = game.World.Scenes.SelectMany(s => s.FindComponents<RectTransform>(r => r.GameObject.Name == "Hand")).Single();
        var arrow = game.World.Scenes.SelectMany(s => s.FindComponents<RectTransform>(r => r.GameObject.Name == "Arrow")).Single();
        var shown = 0;
        // One whole stroke of the hand, frame by frame.
        for (var f = 0; f < 110; f++)
        {
            game.Driver.RunFrame();
            events.CollectAll(new List<UiDrawItem>());
            // Frames where the hand is all but transparent are skipped for the arrow too.
            if (hand.GameObject.GetComponent<CanvasGroup>()!.Alpha < 0.05f) continue;
            shown++;
            // The share is split between both sides: 0.2 trims a tenth off each edge of the hand,
            // 0.05 a fortieth off each edge of the arrow.
            foreach (var (what, part) in new[] { ("hand", Shrunk(hand.Rect, 0.2f)), ("arrow", Shrunk(Drawn(arrow), 0.05f)) })
            {
                foreach (var (who, box) in keepOff)
                    Assert.False(Overlaps(part, box), $"{width}×{height}: the {what} {part} covers the {who} {box}");
                Assert.True(part.X >= 0 && part.Y >= 0 && part.Right <= screen.Right && part.Bottom <= screen.Bottom,
                    $"{width}×{height}: the {what} {part} leaves the window");
            }
        }
        // Without this count, a hand that never appeared would pass, since every frame would be
        // skipped.
        Assert.True(shown > 60, "the hand showed for most of its stroke");
        // Beside the player, not across the board: the arrow starts within a few cells of it.
        var cell = Box(camera, player, 1.2f, 0.35f).Width / 0.7f;
        // The player's box is 2 × 0.35 = 0.7 units wide, so a box 35 pixels wide gives a cell of
        // 50 and a limit of 200 pixels between centres.
        Assert.True(Vec2.Distance(arrow.Rect.Center, Box(camera, player, 1.2f, 0.35f).Center) < cell * 4f, "the arrow is far from the player");
    }

    private static Game.UI.TutorialHint? Hint(TestGame game) =>
        game.World.Scenes.SelectMany(s => s.FindComponents<Game.UI.TutorialHint>(h => h.GameObject.ActiveInHierarchy)).FirstOrDefault();

    private static T? Find<T>(TestGame game) where T : Component =>
        game.World.Scenes.SelectMany(s => s.FindComponents<T>(c => c.GameObject.ActiveInHierarchy)).FirstOrDefault();

    /// <summary>The screen box of a figure standing at <paramref name="feet"/>: so tall, and a share of a cell wide.</summary>
    private static UiRect Box(Camera camera, Vec3 feet, float tall, float halfWidth)
    {
        // Screen Y grows downward: the head gives the top edge and the lower of the two foot
        // points the bottom. A point that fails to project fails the test.
        Assert.True(camera.WorldToScreen(feet - new Vec3(halfWidth, 0, 0), out var left));
        Assert.True(camera.WorldToScreen(feet + new Vec3(halfWidth, 0, 0), out var right));
        Assert.True(camera.WorldToScreen(feet + new Vec3(0, tall, 0), out var top));
        return new UiRect(left.X, top.Y, right.X - left.X, Math.Max(left.Y, right.Y) - top.Y);
    }

    /// <summary>The arrow's rectangle as drawn: turned a quarter, it stands on end about its centre.</summary>
    private static UiRect Drawn(RectTransform r)
    {
        // Turns of 90, -90 and 270 all count, within one degree. A 100×40 arrow centred at (200,
        // 300) becomes 40×100 from (180, 250); at other angles the plain rectangle is used.
        var quarter = MathF.Abs(MathF.Abs(r.Rotation % 180f) - 90f) < 1f;
        return quarter ? new UiRect(r.Rect.Center.X - r.Rect.Height / 2, r.Rect.Center.Y - r.Rect.Width / 2, r.Rect.Height, r.Rect.Width) : r.Rect;
    }

    /// <summary>The drawn shapes do not fill their rectangles to the corners: compare a little inside them.</summary>
    private static UiRect Shrunk(UiRect r, float share) =>
        new(r.X + r.Width * share / 2, r.Y + r.Height * share / 2, r.Width * (1 - share), r.Height * (1 - share));

    /// <summary>
    /// Strict comparisons: boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
