using System.Text.Json.Nodes;
using Raylib_cs;

namespace Kickslide.Tests.Desktop;

/// <summary>The whole game in its window, started the way the README starts it (no verb).</summary>
// Tests that show a window on the display take turns, so no other test's window comes up over this one.
// Drives the real pointer and keyboard: run alone, so no other window takes what it sends.
[Collection(Kickslide.Tests.Editor.WindowDrivingCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-game-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayFact]
    public void The_game_starts_past_the_splash_into_the_first_stage_and_keeps_its_session_on_close()
    {
        var shot = Path.Combine(_dir, "game.png");
        var (code, stdout, stderr) = DesktopProcess.Run("--content", DesktopProcess.Content, "--data-dir", _dir,
            "--screenshot", shot, "--frames", "300", "--first-frame-report");
        Assert.True(code == 0, stderr);
        var report = DesktopProcess.LastJson(stdout);
        Assert.NotNull(report["interactiveMs"]);
        Assert.NotNull(report["splashGoneMs"]);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new Dictionary<int, int>();
            int green = 0, total = 0;
            for (var y = 0; y < image.Height; y += 3)
            for (var x = 0; x < image.Width; x += 3)
            {
                var c = Raylib.GetImageColor(image, x, y);
                var key = c.R << 16 | c.G << 8 | c.B;
                colours[key] = colours.GetValueOrDefault(key) + 1;
                if (c.G > c.R + 40 && c.G > c.B + 40) green++;
                total++;
            }
            // The splash is one flat green with a bar; the stage has turf stripes, stands, figures and the HUD.
            var dominant = colours.Values.Max() / (double)total;
            Assert.True(dominant < 0.4, $"{dominant:P0} of the window is one colour: still the splash, or a blank window");
            Assert.True(colours.Count > 400, $"only {colours.Count} colours");
            Assert.True(green > total / 4, $"only {green * 100 / total} % pitch green");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // Closing the window ended the session the way quitting does: its end was stored.
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "preferences.json")))!;
        Assert.Equal(1, prefs["ints"]!["session_counter"]!.GetValue<int>());
        Assert.NotNull(prefs["strings"]!["end_session_milliseconds"]);
        Assert.True(File.Exists(Path.Combine(_dir, "analytics", "appmetrica.jsonl")));
    }

    [DisplayFact]
    public void A_play_script_swipes_at_its_times_closes_the_window_at_its_end_and_the_report_tells_cached_frames_from_the_rest()
    {
        // The first stage of a fresh install is won by one swipe up; the win is kept when the window closes.
        var script = Path.Combine(_dir, "play.script");
        File.WriteAllText(script, "wait 1\nswipe U\nwait 3.5\n");
        var (code, stdout, stderr) = DesktopProcess.Run("--content", DesktopProcess.Content, "--data-dir", _dir, "--skip-splash",
            "--play-script", script, "--first-frame-report");
        Assert.True(code == 0, stderr);
        var report = DesktopProcess.LastJson(stdout);
        var cached = report["cached"]!["frames"]!.GetValue<long>();
        var uncached = report["uncached"]!["frames"]!.GetValue<long>();
        // Every measured frame but the first (which only sets the marks) is of one kind or the other.
        Assert.Equal(report["measuredFrames"]!.GetValue<long>() - 1, cached + uncached);
        Assert.True(uncached > 0, "the goal and the scroll are drawn whole");
        Assert.Matches("\"current_stage\":\\s*1\\b", File.ReadAllText(Path.Combine(_dir, "preferences.json")));
    }

    [Fact]
    public void A_play_script_with_a_line_a_window_cannot_follow_is_refused_with_its_line()
    {
        var script = Path.Combine(_dir, "play.script");
        File.WriteAllText(script, "wait 1\npause\n");
        var (code, stdout, stderr) = DesktopProcess.Run("--content", DesktopProcess.Content, "--data-dir", _dir, "--play-script", script);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains("play.script:2", stderr);
    }

    [KeyTapWindowTests.XdotoolFact]
    public void Escape_in_the_window_opens_the_pause_menu_whose_quit_is_reached_and_pressed_from_the_keyboard()
    {
        // Escape must not close the window: it opens the menu; Shift+Tab wraps round to its last
        // entry, quit, and Enter presses it. A window still open at the frame limit writes the
        // screenshot, so a quit by the menu is a clean exit with no picture.
        var shot = Path.Combine(_dir, "still-open.png");
        var script = "w=$(xdotool search --sync --name '^Kickslide$' | head -1); sleep 4; " +
                     "xdotool key --window $w Escape; sleep 0.6; " +
                     // Shift held as a hand holds it, over more than one frame.
                     "xdotool keydown --window $w Shift_L; sleep 0.2; xdotool key --window $w Tab; sleep 0.2; xdotool keyup --window $w Shift_L; sleep 0.6; " +
                     "xdotool key --window $w Return";
        using var typist = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sh") { ArgumentList = { "-c", script }, UseShellExecute = false })!;
        var (code, _, stderr) = DesktopProcess.Run("--content", DesktopProcess.Content, "--data-dir", _dir, "--skip-splash",
            "--screenshot", shot, "--frames", "1500");
        typist.WaitForExit(10_000);
        Assert.True(code == 0, stderr);
        Assert.False(File.Exists(shot), "the window stayed open until the frame limit: the menu's quit was not reached");
    }
}
