using System.CommandLine;
using System.Diagnostics;
using Engine;
using Engine.AppLifecycle;
using Kickslide.App;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Installers;
using Kickslide.Desktop.Ui;
using Kickslide.Verbs;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// The game in its window: [--data-dir DIR] [--content DIR] [--seed N] [--size WxH] [--skip-splash]
/// [--no-antialias] [--uncapped] [--dev] [--first-frame-report] [--screenshot FILE [--frames N]] [--play-script FILE]. The campaign starts where the player left it; closing the
/// window ends the run and keeps the progress.
/// </summary>
public static class GameVerb
{
    public sealed record Options(string? DataDir, string? Content, int? Seed, string? Size, bool SkipSplash, bool NoAntialias, bool Uncapped,
        bool Dev, bool FirstFrameReport, bool QuitWhenInteractive, string? Screenshot, int? Frames, string? PlayScript = null);

    /// <summary>
    /// The game's own options on the root command, and its action: the window, or the headless
    /// runner with --headless --script FILE.
    /// </summary>
    public static void AddTo(RootCommand root, VerbIo io)
    {
        var dataDir = CommonOptions.DataDir();
        var content = CommonOptions.Content();
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source (default: the clock's; 0 headless)", HelpName = "N" };
        var skipSplash = new Option<bool>("--skip-splash") { Description = "Start in the game scene" };
        var dev = new Option<bool>("--dev") { Description = "A development build: the frame-rate readout, and F1 opens the debug console (also KICKSLIDE_DEV=1)" };
        var headless = new Option<bool>("--headless") { Description = "Run the whole game without a window on virtual time, following --script" };
        var script = new Option<string?>("--script") { Description = "The script a headless run follows (wait, swipe, click, focus, pause, resume, quit)", HelpName = "FILE" };
        var timings = new Option<bool>("--timings") { Description = "Headless: report on stderr when the game first takes a swipe and when the splash is gone" };
        var size = CommonOptions.Size();
        var noAntialias = new Option<bool>("--no-antialias") { Description = "Ask for no multisampling" };
        var uncapped = new Option<bool>("--uncapped") { Description = "Do not cap the frame rate" };
        var firstFrame = new Option<bool>("--first-frame-report") { Description = "At exit, print the start-up timings as JSON" };
        var quit = new Option<bool>("--quit-when-interactive") { Description = "Close the window once the splash is gone and a stage takes swipes" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG at frame N (default 240) and exit", HelpName = "FILE" };
        var frames = CommonOptions.PositiveInt("--frames", "Close the window after N frames");
        var playScript = new Option<string?>("--play-script")
        {
            Description = "Play a script's wait, swipe, click and quit lines in the window on the game's clock, then close (for measurements)", HelpName = "FILE",
        };
        Option[] windowOnly = { size, noAntialias, uncapped, firstFrame, quit, screenshot, frames, dev, playScript };
        Option[] headlessOnly = { script, timings };
        foreach (var o in new Option[] { dataDir, content, seed, skipSplash, dev, headless, script, timings, size, noAntialias, uncapped, firstFrame, quit, screenshot, frames, playScript })
            root.Options.Add(o);

        root.SetAction(r =>
        {
            static bool Given(ParseResult r, Option o) => r.GetResult(o) is { Implicit: false };
            if (r.GetValue(headless))
            {
                if (windowOnly.FirstOrDefault(o => Given(r, o)) is { } w) throw new VerbException($"option {w.Name} is for the window; --headless runs without one");
                var path = r.GetValue(script) ?? throw new VerbException("--headless needs --script FILE");
                return ScriptVerb.Run(new ScriptVerb.Options(path, r.GetValue(dataDir), r.GetValue(seed), r.GetValue(content), r.GetValue(skipSplash), r.GetValue(timings)), io);
            }
            if (headlessOnly.FirstOrDefault(o => Given(r, o)) is { } h) throw new VerbException($"option {h.Name} needs --headless");
            return Run(new Options(r.GetValue(dataDir), r.GetValue(content), r.GetValue(seed), r.GetValue(size), r.GetValue(skipSplash),
                r.GetValue(noAntialias), r.GetValue(uncapped), r.GetValue(dev), r.GetValue(firstFrame), r.GetValue(quit),
                r.GetValue(screenshot), r.GetValue(frames), r.GetValue(playScript)), io);
        });
    }

    /// <summary>Pictures a second while the window is in the background (unfocused or minimised, play paused).</summary>
    public const int BackgroundFrameRate = 5;

    /// <summary>The splash frame that compiles the scene's shaders: the splash is up, its load not yet started.</summary>
    private const int SplashWarmUpFrame = 10;

    public static int Run(Options o, VerbIo io)
    {
        var stdout = io.Out;
        var stderr = io.Err;
        var processStart = Process.GetCurrentProcess().StartTime;
        double SinceProcessStart() => (DateTime.Now - processStart).TotalMilliseconds;
        StartupWarmers.Start();
        var (width, height) = PlayStageVerb.ParseSize(o.Size);
        var screenshot = o.Screenshot;
        var frames = o.Frames ?? (screenshot is null ? 0 : 240);
        var played = o.PlayScript is { } scriptPath ? WindowScript.Read(scriptPath) : null;
        if (DesktopHost.DisplayProblem() is { } problem) throw new VerbException(problem, PlayStageVerb.NoDisplayExitCode);

        var options = new GameAppOptions
        {
            ContentDir = o.Content,
            DataDir = o.DataDir,
            Seed = o.Seed,
            SkipSplash = o.SkipSplash,
        };
        var content = new ContentStore(ContentStore.Locate(options.ContentDir));
        if (ContentCheck.RefusalToStart(content) is { } refusal) throw new VerbException(refusal, exitCode: 1);
        // A second game on the same data folder plays but never saves (the preferences see the same
        // lock); the player is told so here and in the window's title, not only in the log.
        var dataFolder = Engine.Prefs.PreferencesLocation.ConfigDirectory(options.DataDir);
        var second = Engine.Prefs.DataFolderLock.HeldElsewhere(dataFolder);
        if (second) stderr.WriteLine($"kickslide: another Kickslide is running on the data folder {dataFolder}: this one plays without saving; close the other first to keep this one's progress.");
        using var host = new DesktopHost(content, new DesktopHostOptions
        {
            Width = width, Height = height, Antialias = !o.NoAntialias, Uncapped = o.Uncapped, DataDir = options.DataDir,
            // A run that ends itself after a count of frames counts frames, not seconds: it keeps the full rate.
            BackgroundFrameRate = frames > 0 || o.QuitWhenInteractive ? 0 : BackgroundFrameRate,
            Title = second ? "Kickslide (not saving: another Kickslide uses this data folder)" : "Kickslide",
        });
        // A development build shows the frame-rate readout and the debug console (F1).
        var development = o.Dev || Environment.GetEnvironmentVariable("KICKSLIDE_DEV") == "1";
        var lifecycle = new AppLifecycleSource();
        // The game's wiring needs no window, and the window none of the wiring: both are made at
        // once, and the world meets the window's input, sound and size when both are ready.
        var building = Task.Run(() =>
        {
            // Game time is the host's steps; the calendar (analytics, sessions) is the system's.
            var w = new World(ManualTimeProvider.StartingNow(), TimeProvider.System) { IsDevelopmentBuild = development, ScreenSize = new Vec2i(width, height) };
            w.Input.Touch = host.Input;
            w.Input.Pointer = host.Input;
            w.Input.Keyboard = host.Input;
            var platform = GameApp.DefaultPlatform(options, lifecycle: lifecycle, platformInstallers: new Engine.Container.IInstaller[] { new DesktopPlatformInstaller(), new EditorLauncher(options.ContentDir, options.DataDir) });
            KeyShortcuts.Install(w);
            var started = GameBuilder.Shipped(platform).StartGame(w, options.SkipSplash);
            return (World: w, App: started);
        });
        try
        {
            // Hidden until it stands where the player left it: the stored place is read with the preferences.
            host.OpenWindow(hidden: true);
        }
        catch (DisplayUnavailableException e)
        {
            DisposeWhenBuilt(building);
            throw new VerbException(e.Message, PlayStageVerb.NoDisplayExitCode);
        }

        var (world, app) = building.GetAwaiter().GetResult();
        var preferences = app.Platform.Preferences;
        // A size asked for on the command line wins over the one the player left.
        if (o.Size is null && WindowPlacement.Load(preferences) is { } placement) host.Restore(placement);
        host.ShowWindow();
        host.Attach(world);
        var window = new WindowLifecycle(lifecycle);
        using var uiFonts = new UiFontSet(host.Fonts.Regular, host.Fonts.Bold);
        using var ui = new UiOverlayRenderer(uiFonts);
        host.Overlays.Add(ui);

        double? interactiveMs = null, splashGoneMs = null;
        try
        {
            host.Run(world, beforeFrame: () =>
            {
                window.Poll();
                if (played is not null && !played.Advance(app, world, host.Clock?.Seconds ?? 0)) host.RequestClose();
                host.InBackground = window.Paused;
                // The splash is cheap to draw and waits before it loads the game scene: the scene's
                // shaders are compiled in that wait, not in the frame that shows the scene first.
                if (!o.SkipSplash && host.FrameCount == SplashWarmUpFrame) host.WarmUpGraphics();
            }, afterDraw: () =>
            {
                // The pause menu's quit closes the window as its close button does.
                if (world.QuitRequested) host.RequestClose();
                if (frames > 0 && host.FrameCount + 1 >= frames)
                {
                    if (screenshot is not null && !DesktopHost.SaveScreenshot(screenshot))
                        stderr.WriteLine($"kickslide: could not write the screenshot {screenshot}");
                    host.RequestClose();
                }
                if (!app.IsInteractive) return;
                interactiveMs ??= SinceProcessStart();
                if (splashGoneMs is null && world.GetScene(SplashSceneBuilder.SCENE) is not { IsLoaded: true }) splashGoneMs = SinceProcessStart();
                if (o.QuitWhenInteractive && splashGoneMs is not null) host.RequestClose();
            });
        }
        finally
        {
            // Kept with the rest of the preferences, which the app saves as it ends.
            host.Placement?.Store(preferences);
            app.Dispose();
        }
        if (host.Terminated) stderr.WriteLine("kickslide: closed by a termination signal; progress and settings are saved");
        if (o.FirstFrameReport)
            stdout.WriteLine(new System.Text.Json.Nodes.JsonObject
            {
                ["firstFrameMs"] = Math.Round(host.Stats.FirstFrameMs, 1),
                ["firstFrameCpuMs"] = Math.Round(host.Stats.FirstFrameCpuMs, 1),
                ["interactiveMs"] = interactiveMs is null ? null : Math.Round(interactiveMs.Value, 1),
                ["splashGoneMs"] = splashGoneMs is null ? null : Math.Round(splashGoneMs.Value, 1),
                ["peakWorkingSetMb"] = Math.Round(host.Stats.PeakWorkingSetMb, 1),
                ["fps"] = Math.Round(host.Stats.FramesPerSecond, 2),
                ["processCpuMsPerFrame"] = Math.Round(host.Stats.ProcessCpuMsPerFrame, 3),
                ["measuredFrames"] = host.Stats.MeasuredFrames,
                ["cached"] = Kinds(host.Stats.Cached),
                ["uncached"] = Kinds(host.Stats.Uncached),
                ["mixingCpuMs"] = Audio.RaylibAudio.MixingCpu is { } mixing ? Math.Round(mixing.TotalMilliseconds, 1) : null,
            }.ToJsonString());
        return 0;
    }

    private static System.Text.Json.Nodes.JsonObject Kinds(FrameKindStats k) => new()
    {
        ["frames"] = k.Frames,
        ["cpuMsPerFrame"] = Math.Round(k.CpuMsPerFrame, 3),
        ["fps"] = Math.Round(k.FramesPerSecond, 2),
    };

    private static void DisposeWhenBuilt(Task<(World World, GameApp App)> building)
    {
        try
        {
            building.GetAwaiter().GetResult().App.Dispose();
        }
        catch (Exception e)
        {
            Log.Error($"The game's wiring failed while the window was refused: {e.Message}");
        }
    }
}
