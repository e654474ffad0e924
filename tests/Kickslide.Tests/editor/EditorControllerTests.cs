/*
 * Drives an EditorController with pointer, key, text and button calls and checks the board text,
 * prompt, status and mode that result. Open builds a started EditorSession on a headless world and
 * wraps it with its controller in a Rig, whose helpers turn one user gesture into the calls the
 * controller expects. Input takes effect at once in these tests; only the background proof of a
 * placement needs a Frame to deliver its result. Tests that save or place work on a temporary copy
 * of the content, removed in Dispose after the sessions are closed.
 */
using System.Globalization;
using Engine;
using Engine.Input;
using Game.Grid;
using Kickslide.Desktop.Editor;
using Kickslide.Desktop.Stage;
using Kickslide.Editor;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Editor;

/// <summary>The editor's interaction without its window: plain pointer, key and text events against boards drawn as text.</summary>
public sealed class EditorControllerTests : IDisposable
{
    private const PointerButton Primary = PointerButton.Primary;
    private const PointerButton Secondary = PointerButton.Secondary;

    private readonly List<IDisposable> _open = new();
    private string? _content;

    public void Dispose()
    {
        // Sessions go first, as they were opened on the content folder that the next line may
        // delete.
        foreach (var d in _open) d.Dispose();
        if (_content is not null) Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// Answers at once with the verdict it was given, ignoring the board, the cancel token and the
    /// progress callback, so no solver runs and no test depends on its timing.
    /// </summary>
    private sealed class Fixed(Verdict verdict) : IBoardVerdict
    {
        public Verdict Judge(EditorBoard board, CancellationToken cancel, Action<Verdict>? progress = null) => verdict;
    }

    private sealed class Clipboard : IClipboard
    {
        public string Text { get; set; } = "";
    }

    private sealed class Rig(EditorSession session, HeadlessDriver driver, EditorController controller, Clipboard clipboard, StringWriter messages)
    {
        public EditorSession Session { get; } = session;
        public EditorController C { get; } = controller;
        public Clipboard Clipboard { get; } = clipboard;
        public StringWriter Messages { get; } = messages;

        /// <summary>
        /// Rows run from the highest y down to 0, so the first character is the top left cell: in a
        /// three-row board that is (0, 2).
        /// </summary>
        public string Board => Session.Editor.Board.ToString();

        /// <summary>
        /// Steps the controller, then the session, then the world, n times. Input calls don't need
        /// it; it is for results that arrive from a background task.
        /// </summary>
        public void Frame(int n = 1)
        {
            for (var i = 0; i < n; i++)
            {
                C.Update();
                Session.Update();
                driver.RunFrame();
            }
        }

        /// <summary>
        /// The cell is set first because the button calls carry none: a press acts on wherever
        /// PointerAt last put the pointer.
        /// </summary>
        public void Click(int x, int y, PointerButton button = Primary)
        {
            C.PointerAt(new GridPosition(x, y));
            C.PointerDown(button);
            C.PointerUp(button);
        }

        /// <summary>Down on the first cell, through the others, up on the last (or off the board).</summary>
        public void Drag(PointerButton button, bool releaseOverBoard, params (int X, int Y)[] cells)
        {
            C.PointerAt(new GridPosition(cells[0].X, cells[0].Y));
            C.PointerDown(button);
            foreach (var (x, y) in cells.Skip(1)) C.PointerAt(new GridPosition(x, y));
            // Releasing off the board is told by the flag alone; the controller still remembers
            // the last cell it was given.
            C.PointerUp(button, releaseOverBoard);
        }

        public void Key(Key key, bool ctrl = false, bool shift = false) => C.KeyPressed(key, ctrl, shift);

        public void Type(string text)
        {
            foreach (var ch in text) C.TextTyped(ch);
        }

        /// <summary>
        /// Looks the label up among the buttons of the current mode, so it must match exactly, and
        /// an unknown one becomes index -1 rather than an error here.
        /// </summary>
        public void PressButton(string label) => C.PressButton(C.Buttons.ToList().IndexOf(label));

        /// <summary>
        /// Selects by entity name, which keeps the tests independent of the order of the palette.
        /// </summary>
        public void Choose(string kind) => C.Choose(C.Palette.Select(t => t.Name).ToList().IndexOf(kind));
    }

    private Rig Open(string? name, ContentStore content, params string[] rows) => Open(name, content, BoardText.Parse(rows));

    private Rig Open(string? name, ContentStore content, EditorBoard board)
    {
        var driver = new HeadlessDriver();
        var session = new EditorSession(content, board, new Fixed(Verdict.None), driver.World);
        _open.Add(session);
        // The session is started before the controller is built on it, so each test begins with a
        // running session in editing mode.
        session.Start();
        var clipboard = new Clipboard();
        var messages = new StringWriter();
        return new Rig(session, driver, new EditorController(session, name, clipboard, messages), clipboard, messages);
    }

    private Rig Open(params string[] rows) => Open(null, Board.Content, rows);

    /// <summary>
    /// Copies the whole content tree to a fresh folder so that saves never touch the shared
    /// fixtures. The path is kept in one field for Dispose, so a test calls this at most once.
    /// </summary>
    private ContentStore CopyOfContent()
    {
        _content = Path.Combine(Path.GetTempPath(), "kickslide-editor-controller-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(Board.ContentDir, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(Board.ContentDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return new ContentStore(_content);
    }

    [Fact]
    public void The_pointer_paints_on_a_click_and_along_a_drag_erases_with_the_other_button_and_carries_a_figure_on_release()
    {
        var r = Open(
            "...",
            "...",
            "...");
        r.Choose("wall");
        r.Click(0, 0);
        r.Drag(Primary, true, (0, 2), (1, 2), (2, 2));
        Assert.Equal(string.Join("\n", "###", "...", "#.."), r.Board);

        // A figure dragged stays put until the button comes up, then lands where it came up.
        r.Choose("player");
        // The first click paints the player on the empty cell. The press that follows lands on an
        // occupied cell, so it picks the figure up instead of painting.
        r.Click(1, 1);
        r.C.PointerAt(new GridPosition(1, 1));
        r.C.PointerDown(Primary);
        r.C.PointerAt(new GridPosition(2, 1));
        r.C.PointerAt(new GridPosition(2, 0));
        Assert.True(r.C.IsCarrying);
        Assert.Equal(string.Join("\n", "###", ".P.", "#.."), r.Board);
        r.C.PointerUp(Primary);
        Assert.Equal(string.Join("\n", "###", "...", "#.P"), r.Board);

        // Onto a taken cell it does not go, and says why; released off the board it stays.
        r.Drag(Primary, true, (2, 0), (1, 0), (0, 0));
        Assert.Equal("that cell is taken", r.C.Status);
        r.Drag(Primary, false, (2, 0), (1, 0));
        Assert.Equal(string.Join("\n", "###", "...", "#.P"), r.Board);

        // The drag clears (0, 2) and (1, 2) and the click clears (0, 0), leaving the wall at (2,
        // 2) and the player at (2, 0).
        r.Drag(Secondary, true, (0, 2), (1, 2));
        r.Click(0, 0, Secondary);
        Assert.Equal(string.Join("\n", "..#", "...", "..P"), r.Board);
        // With no button down, moving the pointer changes nothing.
        r.C.PointerAt(new GridPosition(0, 1));
        r.C.PointerAt(new GridPosition(1, 1));
        Assert.Equal(string.Join("\n", "..#", "...", "..P"), r.Board);
    }

    [Fact]
    public void The_wheel_and_Q_and_E_turn_what_is_under_the_pointer()
    {
        var r = Open("^.", "..");
        r.C.PointerAt(new GridPosition(0, 1));
        // A negative wheel step turns clockwise, like E; a positive one turns back, like Q. Two
        // steps each way therefore end on the arrow the board began with.
        r.C.Wheel(-1);
        Assert.Equal(">.\n..", r.Board);
        r.Key(Key.E);
        Assert.Equal("v.\n..", r.Board);
        r.C.Wheel(1);
        r.Key(Key.Q);
        Assert.Equal("^.\n..", r.Board);
        // With the pointer off the board the key has no cell to act on, and the last one must not
        // be used in its place.
        r.C.PointerAt(null);
        r.Key(Key.E);
        Assert.Equal("^.\n..", r.Board);
    }

    [Fact]
    public void A_click_on_a_keeper_edits_its_route_until_Enter_closes_the_round_along_the_grid()
    {
        var r = Open(
            "K....",
            ".....",
            ".....");
        // A plain click on a keeper selects it and switches the buttons to those of the route.
        // From here primary clicks add points rather than paint.
        r.Click(0, 2);
        Assert.Equal(new GridPosition(0, 2), r.C.RouteOwner);
        Assert.Equal("ROUTE", r.C.ModeLabel);
        Assert.Equal(new[] { "Stop", "Back", "Clear", "Done" }, r.C.Buttons);

        string Route() => string.Join(' ', r.Session.Editor.Board.FirstAt(new GridPosition(0, 2))!.Route.Select(p => EditorEntity.IsStop(p) ? "stop" : $"{p.X},{p.Y}"));
        r.Click(4, 2);
        // (2, 0) shares neither row nor column with (4, 2), so the corner 2,2 is added before it:
        // one click, two points.
        r.Click(2, 0);
        Assert.Equal("0,2 4,2 2,2 2,0", Route());
        r.Key(Key.Period);
        r.Click(3, 1);
        Assert.Equal("the keeper stands for good at a stop: Back takes the stop away", r.C.Status);
        // Takes away only the stop, leaving 2,0 as the last point, which the secondary click then
        // removes.
        r.Key(Key.Backspace);
        r.Click(0, 2, Secondary); // takes the last point back, erases nothing
        Assert.Equal("0,2 4,2 2,2", Route());
        Assert.Equal('K', r.Board[0]);
        r.Click(2, 0);

        // Escape ends the route rather than closing the editor.
        r.Key(Key.Escape);
        Assert.Null(r.C.RouteOwner);
        Assert.False(r.C.QuitRequested);
        Assert.Equal("0,2 4,2 2,2 2,0 0,0", Route());

        // Opened again, Enter closes it; a keeper erased under the route takes the selection with it.
        r.Click(0, 2);
        r.Key(Key.Enter);
        Assert.Null(r.C.RouteOwner);
        r.Click(0, 2);
        r.PressButton("Clear");
        Assert.Equal("", Route());
        // Erased through the editor, behind the controller's back. The next key must notice that
        // the owner is gone and leave route mode.
        r.Session.Editor.Erase(new GridPosition(0, 2));
        r.Key(Key.Backspace);
        Assert.Null(r.C.RouteOwner);
        Assert.Equal("EDIT", r.C.ModeLabel);
    }

    [Fact]
    public void A_resize_that_drops_entities_asks_first_and_nothing_else_is_taken_while_it_asks()
    {
        var r = Open(
            "..P",
            "...");
        // Growing adds an empty row at the top and drops nothing, so it happens without a prompt.
        r.Key(Key.Equal);
        Assert.Equal(new GridSize(3, 3), r.Session.Editor.Board.Size);
        Assert.Null(r.C.Prompt);

        // Width 3 to 2 would cut off column 2, where the player stands, hence the question about
        // one entity.
        r.Key(Key.LeftBracket);
        Assert.Equal(EditorPromptKind.Resize, r.C.Prompt!.Kind);
        Assert.Equal("A 2×3 board drops 1 entity. Enter resizes · Esc keeps the board", r.C.Prompt.Question);
        // While the prompt is up a play key, a click on the board and a button are all ignored;
        // the unchanged mode and size below show it.
        r.Key(Key.P);
        r.Click(0, 0);
        r.PressButton("Play");
        Assert.Equal(EditorMode.Editing, r.Session.Mode);
        Assert.Equal(new GridSize(3, 3), r.Session.Editor.Board.Size);
        r.Key(Key.Escape);
        Assert.Null(r.C.Prompt);
        Assert.False(r.C.QuitRequested);

        r.PressButton("W–");
        r.Key(Key.Enter);
        Assert.Equal(new GridSize(2, 3), r.Session.Editor.Board.Size);
        Assert.Empty(r.Session.Editor.Board.Entities);

        // The height goes 3, 2, 1, and the third press asks for 0, which is refused with the
        // allowed range.
        r.Key(Key.Minus);
        r.Key(Key.Minus);
        r.Key(Key.Minus);
        Assert.Equal($"boards are 1 to {EditorBoard.MaxSide} cells each way", r.C.Status);
    }

    [Fact]
    public void Save_as_takes_a_typed_name_refuses_a_bad_one_and_asks_before_replacing_another_file()
    {
        var content = CopyOfContent();
        var r = Open(null, content, "P", "B", "G");
        // The board has no name yet, so plain Ctrl+S has to ask for one.
        r.Key(Key.S, ctrl: true);
        Assert.Equal(EditorPromptKind.SaveAs, r.C.Prompt!.Kind);
        // The prompt drops the accented letter as it is typed, so the refusal quotes only "no
        // good". The space does get in and is what the name check rejects.
        r.Type("no good\u00e9");
        r.Key(Key.Enter);
        Assert.True(r.C.StatusIsError);
        Assert.Equal("\"no good\" is not a grid template name: use letters, digits, '_' and '-'", r.C.Status);
        Assert.Equal(EditorPromptKind.SaveAs, r.C.Prompt!.Kind);
        // Six repeats and one press remove the seven characters of "no good", showing that a held
        // Backspace deletes as a pressed one does.
        for (var i = 0; i < 6; i++) r.C.KeyRepeated(Key.Backspace);
        r.Key(Key.Backspace);
        Assert.Equal("", r.C.Prompt!.Text);
        r.Type("first");
        r.Key(Key.Enter);
        Assert.Null(r.C.Prompt);
        Assert.Equal("first", r.C.Name);
        Assert.False(r.Session.Editor.IsDirty);
        var first = Path.Combine(content.Root, "grids", "first.json");
        Assert.True(File.Exists(first));
        Assert.Contains($"kickslide: saved {first}", r.Messages.ToString());

        // The ball is taken out so that the board differs from the saved file, which the
        // comparison at the end relies on.
        r.Session.Editor.Erase(new GridPosition(0, 1));
        r.Key(Key.S, ctrl: true, shift: true);
        Assert.Equal("first", r.C.Prompt!.Text);
        for (var i = 0; i < 5; i++) r.Key(Key.Backspace);
        r.Type("gr0s0");
        r.Key(Key.Enter);
        Assert.Equal(EditorPromptKind.Overwrite, r.C.Prompt!.Kind);
        Assert.StartsWith("gr0s0 exists and is stage ", r.C.Prompt.Question);
        Assert.Contains(" of the campaign. Enter proves the board and replaces it", r.C.Prompt.Question);
        r.Key(Key.Escape);

        var before = File.ReadAllText(first);
        r.Key(Key.S, ctrl: true, shift: true);
        // The prompt starts with the current name, so typing adds to it: "first" becomes
        // "first_2", a new file that needs no question.
        r.Type("_2");
        r.Key(Key.Enter);
        Assert.Equal("first_2", r.C.Name);
        r.Key(Key.S, ctrl: true, shift: true);
        // Cutting "_2" leaves "first", which is no longer the open board's own name, so replacing
        // it has to be confirmed.
        for (var i = 0; i < 2; i++) r.Key(Key.Backspace);
        r.Key(Key.Enter);
        Assert.Equal("first exists. Enter replaces it · Esc keeps it", r.C.Prompt!.Question);
        r.Key(Key.Enter);
        Assert.Equal("first", r.C.Name);
        Assert.NotEqual(before, File.ReadAllText(first));
    }

    [Fact]
    public void Unsaved_work_is_not_closed_without_asking_by_a_key_or_the_close_button()
    {
        var r = Open("P.");
        // Nothing was edited, so Escape closes at once, with no prompt.
        r.Key(Key.Escape);
        Assert.True(r.C.QuitRequested);

        r = Open("P.");
        r.Session.Editor.Erase(new GridPosition(0, 0));
        r.Key(Key.Q, ctrl: true);
        Assert.Equal(EditorPromptKind.Close, r.C.Prompt!.Kind);
        Assert.False(r.C.QuitRequested);
        r.Key(Key.Escape);
        Assert.Null(r.C.Prompt);

        // The close button asks once per press, however many frames its flag stays up.
        Assert.False(r.C.CanClose());
        Assert.NotNull(r.C.Prompt);
        r.Key(Key.Escape);
        Assert.False(r.C.CanClose());
        Assert.Null(r.C.Prompt);
        r.C.AfterCloseCheck(closeFlag: false);
        Assert.False(r.C.CanClose());
        // D discards the changes: the editor asks to quit and CanClose then allows it, though the
        // board was never saved.
        r.Key(Key.D);
        Assert.True(r.C.QuitRequested);
        Assert.True(r.C.CanClose());
    }

    [Fact]
    public void A_copied_code_pastes_back_as_one_undoable_edit_and_a_damaged_one_changes_nothing()
    {
        var r = Open(
            "G.",
            "B.",
            "P#");
        r.Key(Key.C, ctrl: true);
        Assert.StartsWith("KS1.", r.Clipboard.Text);
        var board = r.Board;
        // Erasing the player after the copy makes the paste a visible change. One undo must return
        // to this board, not to some half-pasted state.
        r.Click(0, 0, Secondary);
        r.Key(Key.V, ctrl: true);
        Assert.Equal(board, r.Board);
        r.Key(Key.Z, ctrl: true);
        Assert.Equal(string.Join("\n", "G.", "B.", ".#"), r.Board);

        r.Clipboard.Text = "KS1.nonsense";
        r.Key(Key.V, ctrl: true);
        Assert.True(r.C.StatusIsError);
        Assert.StartsWith("not pasted: ", r.C.Status);
        Assert.Equal(string.Join("\n", "G.", "B.", ".#"), r.Board);
    }

    [Fact]
    public async Task Placing_wants_a_saved_board_and_a_spot_and_is_proved_in_the_background()
    {
        var r = Open("P", "B", "G");
        r.Key(Key.L, ctrl: true);
        Assert.Equal("save the board first (Ctrl+S), then place it", r.C.Status);
        r.Key(Key.L, ctrl: true, shift: true);
        Assert.Equal("this board is not a stage of the campaign", r.C.Status);
        Assert.Null(r.C.Prompt);

        var content = CopyOfContent();
        // This board is already a stage of the campaign, so the proof is bound to end in a
        // refusal.
        var stage = Open("gr5s2", content, EditorStore.Open(content, Game.Settings.GameEntities.Load(content), "gr5s2", out _)!);
        stage.Key(Key.L, ctrl: true);
        Assert.Equal("Place gr5s2 in the campaign: league level [stage], from 1", stage.C.Prompt!.Question);
        stage.Type("one");
        stage.Key(Key.Enter);
        Assert.StartsWith("type the league, the level", stage.C.Status);
        Assert.Equal(EditorPromptKind.Place, stage.C.Prompt!.Kind);
        // The refused text stays in the prompt for correction, so its three letters are deleted
        // before the new spot is typed.
        for (var i = 0; i < 3; i++) stage.Key(Key.Backspace);
        stage.Type("1 1");
        stage.Key(Key.Enter);

        // Behind the busy card nothing is taken, and the window may not close.
        Assert.Equal(EditorPromptKind.Busy, stage.C.Prompt!.Kind);
        stage.Key(Key.Escape);
        Assert.NotNull(stage.C.Prompt);
        Assert.False(stage.C.CanClose());
        // The task finishing isn't enough: its result is taken up in the next Frame, which removes
        // the busy card and sets the status.
        await stage.C.Proving!.WaitAsync(TimeSpan.FromSeconds(60));
        stage.Frame();
        Assert.Null(stage.C.Prompt);
        Assert.True(stage.C.StatusIsError);
        Assert.Equal("\"gr5s2\" is already stage 3 of level 6 of league 1", stage.C.Status);
        Assert.True(stage.C.CanClose());
    }

    [Fact]
    public void In_test_play_the_keys_and_buttons_drive_the_play_and_the_board_takes_no_edits()
    {
        var r = Open("G", "B", "P");
        r.Key(Key.P);
        Assert.Equal(EditorMode.Playing, r.Session.Mode);
        Assert.Equal("TEST PLAY", r.C.ModeLabel);
        Assert.Equal(new[] { "Restart", "Undo", "Edit" }, r.C.Buttons);
        // In editing, a digit picks from the palette, a secondary click erases and Ctrl+S asks for
        // a name. Selection, board and prompt all staying as they were shows that none of this
        // reaches the editor during play.
        r.Key(Key.Digit3);
        r.Click(0, 0, Secondary);
        r.Key(Key.S, ctrl: true);
        Assert.Null(r.C.Prompt);
        Assert.Equal(0, r.C.SelectedIndex);
        Assert.Equal("G\nB\nP", r.Board);
        r.PressButton("Edit");
        Assert.Equal(EditorMode.Editing, r.Session.Mode);
        r.Key(Key.P);
        // Escape during play only goes back to editing; it doesn't count as a request to quit.
        r.Key(Key.Escape);
        Assert.Equal(EditorMode.Editing, r.Session.Mode);
        Assert.False(r.C.QuitRequested);
    }

    [Fact]
    public void A_pointer_on_a_figure_s_body_picks_the_figure_s_cell_not_the_turf_behind_it()
    {
        var size = new GridSize(3, 4);
        var r = Open("...", "...", "...", ".P.");
        var (top, bottom) = EditorWindow.Band(540, 960);
        // A world of its own holds just the camera, framed for a 3 by 4 board in a 540 by 960
        // window as the editor frames it.
        var world = new World();
        var obj = new SceneObject(world, "camera", world.AddScene("s", 0)) { Forward = StageFraming.Forward };
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        obj.Position = EditorFraming.CameraPosition(size, 40f, 540f / 960f, top, bottom);
        var screen = new Vec2i(540, 960);
        // A point 0.9 above the cell's centre, projected to the screen. The ray through it meets
        // the ground in another cell, as the next check confirms, so picking by ground alone would
        // miss the figure.
        var head = ScreenRay.ScreenOf(camera, screen, ScreenRay.CentreOf(new GridPosition(1, 0)) + new Vec3(0, 0.9f, 0))!.Value;
        Assert.NotEqual(new GridPosition(1, 0), ScreenRay.CellAt(camera, screen, head));
        Assert.Equal(new GridPosition(1, 0), r.C.CellUnder(camera, screen, head));
        // Once the figure is erased the same screen point has no body to hit, and CellUnder falls
        // back to the ground cell.
        r.Click(1, 0, Secondary);
        Assert.Equal(ScreenRay.CellAt(camera, screen, head), r.C.CellUnder(camera, screen, head));
        Assert.Null(r.C.CellUnder(camera, screen, new Vec2(2, 2)));
    }

    /// <summary>
    /// A bare W counts as one second, so "W W0.25 R" adds up to 1.25 before the swipe. A wait with
    /// no move after it gives no length, and an empty hint speaks only when the board is known to
    /// be solvable.
    /// </summary>
    [Theory]
    [InlineData("", true, "Off the winning line: R restarts")]
    [InlineData("", false, "")]
    [InlineData("U", true, "Hint: swipe ↑")]
    [InlineData("W0.5 L", true, "Hint: wait 0.5 s, then swipe ←")]
    [InlineData("W W0.25 R", true, "Hint: wait 1.25 s, then swipe →")]
    [InlineData("W", true, "Hint: wait")]
    public void The_test_play_hint_reads_as_waits_and_an_arrow_in_any_locale(string hint, bool solved, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        // Swedish writes decimals with a comma, so a hint formatted with the current culture would
        // read "0,5 s" and fail.
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        try
        {
            Assert.Equal(text, EditorController.HintText(hint, solved ? Verdict.Solved("U") : Verdict.None));
        }
        finally
        {
            // Put back even when the assertion throws, so that later code on this thread doesn't
            // run in Swedish.
            CultureInfo.CurrentCulture = culture;
        }
    }
}
