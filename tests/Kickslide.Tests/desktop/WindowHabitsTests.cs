/*
 * Drives the desktop program's real window on a display to check how it keeps its place, covers a
 * monitor and ends on a signal. One test seeds a preferences file, runs the game as a child
 * process, terminates it and reads the same file back. The other runs a host inside the test
 * process and steps it through fullscreen and back from a per-frame callback.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Prefs;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Verbs;

namespace Kickslide.Tests.Desktop;

/// <summary>The window as a desktop program is expected to behave: its place kept, fullscreen, a kill that still saves.</summary>
[Collection("DebugOptions")]
public sealed class WindowHabitsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees preferences another one left.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-habits-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayFact]
    public void A_terminated_game_saves_like_a_closed_one_and_its_window_comes_back_on_the_screen()
    {
        // Left on a monitor that is no longer there, fullscreen.
        var stored = new FilePreferences(Path.Combine(_dir, "preferences.json"));
        // The position lies far outside the display while 600 by 900 is a plain size, so the
        // checks below can tell a moved window from a resized one.
        new WindowPlacement(new ScreenArea(20_000, -5_000, 600, 900), Fullscreen: true).Store(stored);
        // Must reach the disk before the child starts, since the file is the only way the
        // placement gets to it.
        stored.Save();

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(PlayStageVerb).Assembly.Location, "--content", DesktopProcess.Content, "--data-dir", _dir, "--skip-splash" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read while the child runs, so a full pipe cannot block it; the text becomes the failure
        // message for a bad exit code.
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // The session starts once the game scene runs; by then the signal handlers are in place.
            var started = Stopwatch.StartNew();
            while (!Xdotool.Run($"search --onlyvisible --pid {p.Id}") && started.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(200);
            Thread.Sleep(2000);
            Assert.False(p.HasExited, "the game ended by itself");
            // Process.Kill would send SIGKILL on Unix, which no handler can catch, so nothing
            // would be saved; SIGTERM can be handled.
            Process.Start("kill", new[] { "-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!.WaitForExit();
            Assert.True(p.WaitForExit(30_000), "the game did not end on SIGTERM");
        }
        finally
        {
            // Reached with the child still alive only when a step above failed; its window must
            // not outlive the test.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        Assert.True(p.ExitCode == 0, stderr.Result);

        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "preferences.json")))!["ints"]!;
        // The session's end is what the close button stores; only a shutdown that ran its course writes it.
        Assert.Equal(1, prefs["session_counter"]!.GetValue<int>());
        int Int(string key) => prefs[key]!.GetValue<int>();
        var screen = ScreenOfDisplay();
        var area = new ScreenArea(Int(WindowPlacement.XKey), Int(WindowPlacement.YKey), Int(WindowPlacement.WidthKey), Int(WindowPlacement.HeightKey));
        // The overlap equals the full 600 * 900 = 540000 only if no edge sticks out of the screen.
        Assert.True(screen.Overlap(area) == (long)area.Width * area.Height, $"{area} is not wholly on {screen}");
        Assert.Equal((600, 900), (area.Width, area.Height));
        Assert.Equal(1, Int(WindowPlacement.FullscreenKey));
    }

    [DisplayFact]
    public void Fullscreen_covers_the_monitor_and_leaving_it_gives_back_the_window_as_it_was()
    {
        using var host = new DesktopHost(new ContentStore(DesktopProcess.Content), new DesktopHostOptions { Antialias = false, WarmupFrames = 0 });
        host.OpenWindow();
        var world = new World(TimeProvider.System);
        host.Attach(world);
        var screen = DesktopHost.Screens()[0];
        var windowed = new ScreenArea(screen.X + 40, screen.Y + 60, 500, 700);
        // Both later placements must still carry this rectangle.
        host.Restore(new WindowPlacement(windowed, Fullscreen: false));
        (bool Fullscreen, int Width, int Height, WindowPlacement? Placement)? covering = null, after = null;
        // Three frames between the steps: the window system answers a change on a later frame.
        host.Run(world, beforeFrame: () =>
        {
            // Frame 6 records before it toggles back, so the reading is of the fullscreen state; a
            // frame never reached leaves its tuple null and fails the comparison.
            switch (host.FrameCount)
            {
                case 3: host.ToggleFullscreen(); break;
                case 6:
                    covering = (host.IsFullscreen, host.Width, host.Height, host.Placement);
                    host.ToggleFullscreen();
                    break;
                case 9:
                    after = (host.IsFullscreen, host.Width, host.Height, host.Placement);
                    host.RequestClose();
                    break;
            }
        });
        // Width and height are the monitor's here, yet the placement keeps the 500 by 700 window
        // to return to.
        Assert.Equal((true, screen.Width, screen.Height, new WindowPlacement(windowed, Fullscreen: true)), covering);
        Assert.Equal((false, 500, 700, new WindowPlacement(windowed, Fullscreen: false)), after);
    }

    private static ScreenArea ScreenOfDisplay()
    {
        // Output such as "1920 1080" becomes an area at 0, 0 of that width and height.
        var geometry = Xdotool.Output("getdisplaygeometry")!.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return new ScreenArea(0, 0, int.Parse(geometry[0], System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(geometry[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
