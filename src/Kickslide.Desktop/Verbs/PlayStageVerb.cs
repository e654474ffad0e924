using System.CommandLine;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Game.Boards;
using Game.Settings;
using Kickslide.App;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Stage;
using Game;
using Kickslide.Verbs;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// play-stage BOARD [--moves "R U L"] [--screenshot FILE] [--frames N] [--seed N]
/// [--content DIR] [--data-dir DIR] [--size WxH] [--uncapped] [--no-antialias]: plays one stage in the window.
/// With --screenshot the picture is written once the last move has settled (or at frame N) and
/// the program exits; at exit it prints what happened and the frame timings as one JSON object.
/// </summary>
public static class PlayStageVerb
{
    /// <summary>Exit code when there is no display to open the window on.</summary>
    public const int NoDisplayExitCode = 3;

    public sealed record Options(string? Board, string? Moves, string? Screenshot, int? Frames, int Seed, string? Content, string? DataDir,
        string? Size, bool Uncapped, bool NoAntialias, string? Code = null, int? FrameDelayMs = null);

    public static Command Command(VerbIo io)
    {
        var board = new Argument<string?>("BOARD") { Description = "A stage schema or grid template file, or a grid template name", Arity = ArgumentArity.ZeroOrOne };
        var moves = CommonOptions.Moves($"Moves to play, one per finished turn: {MoveSequence.Letters}");
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG once the moves have settled (or at frame N) and exit", HelpName = "FILE" };
        var frames = CommonOptions.PositiveInt("--frames", "Close the window after N frames");
        var seed = CommonOptions.Seed(1);
        var content = CommonOptions.Content();
        var dataDir = CommonOptions.DataDir();
        var size = CommonOptions.Size();
        var uncapped = new Option<bool>("--uncapped") { Description = "Do not cap the frame rate" };
        var noAntialias = new Option<bool>("--no-antialias") { Description = "Ask for no multisampling" };
        var code = BoardCodeArgument.Option();
        var frameDelay = CommonOptions.PositiveInt("--frame-delay", "Pause MS milliseconds after every frame, to play as a slow machine draws (at most 1000)", "MS");
        frameDelay.Validators.Add(r =>
        {
            if (CommonOptions.TryValue<int?>(r, out var v) && v is > 1000) r.AddError("option --frame-delay takes at most 1000 milliseconds");
        });
        var command = new Command("play-stage", "Open the window on one board (R restarts it from the file, Z or Backspace undoes, Esc quits)")
        {
            board, moves, screenshot, frames, seed, content, dataDir, size, uncapped, noAntialias, code, frameDelay,
        };
        command.SetAction(r => Run(new Options(r.GetValue(board)!, r.GetValue(moves), r.GetValue(screenshot), r.GetValue(frames), r.GetValue(seed),
            r.GetValue(content), r.GetValue(dataDir), r.GetValue(size), r.GetValue(uncapped), r.GetValue(noAntialias), r.GetValue(code),
            r.GetValue(frameDelay)), io));
        return command;
    }

    public static int Run(Options o, VerbIo io)
    {
        BoardCodeArgument.CheckOne("play-stage", o.Board is null ? 0 : 1, o.Code);
        if (o.Code is { } code) return RunCode(o, code, io);
        var stdout = io.Out;
        var stderr = io.Err;
        StartupWarmers.Start();
        if (!MoveSequence.TryParse(o.Moves, out var moves, out var moveError)) throw new VerbException(moveError);
        var frames = o.Frames ?? 0;
        var (width, height) = ParseSize(o.Size);
        var screenshot = o.Screenshot;

        var content = new ContentStore(ContentStore.Locate(o.Content));
        var path = o.Board!;
        // The board is checked, and then the game's wiring built, while the window opens hidden:
        // neither needs the other until the first frame. A board that is refused is refused
        // before the window is ever shown (the session reads the file again when it starts).
        var building = Task.Run(() =>
        {
            var check = BoardReader.Read(path, content, global::Installers.SettingsAsset.Catalogue(content));
            if (!check.IsValid) return new Built(null, false, check.Error!, Refused: true);
            var s = new PlayStageSession(content, path, moves, o.Seed, o.DataDir, new Vec2i(width, height));
            return new Built(s, s.Load(out var e), e, Refused: false);
        });
        if (DesktopHost.DisplayProblem() is { } problem)
        {
            DisposeWhenBuilt(building);
            throw new VerbException(problem, NoDisplayExitCode);
        }
        using var host = new DesktopHost(content, new DesktopHostOptions
        {
            Width = width, Height = height, ExitOnEscape = true, Uncapped = o.Uncapped, Antialias = !o.NoAntialias,
            WarmupFrames = frames > 0 ? Math.Min(60, frames / 4) : 60, DataDir = o.DataDir,
            FrameDelay = TimeSpan.FromMilliseconds(o.FrameDelayMs ?? 0),
        });
        try
        {
            host.OpenWindow(hidden: true);
        }
        catch (DisplayUnavailableException e)
        {
            DisposeWhenBuilt(building);
            throw new VerbException(e.Message, NoDisplayExitCode);
        }
        if (!building.IsCompleted) host.WarmUpGraphics();
        var (session, loaded, error, _) = building.GetAwaiter().GetResult();
        using var owned = session;
        if (session is null || !loaded) throw new VerbException(error);
        host.ShowWindow();
        host.Attach(session.World);
        host.Overlays.Add(new PlayStageOverlay(host.Fonts, Path.GetFileNameWithoutExtension(path), () => session.Banner));

        var wroteShot = false;
        host.Run(session.World, beforeStep: () => session.BeforeFrame(host), afterDraw: () =>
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
            ["outcome"] = session.Outcome.Text(),
            ["acceptedMoves"] = session.AcceptedMoves,
            ["screenshot"] = wroteShot ? Path.GetFullPath(screenshot!) : null,
            ["frames"] = s.Frames,
            ["steps"] = s.Steps,
            ["measuredFrames"] = s.MeasuredFrames,
            ["fps"] = Math.Round(s.FramesPerSecond, 2),
            ["processCpuMsPerFrame"] = Math.Round(s.ProcessCpuMsPerFrame, 3),
            ["updateMsPerFrame"] = Math.Round(s.UpdateMsPerFrame, 3),
            ["drawMsPerFrame"] = Math.Round(s.DrawMsPerFrame, 3),
            ["allocatedBytesPerFrame"] = Math.Round(s.AllocatedBytesPerFrame, 1),
            ["gameAllocatedBytesPerFrame"] = Math.Round(s.GameAllocatedBytesPerFrame, 1),
            ["firstFrameMs"] = Math.Round(s.FirstFrameMs, 1),
            ["firstFrameCpuMs"] = Math.Round(s.FirstFrameCpuMs, 1),
            ["peakWorkingSetMb"] = Math.Round(s.PeakWorkingSetMb, 1),
        }.ToJsonString());
        return screenshot is not null && !wroteShot ? 1 : 0;
    }

    // The window plays a file (R restarts it from the file): a code is played from its board
    // written to a temporary file, checked by the reader first.
    private static int RunCode(Options o, string code, VerbIo io)
    {
        var content = new ContentStore(ContentStore.Locate(o.Content));
        var board = BoardCodeArgument.Read(code, content);
        var path = Path.Combine(Path.GetTempPath(), $"kickslide-code-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        // CreateNew: a name that is taken (a link put there included) is refused, never written through.
        using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            file.Write(System.Text.Encoding.UTF8.GetBytes(Kickslide.Editor.BoardFormats.TemplateJson(board.Template!)));
        try
        {
            return Run(o with { Board = path, Code = null }, io);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private sealed record Built(PlayStageSession? Session, bool Loaded, string Error, bool Refused);

    /// <summary>
    /// Without a window the board is still checked first: a refused board is reported as such,
    /// whatever the display.
    /// </summary>
    private static void DisposeWhenBuilt(Task<Built> building)
    {
        Built built;
        try
        {
            built = building.GetAwaiter().GetResult();
        }
        catch (VerbException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Error($"Play-stage wiring failed while the window was refused: {e.Message}");
            return;
        }
        built.Session?.Dispose();
        if (built.Refused) throw new VerbException(built.Error);
    }

    internal static (int Width, int Height) ParseSize(string? text)
    {
        if (text is null) return (540, 960);
        var parts = text.Split('x');
        // NumberStyles.None admits digits only, so signs and spaces fail. "720x1280" gives (720,
        // 1280), while "720X1280" does not split and "99x500" is below the minimum of 100.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 100 and <= 8192 && h is >= 100 and <= 8192)
            return (w, h);
        throw new VerbException($"option --size needs WIDTHxHEIGHT in pixels, not \"{text}\"");
    }
}
