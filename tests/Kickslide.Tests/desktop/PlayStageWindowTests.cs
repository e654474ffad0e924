/*
 * Runs the play-stage command on a real display and judges it by its JSON report and its
 * screenshots. One test compares a picture taken before a kick with one taken after it, using
 * Project to find the ball's pixels, Census to rule out a blank picture and MeanDifference to
 * measure the change. The other slows the window down and checks that the world still takes enough
 * fixed steps to win.
 */
using Engine;
using Game.Grid;
using Kickslide.Desktop.Rendering;
using Kickslide.Desktop.Stage;
using Raylib_cs;

namespace Kickslide.Tests.Desktop;

// Tests that show a window on the display take turns, so no other test's window comes up over this one.
[Collection("DebugOptions")]
public sealed class PlayStageWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Puts the fixture board, the content and this test's own data directory ahead of the extra
    /// options, and returns the exit code with both output streams.
    /// </summary>
    private (int Code, string Out, string Err) PlayStage(params string[] extra) =>
        DesktopProcess.Run(new[] { "play-stage", DesktopProcess.Fixture("display_6x8.json"), "--content", DesktopProcess.Content, "--data-dir", _dir }
            .Concat(extra).ToArray());

    [DisplayFact]
    public void The_window_shows_the_stage_and_the_kicked_ball_leaves_its_cell()
    {
        var before = Path.Combine(_dir, "before.png");
        // The test does not create the "shots" directory, so the command has to make it for the
        // screenshot to be written.
        var after = Path.Combine(_dir, "shots", "after.png");

        // With no moves given, 20 frames leave the stage undecided, which makes this the untouched
        // picture to compare with.
        var first = PlayStage("--frames", "20", "--screenshot", before);
        Assert.True(first.Code == 0, first.Err);
        Assert.Equal("playing", DesktopProcess.LastJson(first.Out)["outcome"]!.GetValue<string>());

        var second = PlayStage("--moves", "U", "--screenshot", after);
        Assert.True(second.Code == 0, second.Err);
        var report = DesktopProcess.LastJson(second.Out);
        Assert.Equal(1, report["acceptedMoves"]!.GetValue<int>());

        var a = Raylib.LoadImage(before);
        var b = Raylib.LoadImage(after);
        try
        {
            // Checked first because Project is given this size, and its field of view holds for
            // this shape.
            Assert.Equal((540, 960), (a.Width, a.Height));
            var (distinct, skyShare, turfShare) = Census(a);
            Assert.True(distinct > 300, $"only {distinct} colours: a blank or flat picture");
            Assert.True(skyShare < 0.5, $"{skyShare:P0} of the picture is the clear colour");
            Assert.True(turfShare > 0.1, $"only {turfShare:P0} of the picture is pitch green");

            // The ball stood on (1, 3) and is kicked up the column; the stands far from it stay as they were.
            var ball = Project(new Vec3(1.5f, PropRenderer.BallRadius, 3.5f), new GridSize(6, 8), a.Width, a.Height);
            // A square of 24 pixels centred on the ball's projected place.
            var moved = MeanDifference(a, b, (int)ball.X - 12, (int)ball.Y - 12, 24, 24);
            var still = MeanDifference(a, b, 10, 150, 60, 40);
            Assert.True(moved > 20, $"the ball's cell changed by only {moved:0.0} per channel");
            Assert.True(still < moved / 3, $"an untouched corner changed by {still:0.0} against {moved:0.0} at the ball");
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    /// <summary>
    /// A window that draws at about nine frames a second (a loaded machine, the software renderer)
    /// catches up in steps of 1/60 s and plays the stored line to the same win as headless.
    /// </summary>
    [DisplayFact]
    public void A_window_slowed_to_nine_frames_a_second_plays_the_stored_line_to_its_win()
    {
        // The file maps stage names to move strings; a missing entry throws here, before any
        // window opens.
        var line = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(DesktopProcess.Content, "levels", "Solutions.json")))!["be7s1"];
        var shot = Path.Combine(_dir, "slow.png");
        (int Code, string Out, string Err) run = DesktopProcess.Run("play-stage", "be7s1", "--moves", line, "--frame-delay", "105", "--screenshot", shot,
            "--content", DesktopProcess.Content, "--data-dir", _dir);
        Assert.True(run.Code == 0, run.Err);
        var report = DesktopProcess.LastJson(run.Out);
        Assert.Equal("won", report["outcome"]!.GetValue<string>());
        // Each frame lasts over 0.1 s, so the world ran six steps or more for every picture drawn.
        var frames = report["frames"]!.GetValue<long>();
        var steps = report["steps"]!.GetValue<long>();
        // A delay of 105 ms is 6.3 steps of 1/60 s, so six whole steps fit in each frame. One
        // frame is left out of the count: 11 frames need at least 60 steps.
        Assert.True(steps >= 6 * (frames - 1), $"{steps} steps in {frames} frames");
    }

    /// <summary>
    /// Maps a world point to a screenshot pixel with the stage camera's own framing. The point must
    /// lie in front of the camera, as the depth is divided by without a check.
    /// </summary>
    private static Vec2 Project(Vec3 p, GridSize size, int width, int height)
    {
        var aspect = width / (float)height;
        var fov = PlayStageSession.AuthoredFieldOfView; // 540 × 960 is the authored 16:9 shape
        var f = StageFraming.Forward;
        var eye = StageFraming.CameraPosition(size, f, fov, aspect);
        // Up crossed with forward gives right in this left-handed space: with forward along +Z it
        // is +X.
        var right = Vec3.Normalize(Vec3.Cross(Vec3.UnitY, f));
        var up = Vec3.Cross(f, right);
        var v = p - eye;
        var depth = Vec3.Dot(v, f);
        var tanY = MathF.Tan(fov * MathUtil.Deg2Rad / 2);
        // The field of view is vertical, so only the horizontal coordinate is divided by the
        // aspect as well. Both run from -1 to 1 across the picture.
        var x = Vec3.Dot(v, right) / (depth * tanY * aspect);
        var y = Vec3.Dot(v, up) / (depth * tanY);
        // Image rows count downwards, hence the flipped y. A point on the camera's axis has x = y
        // = 0 and lands at (270, 480) in a picture of 540 by 960.
        return new Vec2((x + 1) / 2 * width, (1 - y) / 2 * height);
    }

    /// <summary>
    /// Samples every second pixel both ways, 129,600 of them for 540 by 960, and returns the number
    /// of distinct colours with the shares of sky and turf.
    /// </summary>
    private static (int Distinct, double SkyShare, double TurfShare) Census(Image image)
    {
        var colours = new HashSet<int>();
        int sky = 0, turf = 0, total = 0;
        var clear = SceneRenderer.SkyHorizon;
        for (var y = 0; y < image.Height; y += 2)
        for (var x = 0; x < image.Width; x += 2)
        {
            var c = Raylib.GetImageColor(image, x, y);
            colours.Add(c.R << 16 | c.G << 8 | c.B);
            // Only an exact match with the clear colour counts as sky.
            if (c.R == clear.R && c.G == clear.G && c.B == clear.B) sky++;
            // Green must lead both other channels by more than 40: (60, 140, 70) counts as turf,
            // (100, 140, 70) does not.
            if (c.G > c.R + 40 && c.G > c.B + 40) turf++;
            total++;
        }
        return (colours.Count, sky / (double)total, turf / (double)total);
    }

    /// <summary>
    /// Averages the absolute difference per colour channel over a rectangle clipped to both images.
    /// A pixel going from (200, 100, 50) to (170, 100, 50) adds 30 / 3 = 10.
    /// </summary>
    private static double MeanDifference(Image a, Image b, int x0, int y0, int w, int h)
    {
        double sum = 0;
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(a.Height, y0 + h); y++)
        for (var x = Math.Max(0, x0); x < Math.Min(a.Width, x0 + w); x++)
        {
            var p = Raylib.GetImageColor(a, x, y);
            var q = Raylib.GetImageColor(b, x, y);
            sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
            n++;
        }
        // A rectangle wholly outside the pictures gives 0, so a ball projected off the picture
        // fails the "moved" check instead of dividing by zero.
        return n == 0 ? 0 : sum / n;
    }
}
