using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Game.Grid;
using Game.Settings;
using Game.Templates;
using Kickslide.Desktop.Editor;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Installers;
using Kickslide.Desktop.Stage;
using Kickslide.Editor;
using Raylib_cs;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// edit [TEMPLATE | FILE | --new WxH | --code CODE] [--content DIR] [--size WxH] [--screenshot FILE --frames N]:
/// the stage editor in the window. Without a board it starts on an empty 7×9 one. Saving writes
/// into the content folder's grids: the one --content names, else the source tree's (authoring
/// goes where it is committed, as bake --write does), else the one beside the executable.
/// At exit it prints the board's name, whether unsaved changes were left and the last verdict.
/// </summary>
public static class EditVerb
{
    public const int DefaultWidth = 7;
    public const int DefaultHeight = 9;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        StartupWarmers.Start();
        var opts = VerbArgs.Parse(args,
            new HashSet<string> { "--new", "--code", "--content", "--size", "--screenshot", "--frames", "--seed" },
            new HashSet<string> { "--no-antialias" });
        var sources = opts.Positional.Count + (opts.Has("--new") ? 1 : 0) + (opts.Has("--code") ? 1 : 0);
        if (sources > 1) throw new VerbException("edit takes one board: a template name, a file, --new WxH or --code CODE");
        var (width, height) = PlayStageVerb.ParseSize(opts.Get("--size"));
        var frames = opts.Has("--frames") ? opts.GetInt("--frames", 0) : 0;
        if (opts.Has("--frames") && frames <= 0) throw new VerbException("option --frames needs a positive whole number");
        var screenshot = opts.Get("--screenshot");

        var content = new ContentStore(opts.Get("--content") ?? ContentStore.LocateSource() ?? ContentStore.Locate());
        var catalogue = GameEntities.Load(content);
        var (board, name) = OpenBoard(opts, content, catalogue);
        if (DesktopHost.DisplayProblem() is { } problem) throw new VerbException(problem, PlayStageVerb.NoDisplayExitCode);

        EditorWindow? window = null;
        using var host = new DesktopHost(content, new DesktopHostOptions
        {
            Title = "Kickslide editor", Width = width, Height = height, ExitOnEscape = false, Antialias = !opts.Has("--no-antialias"),
            CanClose = () => window?.CanClose() ?? true,
        });
        try
        {
            host.OpenWindow();
        }
        catch (DisplayUnavailableException e)
        {
            throw new VerbException(e.Message, PlayStageVerb.NoDisplayExitCode);
        }

        using var session = new EditorSession(content, board, world: null, seed: opts.GetInt("--seed", 1),
            appInstallers: new DesktopPlatformInstaller(content));
        host.Attach(session.World);
        using var editor = window = new EditorWindow(session, host.Fonts, name);
        editor.UseThumbnails(PaletteThumbnails.Render(host.Renderer!, EditorPalette.Entries(session.Catalogue)));
        host.Overlays.Add(editor);
        var framed = (Size: default(GridSize), Screen: default(Vec2i), At: Vec3.Zero);
        session.Start();
        Frame(session, host, ref framed);

        var lastVerdict = "";
        var lastResult = "";
        var lastMode = EditorMode.Editing;
        var wroteShot = false;
        host.Run(session.World, () =>
        {
            editor.AfterCloseCheck(Raylib.WindowShouldClose());
            editor.BeforeFrame(host.Width, host.Height);
            if (editor.QuitRequested) host.RequestClose();
            session.Update();
            Frame(session, host, ref framed);
            // What the author sees, also on stderr: scripts and tests follow the editor through it.
            if (session.Mode != lastMode)
            {
                lastMode = session.Mode;
                stderr.WriteLine(lastMode == EditorMode.Playing ? "kickslide: test play" : "kickslide: editing");
            }
            if (session.PlayResult != lastResult)
            {
                lastResult = session.PlayResult;
                if (lastResult != "") stderr.WriteLine($"kickslide: test play {lastResult} in {session.Swipes} swipes");
            }
            var verdict = session.Verdicts.Current;
            if (verdict.Line != lastVerdict)
            {
                lastVerdict = verdict.Line;
                if (verdict.Kind != VerdictKind.Working)
                    stderr.WriteLine($"kickslide: verdict {verdict.Line} ({session.Verdicts.LastDuration.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms)");
            }
        }, () =>
        {
            if (frames <= 0 || host.FrameCount + 1 < frames) return;
            if (screenshot is not null && !wroteShot)
            {
                wroteShot = DesktopHost.SaveScreenshot(screenshot);
                if (!wroteShot) stderr.WriteLine($"kickslide: could not write the screenshot {screenshot}");
            }
            host.RequestClose();
        });

        stdout.WriteLine(new JsonObject
        {
            ["name"] = editor.Name,
            ["unsaved"] = session.Editor.IsDirty,
            ["width"] = session.Editor.Board.Size.Width,
            ["height"] = session.Editor.Board.Size.Height,
            ["entities"] = session.Editor.Board.Entities.Length,
            ["verdict"] = session.Verdicts.Current.Line,
            ["code"] = ShareCode.Encode(session.Editor.Board),
            ["screenshot"] = wroteShot ? Path.GetFullPath(screenshot!) : null,
        }.ToJsonString());
        return screenshot is not null && !wroteShot ? 1 : 0;
    }

    /// <summary>Keeps the camera on the board as the board or the window changes size (a rebuilt scene brings a new camera).</summary>
    private static void Frame(EditorSession session, DesktopHost host, ref (GridSize Size, Vec2i Screen, Vec3 At) framed)
    {
        if (session.Scene?.Resolve<Camera>() is not { } camera) return;
        var size = session.Editor.Board.Size;
        var screen = new Vec2i(host.Width, host.Height);
        if (screen.X <= 0 || screen.Y <= 0) return;
        if (framed.Size != size || framed.Screen != screen)
        {
            var (top, bottom) = EditorWindow.Band(screen.X, screen.Y);
            framed = (size, screen, EditorFraming.CameraPosition(size, camera.FieldOfView, screen.X / (float)screen.Y, top, bottom));
        }
        camera.GameObject.Forward = StageFraming.Forward;
        camera.GameObject.Position = framed.At;
    }

    private static (EditorBoard Board, string? Name) OpenBoard(VerbArgs opts, ContentStore content, GameEntities catalogue)
    {
        if (opts.Get("--code") is { } code)
            return (EditorStore.FromCode(code, catalogue, out var e) ?? throw new VerbException($"the board code cannot be opened: {e}"), null);
        if (opts.Get("--new") is { } size)
        {
            var (w, h) = ParseBoardSize(size);
            return (EditorBoard.Empty(w, h), null);
        }
        if (opts.Positional.Count == 0) return (EditorBoard.Empty(DefaultWidth, DefaultHeight), null);
        var source = opts.Positional[0];
        var board = EditorStore.Open(content, catalogue, source, out var error) ?? throw new VerbException(error);
        // A template opened by name, or by its path inside the grids folder, saves back to itself.
        if (ContentStore.IsValidName(source) && !File.Exists(source)) return (board, source);
        var full = Path.GetFullPath(source);
        var grids = Path.GetFullPath(Path.Combine(content.Root, GridTemplate.Folder));
        var stem = Path.GetFileNameWithoutExtension(full);
        return string.Equals(Path.GetDirectoryName(full), grids, StringComparison.Ordinal) && ContentStore.IsValidName(stem)
            ? (board, stem)
            : (board, null);
    }

    internal static (int Width, int Height) ParseBoardSize(string text)
    {
        var parts = text.Split('x', 'X', '×');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 1 and <= EditorBoard.MaxSide && h is >= 1 and <= EditorBoard.MaxSide)
            return (w, h);
        throw new VerbException($"option --new needs WIDTHxHEIGHT in cells, each 1 to {EditorBoard.MaxSide}, not \"{text}\"");
    }
}
