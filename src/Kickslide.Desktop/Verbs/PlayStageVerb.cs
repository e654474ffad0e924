using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Stage;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// play-stage STAGE.json [--moves "R U L"] [--screenshot FILE] [--frames N] [--seed N]
/// [--content DIR] [--data-dir DIR] [--size WxH] [--uncapped] [--no-antialias]: plays one stage in the window.
/// With --screenshot the picture is written once the last move has settled (or at frame N) and
/// the program exits; at exit it prints what happened and the frame timings as one JSON object.
/// </summary>
public static class PlayStageVerb
{
    /// <summary>Exit code when there is no display to open the window on.</summary>
    public const int NoDisplayExitCode = 3;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        StartupWarmers.Start();
        var opts = VerbArgs.Parse(args,
            new HashSet<string> { "--moves", "--screenshot", "--frames", "--seed", "--content", "--data-dir", "--size", BoardCodeArgument.Option },
            new HashSet<string> { "--uncapped", "--no-antialias" });
        var code = opts.Get(BoardCodeArgument.Option);
        if (opts.Positional.Count != (code is null ? 1 : 0))
            throw new VerbException("play-stage needs exactly one stage file or --code CODE: play-stage STAGE.json");
        if (code is not null) return RunCode(code, args, stdout, stderr, opts.Get("--content"));
        var moves = (opts.Get("--moves") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var t in moves)
            if (t is not ("U" or "D" or "L" or "R" or "Z"))
                throw new VerbException($"unknown move token \"{t}\" (use U D L R Z)");
        var frames = opts.Has("--frames") ? opts.GetInt("--frames", 0) : 0;
        if (opts.Has("--frames") && frames <= 0) throw new VerbException("option --frames needs a positive whole number");
        var (width, height) = ParseSize(opts.Get("--size"));
        var screenshot = opts.Get("--screenshot");

        var path = opts.Positional[0];
        try
        {
            using var _ = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new VerbException($"cannot read {path}: {e.Message}");
        }
        catch (JsonException e)
        {
            throw new VerbException($"{path} is not a stage schema that loads: {e.Message}");
        }
        if (DesktopHost.DisplayProblem() is { } problem) throw new VerbException(problem, NoDisplayExitCode);

        var content = new ContentStore(ContentStore.Locate(opts.Get("--content")));
        // The game's wiring is built while the window opens: neither needs the other until the first frame.
        var building = Task.Run(() =>
        {
            var s = new PlayStageSession(content, path, moves, opts.GetInt("--seed", 1), opts.Get("--data-dir"), new Vec2i(width, height));
            return (Session: s, Loaded: s.Load(out var e), Error: e);
        });
        using var host = new DesktopHost(content, new DesktopHostOptions
        {
            Width = width, Height = height, ExitOnEscape = true, Uncapped = opts.Has("--uncapped"), Antialias = !opts.Has("--no-antialias"),
            WarmupFrames = frames > 0 ? Math.Min(60, frames / 4) : 60,
        });
        try
        {
            host.OpenWindow();
        }
        catch (DisplayUnavailableException e)
        {
            DisposeWhenBuilt(building);
            throw new VerbException(e.Message, NoDisplayExitCode);
        }
        if (!building.IsCompleted) host.WarmUpGraphics();
        var (session, loaded, error) = building.GetAwaiter().GetResult();
        using var owned = session;
        if (!loaded) throw new VerbException(error);
        host.Attach(session.World);
        host.Overlays.Add(new PlayStageOverlay(host.Fonts, Path.GetFileNameWithoutExtension(opts.Positional[0]), () => session.Banner));

        var wroteShot = false;
        host.Run(session.World, () => session.BeforeFrame(host), () =>
        {
            var due = frames > 0 ? host.FrameCount + 1 >= frames : screenshot is not null && session.Settled;
            if (!due) return;
            if (screenshot is not null && !wroteShot)
            {
                wroteShot = DesktopHost.SaveScreenshot(screenshot);
                if (!wroteShot) stderr.WriteLine($"kickslide: could not write the screenshot {screenshot}");
            }
            host.RequestClose();
        });

        if (screenshot is not null && !wroteShot && !host.CloseRequested) stderr.WriteLine("kickslide: the window was closed before the screenshot was due");
        var s = host.Stats;
        stdout.WriteLine(new JsonObject
        {
            ["outcome"] = session.Outcome,
            ["acceptedMoves"] = session.AcceptedMoves,
            ["screenshot"] = wroteShot ? Path.GetFullPath(screenshot!) : null,
            ["frames"] = s.Frames,
            ["measuredFrames"] = s.MeasuredFrames,
            ["fps"] = Math.Round(s.FramesPerSecond, 2),
            ["processCpuMsPerFrame"] = Math.Round(s.ProcessCpuMsPerFrame, 3),
            ["updateMsPerFrame"] = Math.Round(s.UpdateMsPerFrame, 3),
            ["drawMsPerFrame"] = Math.Round(s.DrawMsPerFrame, 3),
            ["allocatedBytesPerFrame"] = Math.Round(s.AllocatedBytesPerFrame, 1),
            ["gameAllocatedBytesPerFrame"] = Math.Round(s.GameAllocatedBytesPerFrame, 1),
            ["firstFrameMs"] = Math.Round(s.FirstFrameMs, 1),
            ["peakWorkingSetMb"] = Math.Round(s.PeakWorkingSetMb, 1),
        }.ToJsonString());
        return screenshot is not null && !wroteShot ? 1 : 0;
    }

    // The window plays a file (R reloads it): a code is played from its schema written to a temporary file.
    private static int RunCode(string code, IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, string? contentDir)
    {
        var schema = BoardCodeArgument.Schema(code, new ContentStore(ContentStore.Locate(contentDir)));
        var path = Path.Combine(Path.GetTempPath(), $"kickslide-code-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, schema);
        try
        {
            var rest = new List<string>();
            for (var i = 0; i < args.Count; i++)
            {
                if (args[i] == BoardCodeArgument.Option) { i++; continue; }
                rest.Add(args[i]);
            }
            rest.Insert(0, path);
            return Run(rest, stdout, stderr);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void DisposeWhenBuilt(Task<(PlayStageSession Session, bool Loaded, string Error)> building)
    {
        try
        {
            building.GetAwaiter().GetResult().Session.Dispose();
        }
        catch (Exception e)
        {
            Log.Error($"Play-stage wiring failed while the window was refused: {e.Message}");
        }
    }

    internal static (int Width, int Height) ParseSize(string? text)
    {
        if (text is null) return (540, 960);
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 100 and <= 8192 && h is >= 100 and <= 8192)
            return (w, h);
        throw new VerbException($"option --size needs WIDTHxHEIGHT in pixels, not \"{text}\"");
    }
}
