using System.Diagnostics;
using Engine;
using Engine.Input;
using Game.Signals;
using Kickslide.Desktop.Ui;
using Kickslide.Tests.Desktop;
using Raylib_cs;

namespace Kickslide.Tests.UI;

/// <summary>
/// The interface's windows drawn in a real window, one window at one size per process: the window
/// library holds one window per process, so pictures are taken side by side only in processes of
/// their own (the test assembly run as a program, see <see cref="TestAssemblyProgram"/>). Every run
/// walks the same path through the windows from a fresh interface, headless up to the window it
/// draws, so each window is reached the way a player reaches it after the ones before.
/// </summary>
internal static class UiWindowPictures
{
    public const string Verb = "ui-window";

    /// <summary>The last leg of the path: real mouse presses after every window has been shown.</summary>
    public const string MouseClicks = "mouse-clicks";

    public static readonly string ShotDir =
        Environment.GetEnvironmentVariable("KICKSLIDE_SCREENSHOTS") ?? Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>A window on the path: how it is reached, what its picture must show, and how it is left.</summary>
    private sealed record Step(string Window, Action<UiHarness, Drawing> Reach, Action<UiHarness, Image>? Check = null, Action<UiHarness>? Leave = null);

    private static readonly Step[] Path_ =
    {
        new("hud-tutorial", (_, _) => { }, (h, shot) =>
        {
            var skip = PixelAt(shot, FaceOf(h, "SkipButton"));
            Assert.True(skip.R > 200 && skip.B < 120, $"the skip button is orange, saw {skip.R},{skip.G},{skip.B}");
        }),
        new("hud-settings", (h, _) =>
        {
            h.Hud.ShowBottomBar(true);
            h.Click("SettingsButton");
        }, Leave: h => h.Click("SettingsButton")),
        new("fail-first-stage", (h, _) =>
        {
            h.Fire<GameOver>();
            h.Frames(48); // the defeat plays before the window shows
        }, (h, shot) =>
        {
            var panel = PixelAt(shot, h.Find("Percent").GetComponent<Engine.UI.RectTransform>()!.Rect.Center
                                      + new Vec2(h.Find("Panel").GetComponent<Engine.UI.RectTransform>()!.Rect.Width * 0.4f, 0));
            Assert.True(panel.R > 230 && panel.G > 230 && panel.B > 230, "the window panel is white");
            var dim = PixelAt(shot, new Vec2(4, shot.Height - 4));
            // The board that was lost is veiled, not hidden: it stays readable round the panel.
            Assert.InRange(dim.G, 95, 150);
        }),
        new("fail-countdown", (h, d) =>
        {
            h.State.CurrentStage = 2;
            h.Fire<GameOver>();
            d.Frames(h, 80); // past the reading of 3
        }),
        new("victory", (h, _) =>
        {
            WinFirstLevel(h);
            h.Fire<LevelCompleted>();
        }, (h, shot) =>
        {
            var go = PixelAt(shot, FaceOf(h, "ContinueButton"));
            Assert.True(go.G > go.R + 40 && go.G > go.B + 40, $"the continue button is green, saw {go.R},{go.G},{go.B}");
            var gold = PixelAt(shot, MedalDiscEdge(h, h.Find("StageMedal1")));
            Assert.True(gold.R > 200 && gold.G > 150 && gold.B < 110, $"the first stage's medal is gold, saw {gold.R},{gold.G},{gold.B}");
            Assert.True(h.Find("NewBest").ActiveInHierarchy, "a beaten record says so");
        }),
        new("start", (h, _) => h.Ui.Open<Game.UI.StartWindow>(), (h, shot) =>
        {
            var play = PixelAt(shot, FaceOf(h, "StartButton"));
            Assert.True(play.G > play.R + 40, $"the start window is on top with its green button, saw {play.R},{play.G},{play.B}");
        }),
        new("league-map", (h, _) =>
        {
            MedalsOfFirstLevels(h);
            h.Click("LeagueMapButton");
            h.Click("MapLevel3"); // a won level, to show its stages
        }, (h, shot) =>
        {
            var gold = PixelAt(shot, MedalDiscEdge(h, h.Find("MapLevel1").FindInDescendants("Stage1")!));
            Assert.True(gold.R > 200 && gold.G > 150 && gold.B < 110, $"level 1's first stage shows gold, saw {gold.R},{gold.G},{gold.B}");
            var locked = PixelAt(shot, FaceOf(h, "MapLevel15"));
            var open = PixelAt(shot, FaceOf(h, "MapLevel2"));
            Assert.True(locked.R < open.R - 20, $"a locked level is greyed, saw {locked.R} beside {open.R}");
        }, h => h.Click("LeagueMapClose")),
        new("debug-console", (h, _) =>
        {
            h.Fire<LevelCreated>();
            h.Click("DebugButton");
        }, Leave: h => h.Click("DebugButton")),
    };

    public static IEnumerable<string> Windows => Path_.Select(s => s.Window);

    /// <summary>Frames of the interface, drawn into the window only once the path reaches the window this run is for.</summary>
    private sealed class Drawing(UiOverlayRenderer renderer)
    {
        public bool On { get; set; }

        public void Frames(UiHarness h, int n)
        {
            for (var i = 0; i < n; i++)
            {
                h.Frames(1);
                if (On) Render(h);
            }
        }

        public void Render(UiHarness h)
        {
            Raylib.BeginDrawing();
            DrawPitch(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.Draw(h.World, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
        }
    }

    /// <summary>Draws <paramref name="window"/> (or clicks through, for <see cref="MouseClicks"/>) at the size given; throws on a failed check.</summary>
    public static void Run(string window, int width, int height, TextWriter log)
    {
        var target = window == MouseClicks ? Path_.Length : Array.FindIndex(Path_, s => s.Window == window);
        if (target < 0) throw new ArgumentException($"no window {window}; the windows are {string.Join(", ", Windows)}");
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Kickslide interface");
        try
        {
            using var fonts = UiFontSet.Load(ContentStore.Locate());
            var drawing = new Drawing(new UiOverlayRenderer(fonts)) { On = target == 0 };
            using var h = UiHarness.Create(stagesCount: 5, stage: 0, level: 0, league: 0, development: true);
            h.World.ScreenSize = new Vec2i(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            drawing.Frames(h, 3);
            for (var i = 0; i < Path_.Length; i++)
            {
                var step = Path_[i];
                drawing.On = i == target;
                step.Reach(h, drawing);
                drawing.Frames(h, 24); // let the window's fade and pop finish
                if (i == target)
                {
                    drawing.Render(h);
                    var shot = Raylib.LoadImageFromScreen();
                    try
                    {
                        Directory.CreateDirectory(ShotDir);
                        Raylib.ExportImage(shot, Path.Combine(ShotDir, $"{step.Window}-{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}.png"));
                        step.Check?.Invoke(h, shot);
                    }
                    finally
                    {
                        Raylib.UnloadImage(shot);
                    }
                    return;
                }
                step.Leave?.Invoke(h);
            }
            drawing.On = true;
            ClickThroughWithTheMouse(h, drawing, log);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private sealed class RaylibPointer : IPointerSource
    {
        public Vec2 PointerPosition => new(Raylib.GetMouseX(), Raylib.GetScreenHeight() - Raylib.GetMouseY());
        public bool PrimaryWentDown => Raylib.IsMouseButtonPressed(MouseButton.Left);
        public bool PrimaryWentUp => Raylib.IsMouseButtonReleased(MouseButton.Left);
        public bool PrimaryHeld => Raylib.IsMouseButtonDown(MouseButton.Left);
    }

    /// <summary>Real mouse presses on the window, from xdotool, through the window's own input.</summary>
    private static void ClickThroughWithTheMouse(UiHarness h, Drawing drawing, TextWriter log)
    {
        if (!Xdotool.IsInstalled)
        {
            log.WriteLine("xdotool is not installed: the windows were drawn but not clicked with the real mouse.");
            return;
        }
        h.World.Input.Pointer = new RaylibPointer();
        h.Record.Clear();

        h.Fire<LevelCompleted>();
        drawing.Frames(h, 30);
        MouseClick(h, drawing, CenterOf(h, "ContinueButton"));
        Assert.Single(h.Record.Fired<LoadNextLevel>());

        h.Fire<LevelCreated>();
        h.State.CurrentStage = 0;
        h.Fire<GameOver>();
        h.Frames(48);
        drawing.Frames(h, 22);
        MouseClick(h, drawing, CenterOf(h, "RestartButton"));
        Assert.Single(h.Record.Fired<RestartLevel>());
    }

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

    /// <summary>The first level won: gold, a hinted silver, gold, and a bronze that beat an earlier one.</summary>
    private static void WinFirstLevel(UiHarness h)
    {
        h.State.StagesCount = 4;
        h.Medals.Record("gr0s3", Game.Progress.Medal.Bronze, 9);
        var won = new[] { (Game.Progress.Medal.Gold, 1), (Game.Progress.Medal.Silver, 2), (Game.Progress.Medal.Gold, 3), (Game.Progress.Medal.Bronze, 7) };
        for (var i = 0; i < won.Length; i++)
            h.MedalTracker.Remember(i, h.Medals.Record($"gr0s{i}", won[i].Item1, won[i].Item2));
    }

    /// <summary>The first levels won with a mix of medals; the campaign stands at the fifth level.</summary>
    private static void MedalsOfFirstLevels(UiHarness h)
    {
        h.State.CurrentLevel = 4;
        var levels = h.Game.Resolve<Game.Settings.GameLevels>();
        var medals = new[] { Game.Progress.Medal.Gold, Game.Progress.Medal.Gold, Game.Progress.Medal.Silver, Game.Progress.Medal.Gold, Game.Progress.Medal.Bronze };
        for (var level = 1; level < 4; level++)
        for (var stage = 0; stage < levels.StageCount(0, level); stage++)
            h.Medals.Record(Game.Progress.MedalBook.StageKey(levels, 0, level, stage)!, medals[(level + stage) % medals.Length], 4);
    }

    /// <summary>A point just inside a medal disc's rim, clear of its letter.</summary>
    private static Vec2 MedalDiscEdge(UiHarness h, SceneObject medal)
    {
        var disc = medal.GetComponentInChildren<Engine.UI.Image>()!.GameObject.GetComponent<Engine.UI.RectTransform>()!.Rect;
        return new Vec2(disc.Center.X - disc.Width * 0.3f, disc.Center.Y);
    }

    private static Color PixelAt(Image image, Vec2 p) => Raylib.GetImageColor(image, (int)p.X, (int)p.Y);

    private static Vec2 CenterOf(UiHarness h, string name) => h.Find(name).GetComponent<Engine.UI.RectTransform>()!.Rect.Center;

    /// <summary>A point on a pill button's face clear of its symbol and label: near the left end, at mid height.</summary>
    private static Vec2 FaceOf(UiHarness h, string name)
    {
        var r = h.Find(name).GetComponent<Engine.UI.RectTransform>()!.Rect;
        return new Vec2(r.X + r.Height * 0.22f, r.Center.Y);
    }

    private static void MouseClick(UiHarness h, Drawing drawing, Vec2 at)
    {
        var origin = Raylib.GetWindowPosition();
        Xdotool.Run($"mousemove {(int)(origin.X + at.X)} {(int)(origin.Y + at.Y)}");
        drawing.Frames(h, 4);
        Xdotool.Run("mousedown 1");
        drawing.Frames(h, 4);
        Xdotool.Run("mouseup 1");
        drawing.Frames(h, 4);
    }
}
