using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Signals;
using Kickslide.Desktop.Ui;
using Raylib_cs;

namespace Kickslide.Tests.UI;

/// <summary>
/// The interface in a real window: every window drawn at several window sizes (the pictures are
/// written for people to look at), checked at a few meaningful pixels, and clicked through with
/// the real mouse where xdotool is available.
/// </summary>
// Development builds bring up the debug console, which attaches the one shared DebugOptions.
[Collection("DebugOptions")]
public class UiDisplayTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public UiDisplayTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    private sealed class RaylibPointer : IPointerSource
    {
        public Vec2 PointerPosition => new(Raylib.GetMouseX(), Raylib.GetScreenHeight() - Raylib.GetMouseY());
        public bool PrimaryWentDown => Raylib.IsMouseButtonPressed(MouseButton.Left);
        public bool PrimaryWentUp => Raylib.IsMouseButtonReleased(MouseButton.Left);
        public bool PrimaryHeld => Raylib.IsMouseButtonDown(MouseButton.Left);
    }

    private static readonly string ShotDir =
        Environment.GetEnvironmentVariable("KICKSLIDE_SCREENSHOTS") ?? Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>A stand-in for the 3D pitch: striped turf and white boards, so the overlay is seen over something like play.</summary>
    private static void DrawPitch(int w, int h)
    {
        Raylib.ClearBackground(new Color(143, 211, 255, 255));
        var top = h * 0.16f;
        var stripe = (h - top) / 9f;
        for (var i = 0; i < 9; i++)
            Raylib.DrawRectangleRec(new Rectangle(0, top + i * stripe, w, stripe + 1), i % 2 == 0 ? new Color(76, 175, 80, 255) : new Color(67, 160, 71, 255));
        Raylib.DrawRectangleLinesEx(new Rectangle(w * 0.08f, top + stripe * 0.5f, w * 0.84f, h - top - stripe), Math.Max(3, w / 120f), Color.White);
    }

    private static void Render(UiOverlayRenderer renderer, World world)
    {
        Raylib.BeginDrawing();
        DrawPitch(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
    }

    private static void Frames(UiHarness h, UiOverlayRenderer renderer, int n)
    {
        for (var i = 0; i < n; i++)
        {
            h.Frames(1);
            Render(renderer, h.World);
        }
    }

    private static Raylib_cs.Image Shot(UiHarness h, UiOverlayRenderer renderer, string name)
    {
        Frames(h, renderer, 24); // let the window's fade and pop finish
        Render(renderer, h.World);
        var image = Raylib.LoadImageFromScreen();
        Directory.CreateDirectory(ShotDir);
        Raylib.ExportImage(image, Path.Combine(ShotDir, $"{name}-{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}.png"));
        return image;
    }

    private static Color PixelAt(Raylib_cs.Image image, Vec2 p) => Raylib.GetImageColor(image, (int)p.X, (int)p.Y);

    private static Vec2 CenterOf(UiHarness h, string name) => h.Find(name).GetComponent<RectTransform>()!.Rect.Center;

    /// <summary>A point on a pill button's face clear of its symbol and label: near the left end, at mid height.</summary>
    private static Vec2 FaceOf(UiHarness h, string name)
    {
        var r = h.Find(name).GetComponent<RectTransform>()!.Rect;
        return new Vec2(r.X + r.Height * 0.22f, r.Center.Y);
    }

    [DisplayFact]
    public void Every_window_is_drawn_legibly_at_every_window_size_and_clicks_through_with_the_mouse()
    {
        _output.WriteLine($"Pictures of every window go to {ShotDir}.");
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Kickslide interface");
        try
        {
            using var fonts = UiFontSet.LoadSystem();
            var renderer = new UiOverlayRenderer(fonts);
            foreach (var (w, hgt) in new[] { (400, 700), (540, 960), (1080, 1920), (1440, 2560) })
            {
                Raylib.SetWindowSize(w, hgt);
                using var h = UiHarness.Create(stagesCount: 5, stage: 0, level: 0, league: 0, development: true);
                h.World.ScreenSize = new Vec2i(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Frames(h, renderer, 3);

                var hud = Shot(h, renderer, "hud-tutorial");
                var skip = PixelAt(hud, FaceOf(h, "SkipButton"));
                Assert.True(skip.R > 200 && skip.B < 120, $"the skip button is orange, saw {skip.R},{skip.G},{skip.B}");
                Raylib.UnloadImage(hud);

                h.Hud.ShowBottomBar(true);
                h.Click("SettingsButton");
                Raylib.UnloadImage(Shot(h, renderer, "hud-settings"));
                h.Click("SettingsButton");

                h.Fire<GameOver>();
                h.Frames(48); // the defeat plays before the window shows
                var fail0 = Shot(h, renderer, "fail-first-stage");
                var panel = PixelAt(fail0, h.Find("Percent").GetComponent<RectTransform>()!.Rect.Center + new Vec2(h.Find("Panel").GetComponent<RectTransform>()!.Rect.Width * 0.4f, 0));
                Assert.True(panel.R > 230 && panel.G > 230 && panel.B > 230, "the window panel is white");
                var dim = PixelAt(fail0, new Vec2(4, Raylib.GetScreenHeight() - 4));
                // The board that was lost is veiled, not hidden: it stays readable round the panel.
                Assert.InRange(dim.G, 95, 150);
                Raylib.UnloadImage(fail0);

                h.State.CurrentStage = 2;
                h.Fire<GameOver>();
                Frames(h, renderer, 80); // past the reading of 3
                Raylib.UnloadImage(Shot(h, renderer, "fail-countdown"));

                h.Fire<LevelCompleted>();
                var victory = Shot(h, renderer, "victory");
                var go = PixelAt(victory, FaceOf(h, "ContinueButton"));
                Assert.True(go.G > go.R + 40 && go.G > go.B + 40, $"the continue button is green, saw {go.R},{go.G},{go.B}");
                Raylib.UnloadImage(victory);

                h.Ui.Open<Game.UI.StartWindow>();
                var start = Shot(h, renderer, "start");
                var play = PixelAt(start, FaceOf(h, "StartButton"));
                Assert.True(play.G > play.R + 40, $"the start window is on top with its green button, saw {play.R},{play.G},{play.B}");
                Raylib.UnloadImage(start);

                h.Fire<LevelCreated>();
                h.Click("DebugButton");
                Raylib.UnloadImage(Shot(h, renderer, "debug-console"));
                h.Click("DebugButton");

                if (w == 540) ClickThroughWithTheMouse(h, renderer);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Real mouse presses on the window, from xdotool, through the window's own input.</summary>
    private void ClickThroughWithTheMouse(UiHarness h, UiOverlayRenderer renderer)
    {
        if (!HasXdotool())
        {
            _output.WriteLine("xdotool is not installed: the windows were drawn but not clicked with the real mouse.");
            return;
        }
        h.World.Input.Pointer = new RaylibPointer();
        h.Record.Clear();

        h.Fire<LevelCompleted>();
        Frames(h, renderer, 30);
        MouseClick(h, renderer, CenterOf(h, "ContinueButton"));
        Assert.Single(h.Record.Fired<LoadNextLevel>());

        h.Fire<LevelCreated>();
        h.State.CurrentStage = 0;
        h.Fire<GameOver>();
        h.Frames(48);
        Frames(h, renderer, 22);
        MouseClick(h, renderer, CenterOf(h, "RestartButton"));
        Assert.Single(h.Record.Fired<RestartLevel>());
    }

    private static bool HasXdotool()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "version") { RedirectStandardOutput = true, UseShellExecute = false });
            p!.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static void Xdotool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false });
        p!.WaitForExit(5000);
    }

    private static void MouseClick(UiHarness h, UiOverlayRenderer renderer, Vec2 at)
    {
        var origin = Raylib.GetWindowPosition();
        Xdotool($"mousemove {(int)(origin.X + at.X)} {(int)(origin.Y + at.Y)}");
        Frames(h, renderer, 4);
        Xdotool("mousedown 1");
        Frames(h, renderer, 4);
        Xdotool("mouseup 1");
        Frames(h, renderer, 4);
    }
}
