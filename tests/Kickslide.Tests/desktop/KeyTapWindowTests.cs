using System.Diagnostics;
using Engine.Input;
using Kickslide.Desktop.Input;
using Raylib_cs;

namespace Kickslide.Tests.Desktop;

/// <summary>Key taps much shorter than a frame, typed into a real window by xdotool.</summary>
// One window per process: the in-process window tests share a collection so they take turns.
// Drives the real pointer and keyboard: run alone, so no other window takes what it sends.
[Collection(Kickslide.Tests.Editor.WindowDrivingCollection.Name)]
public sealed class KeyTapWindowTests
{
    private const string Title = "Kickslide key taps";

    /// <summary>A window test that types with xdotool; it skips itself, saying why, where it cannot.</summary>
    public sealed class XdotoolFactAttribute : FactAttribute
    {
        public XdotoolFactAttribute()
        {
            if (DesktopProcess.WindowProblem is { } problem) Skip = "needs a display: " + problem;
            else if (!Xdotool.IsInstalled) Skip = "needs xdotool to type into the window";
        }
    }

    [XdotoolFact]
    public void A_tap_that_goes_down_and_up_within_one_frame_is_still_a_press()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, Title);
        try
        {
            // Eight frames a second: each 12 ms tap starts and ends between two reads of the keyboard.
            Raylib.SetTargetFPS(8);
            var input = new RaylibInput();
            // The keys are sent to the window itself: other test windows on the display may have the focus.
            var script = "w=$(xdotool search --sync --name '" + Title + "' | head -1); sleep 0.5; " +
                         "for k in Up Right Down Left; do xdotool keydown --window $w $k; sleep 0.012; xdotool keyup --window $w $k; sleep 0.45; done";
            using var typist = Process.Start(new ProcessStartInfo("sh") { ArgumentList = { "-c", script }, UseShellExecute = false })!;
            var seen = new List<Key>();
            var frames = 0;
            while (frames++ < 80 && (!typist.HasExited || frames < 4))
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.DarkGreen);
                Raylib.EndDrawing();
                // As the host reads it: one poll a frame, then the world's step that sees it.
                input.Poll();
                input.NextStep();
                foreach (var key in new[] { Key.Up, Key.Right, Key.Down, Key.Left })
                    if (input.WasPressed(key)) seen.Add(key);
            }
            // One more frame picks up a tap that came in while the last one waited.
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            input.Poll();
            input.NextStep();
            foreach (var key in new[] { Key.Up, Key.Right, Key.Down, Key.Left })
                if (input.WasPressed(key)) seen.Add(key);

            Assert.True(typist.HasExited, "xdotool did not finish typing");
            Assert.Equal(new[] { Key.Up, Key.Right, Key.Down, Key.Left }, seen);
        }
        finally
        {
            // The frame cap outlives the window in this process: left at 8, every later in-process
            // window in the suite would draw at eight frames a second.
            Raylib.SetTargetFPS(0);
            Raylib.CloseWindow();
        }
    }

    [XdotoolFact]
    public void A_click_that_goes_down_and_up_within_one_frame_is_a_press_and_a_release()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, Title);
        try
        {
            Assert.True(MouseButtonEvents.Install(), "the window's button events could not be followed");
            Raylib.SetTargetFPS(8);
            var input = new RaylibInput();
            var script = "w=$(xdotool search --sync --name '" + Title + "' | head -1); sleep 0.5; xdotool mousemove --window $w 160 120; sleep 0.3; " +
                         "for i in 1 2 3; do xdotool mousedown 1 mouseup 1; sleep 0.45; done";
            using var clicker = Process.Start(new ProcessStartInfo("sh") { ArgumentList = { "-c", script }, UseShellExecute = false })!;
            int downs = 0, ups = 0, together = 0, frames = 0;
            while (frames++ < 80 && (!clicker.HasExited || frames < 4))
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.DarkGreen);
                Raylib.EndDrawing();
                input.Poll();
                input.NextStep();
                if (input.PrimaryWentDown) downs++;
                if (input.PrimaryWentUp) ups++;
                if (input.PrimaryWentDown && input.PrimaryWentUp) together++;
            }
            Assert.True(clicker.HasExited, "xdotool did not finish clicking");
            Assert.Equal((3, 3), (downs, ups));
            // Down and up come from one xdotool run, microseconds apart: inside one frame of an eighth of
            // a second, the clicks raylib alone loses. One at least must have, or the case went untested.
            Assert.True(together >= 1, "no click fell inside one frame");
        }
        finally
        {
            Raylib.SetTargetFPS(0);
            Raylib.CloseWindow();
        }
    }
}
