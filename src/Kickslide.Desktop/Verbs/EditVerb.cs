/*
 * Runs the board editor in a window, from parsed options to a JSON summary at exit. Command binds
 * the command line to Options and hands them to Run, which opens the board through OpenBoard
 * before touching the display, then builds host, session and editor window in that order, since
 * each needs the one before. The host's loop then calls back into three lambdas that share Run's
 * locals: one reports changes on stderr, one counts frames and takes the screenshot, one feeds
 * input and updates the session. Frame keeps the camera fitted, remembering its last result in a
 * tuple passed by reference.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Game;
using Game.Grid;
using Game.Settings;
using Game.Templates;
using Kickslide.Desktop.Editor;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Installers;
using Kickslide.Desktop.Stage;
using Kickslide.Editor;
using Kickslide.Verbs;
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
    /// <summary>
    /// The size of a bare edit; OpenBoard and the help text of --new both read these two constants.
    /// </summary>
    public const int DefaultWidth = 7;
    public const int DefaultHeight = 9;

    /// <summary>
    /// A null string or frame count means the option was not given; Run and OpenBoard choose the
    /// fallback.
    /// </summary>
    public sealed record Options(string? Board, string? New, string? Code, string? Content, string? Size, string? Screenshot, int? Frames,
        int Seed, bool NoAntialias, string? DataDir = null);

    public static Command Command(VerbIo io)
    {
        var board = new Argument<string?>("BOARD") { Description = "A grid template name, or a grid template or stage schema file", Arity = ArgumentArity.ZeroOrOne };
        var fresh = new Option<string?>("--new") { Description = $"Start on an empty board of WxH cells (default {DefaultWidth}x{DefaultHeight})", HelpName = "WxH" };
        var code = BoardCodeArgument.Option();
        var content = CommonOptions.ExistingFolder(new Option<string?>("--content")
        {
            Description = "The content folder saved into (default: the source tree's, else the one beside the executable)",
            HelpName = "DIR",
        });
        var size = CommonOptions.Size();
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG at frame N (with --frames) and exit", HelpName = "FILE" };
        var frames = CommonOptions.PositiveInt("--frames", "Close the window after N frames");
        var seed = CommonOptions.Seed(1);
        var noAntialias = new Option<bool>("--no-antialias") { Description = "Ask for no multisampling" };
        var dataDir = CommonOptions.DataDir();
        var command = new Command("edit", "The stage editor: paint a board, see its par, test-play it, save it into content/grids, share it as a code, place it in the campaign (Ctrl+L) or take it out (Ctrl+Shift+L), add it to the player's shelf (Ctrl+A)")
        {
            board, fresh, code, content, size, screenshot, frames, seed, noAntialias, dataDir,
        };
        // Options is filled by position and its first six parameters are all strings, so two
        // swapped here would still compile and silently trade meanings.
        command.SetAction(r => Run(new Options(r.GetValue(board), r.GetValue(fresh), r.GetValue(code), r.GetValue(content), r.GetValue(size),
            r.GetValue(screenshot), r.GetValue(frames), r.GetValue(seed), r.GetValue(noAntialias), r.GetValue(dataDir)), io));
        return command;
    }

    /// <summary>
    /// Blocks until the window closes. Refused input and a missing display leave as VerbException;
    /// the return value only tells whether a requested screenshot was written.
    /// </summary>
    public static int Run(Options o, VerbIo io)
    {
        var stdout = io.Out;
        var stderr = io.Err;
        StartupWarmers.Start();
        // Naming no board is fine and gives the default one, but a template together with --new
        // counts 2 and is refused rather than one winning quietly.
        var sources = (o.Board is null ? 0 : 1) + (o.New is null ? 0 : 1) + (o.Code is null ? 0 : 1);
        if (sources > 1) throw new VerbException("edit takes one board: a template name, a file, --new WxH or --code CODE");
        var (width, height) = PlayStageVerb.ParseSize(o.Size);
        var frames = o.Frames ?? 0;
        var screenshot = o.Screenshot;

        var content = new ContentStore(o.Content ?? ContentStore.LocateSource() ?? ContentStore.Locate());
        var catalogue = global::Installers.SettingsAsset.Catalogue(content);
        // Opened before the display is checked, so a bad board is reported even on a machine
        // without a display.
        var (board, name) = OpenBoard(o, content, catalogue);
        if (DesktopHost.DisplayProblem() is { } problem) throw new VerbException(problem, PlayStageVerb.NoDisplayExitCode);

        // Declared ahead of the host because CanClose captures it, while the editor window itself
        // needs the host's fonts. Until it is assigned, closing is allowed.
        EditorWindow? window = null;
        using var host = new DesktopHost(content, new DesktopHostOptions
        {
            Title = "Kickslide editor", Width = width, Height = height, ExitOnEscape = false, Antialias = !o.NoAntialias,
            CanClose = () => window?.CanClose() ?? true,
        });
        // The check above can pass and opening still fail; both ways end with the same exit code.
        try
        {
            host.OpenWindow();
        }
        catch (DisplayUnavailableException e)
        {
            throw new VerbException(e.Message, PlayStageVerb.NoDisplayExitCode);
        }

        // The using declarations are disposed in reverse: editor, then session, then host, so
        // neither outlives the window it works in.
        using var session = new EditorSession(content, board, world: null, seed: o.Seed,
            appInstallers: new DesktopPlatformInstaller());
        host.Attach(session.World);
        using var editor = window = new EditorWindow(session, host.Fonts, name, stderr);
        // The shelf of the data folder the game plays from: a board added here is on the game's shelf.
        var shelf = new Kickslide.Shelf.ShelfStore(content, Engine.Prefs.PreferencesLocation.ConfigDirectory(o.DataDir));
        editor.AddToShelf = (b, n) => shelf.AddBoard(b, n);
        // Rendering the thumbnails needs the open window's graphics, so this can't move above
        // OpenWindow.
        editor.UseThumbnails(PaletteThumbnails.Render(host.Renderer!, EditorPalette.Entries(session.Catalogue)));
        host.Overlays.Add(editor);
        // The zero screen size never matches a real one, because Frame returns early on empty
        // windows; the first usable call therefore computes the position.
        var framed = (Size: default(GridSize), Screen: default(Vec2i), At: Vec3.Zero);
        session.Start();
        Frame(session, host, ref framed);

        var lastVerdict = "";
        var lastResult = StageOutcome.Playing;
        var lastMode = EditorMode.Editing;
        var wroteShot = false;
        host.Run(session.World, () =>
        {
            editor.AfterCloseCheck(Raylib.WindowShouldClose());
            // What the author sees, also on stderr: scripts and tests follow the editor through it.
            if (session.Mode != lastMode)
            {
                lastMode = session.Mode;
                stderr.WriteLine(lastMode == EditorMode.Playing ? "kickslide: test play" : "kickslide: editing");
            }
            // A return to Playing is remembered without a line, so finishing a second test play
            // with the same outcome is reported again.
            if (session.PlayResult != lastResult)
            {
                lastResult = session.PlayResult;
                if (lastResult != StageOutcome.Playing) stderr.WriteLine($"kickslide: test play {lastResult.Text()} in {session.Swipes} swipes");
            }
            var verdict = session.Verdicts.Current;
            // The line is remembered even while the verdict is still being worked out, so the same
            // answer reached again after that is printed again. With the fair part pending, the
            // time shown is that of the first answer.
            if (verdict.Line != lastVerdict)
            {
                lastVerdict = verdict.Line;
                if (verdict.Kind != VerdictKind.Working)
                    stderr.WriteLine($"kickslide: verdict {verdict.Line} ({(verdict.FairPending ? session.Verdicts.FirstAnswerDuration : session.Verdicts.LastDuration).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms)");
            }
        }, () =>
        {
            // Zero means no limit. With --frames 3, counts 0 and 1 return here and count 2 goes on
            // to close. A screenshot depends on this too: without --frames none is taken and Run
            // returns 1.
            if (frames <= 0 || host.FrameCount + 1 < frames) return;
            // The flag keeps a further call after the close request from writing the file twice.
            if (screenshot is not null && !wroteShot)
            {
                wroteShot = DesktopHost.SaveScreenshot(screenshot);
                if (!wroteShot) stderr.WriteLine($"kickslide: could not write the screenshot {screenshot}");
            }
            host.RequestClose();
        }, () =>
        {
            // The editor reads the world's input as the game does, where each step sees it: every
            // press, key and typed letter reaches it once, in a loop iteration with no step too.
            editor.BeforeFrame(host.Width, host.Height);
            if (editor.QuitRequested) host.RequestClose();
            // Updating before framing lets the camera follow a board size or scene that changed in
            // this same pass.
            session.Update();
            Frame(session, host, ref framed);
        });

        // Read while session and editor are still alive. Progress lines go to stderr, which leaves
        // this JSON as the only thing Run writes to stdout.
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
        // With no scene or camera yet, the remembered framing stays as it is and a later call does
        // the work.
        if (session.Scene?.Resolve<Camera>() is not { } camera) return;
        var size = session.Editor.Board.Size;
        var screen = new Vec2i(host.Width, host.Height);
        // A window without height would make the aspect ratio below a division by zero.
        if (screen.X <= 0 || screen.Y <= 0) return;
        if (framed.Size != size || framed.Screen != screen)
        {
            var (top, bottom) = EditorWindow.Band(screen.X, screen.Y);
            framed = (size, screen, EditorFraming.CameraPosition(size, camera.FieldOfView, screen.X / (float)screen.Y, top, bottom));
        }
        // Written on each call, not just after a recompute: a new camera for an unchanged board
        // and window still has to receive the remembered position.
        camera.GameObject.Forward = StageFraming.Forward;
        camera.GameObject.Position = framed.At;
    }

    /// <summary>
    /// The name is the template that saving goes back to; null means the board has none, as with a
    /// code, a new board or a file elsewhere. Run has already ruled out more than one source, so
    /// the order of the tests decides nothing.
    /// </summary>
    private static (EditorBoard Board, string? Name) OpenBoard(Options o, ContentStore content, GameEntities catalogue)
    {
        if (o.Code is { } code)
            return (EditorStore.FromCode(code, catalogue, out var e) ?? throw new VerbException($"the board code cannot be opened: {e}"), null);
        if (o.New is { } size)
        {
            var (w, h) = ParseBoardSize(size);
            return (EditorBoard.Empty(w, h), null);
        }
        if (o.Board is not { } source) return (EditorBoard.Empty(DefaultWidth, DefaultHeight), null);
        var board = EditorStore.Open(content, catalogue, source, out var error) ?? throw new VerbException(error);
        // A template opened by name, or by its path inside the grids folder, saves back to itself.
        if (ContentStore.IsValidName(source) && !File.Exists(source)) return (board, source);
        // Both paths are made absolute first, so a relative path into the grids folder compares
        // equal to the folder itself.
        var full = Path.GetFullPath(source);
        var grids = Path.GetFullPath(Path.Combine(content.Root, GridTemplate.Folder));
        var stem = Path.GetFileNameWithoutExtension(full);
        // Only a file directly in the folder counts: grids/a.json gives the name a, while
        // grids/old/a.json has another parent and gives null. Letter case must match too.
        return string.Equals(Path.GetDirectoryName(full), grids, StringComparison.Ordinal) && ContentStore.IsValidName(stem)
            ? (board, stem)
            : (board, null);
    }

    /// <summary>
    /// Reads 7x9 as width 7, height 9. NumberStyles.None admits digits only, so signs and spaces
    /// are refused, as are a third part as in 7x9x2, a zero, and numbers too large for an int.
    /// </summary>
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
