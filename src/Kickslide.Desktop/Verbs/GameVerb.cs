using System.Diagnostics;
using Engine;
using Engine.AppLifecycle;
using Kickslide.App;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Installers;
using Kickslide.Desktop.Ui;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// The game in its window: [--data-dir DIR] [--content DIR] [--seed N] [--size WxH] [--skip-splash]
/// [--no-antialias] [--uncapped] [--dev] [--first-frame-report] [--screenshot FILE [--frames N]]. The campaign starts where the player left it; closing the
/// window ends the run and keeps the progress.
/// </summary>
public static class GameVerb
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var processStart = Process.GetCurrentProcess().StartTime;
        double SinceProcessStart() => (DateTime.Now - processStart).TotalMilliseconds;
        StartupWarmers.Start();
        var opts = VerbArgs.Parse(args,
            new HashSet<string> { "--data-dir", "--content", "--seed", "--size", "--screenshot", "--frames" },
            new HashSet<string> { "--skip-splash", "--no-antialias", "--uncapped", "--first-frame-report", "--quit-when-interactive", "--dev" });
        if (opts.Positional.Count > 0) throw new VerbException($"unknown verb \"{opts.Positional[0]}\"");
        var (width, height) = PlayStageVerb.ParseSize(opts.Get("--size"));
        var screenshot = opts.Get("--screenshot");
        var frames = opts.GetInt("--frames", screenshot is null ? 0 : 240);
        if (opts.Has("--frames") && frames <= 0) throw new VerbException("option --frames needs a positive whole number");
        if (DesktopHost.DisplayProblem() is { } problem) throw new VerbException(problem, PlayStageVerb.NoDisplayExitCode);

        var options = new GameAppOptions
        {
            ContentDir = opts.Get("--content"),
            DataDir = opts.Get("--data-dir"),
            Seed = opts.Has("--seed") ? opts.GetInt("--seed", 0) : null,
            SkipSplash = opts.Has("--skip-splash"),
        };
        var content = new ContentStore(ContentStore.Locate(options.ContentDir));
        using var host = new DesktopHost(content, new DesktopHostOptions
        {
            Width = width, Height = height, Antialias = !opts.Has("--no-antialias"), Uncapped = opts.Has("--uncapped"),
        });
        try
        {
            host.OpenWindow();
        }
        catch (DisplayUnavailableException e)
        {
            throw new VerbException(e.Message, PlayStageVerb.NoDisplayExitCode);
        }

        // A development build shows the frame-rate readout and the debug console (F1).
        var development = opts.Has("--dev") || Environment.GetEnvironmentVariable("KICKSLIDE_DEV") == "1";
        var world = new World(TimeProvider.System) { IsDevelopmentBuild = development };
        host.Attach(world);
        var lifecycle = new AppLifecycleSource();
        var window = new WindowLifecycle(lifecycle);
        var platform = GameApp.DefaultPlatform(options, lifecycle: lifecycle, platformInstallers: new[] { new DesktopPlatformInstaller(content) });
        using var uiFonts = new UiFontSet(host.Fonts.Regular, host.Fonts.Bold);
        host.Overlays.Add(new UiOverlayRenderer(uiFonts));
        DesktopShortcuts.Install(world);
        var app = GameApp.Start(world, options, platform);

        double? interactiveMs = null, splashGoneMs = null;
        try
        {
            host.Run(world, beforeFrame: window.Poll, afterDraw: () =>
            {
                if (frames > 0 && host.FrameCount + 1 >= frames)
                {
                    if (screenshot is not null && !DesktopHost.SaveScreenshot(screenshot))
                        stderr.WriteLine($"kickslide: could not write the screenshot {screenshot}");
                    host.RequestClose();
                }
                if (!app.IsInteractive) return;
                interactiveMs ??= SinceProcessStart();
                if (splashGoneMs is null && world.GetScene(SplashSceneBuilder.SCENE) is not { IsLoaded: true }) splashGoneMs = SinceProcessStart();
                if (opts.Has("--quit-when-interactive") && splashGoneMs is not null) host.RequestClose();
            });
        }
        finally
        {
            app.Dispose();
        }
        if (opts.Has("--first-frame-report"))
            stdout.WriteLine(new System.Text.Json.Nodes.JsonObject
            {
                ["firstFrameMs"] = Math.Round(host.Stats.FirstFrameMs, 1),
                ["interactiveMs"] = interactiveMs is null ? null : Math.Round(interactiveMs.Value, 1),
                ["splashGoneMs"] = splashGoneMs is null ? null : Math.Round(splashGoneMs.Value, 1),
                ["peakWorkingSetMb"] = Math.Round(host.Stats.PeakWorkingSetMb, 1),
            }.ToJsonString());
        return 0;
    }
}
