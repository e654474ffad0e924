using System.Globalization;
using Engine;
using Engine.Input;
using Game.Entity;
using Game.Grid;
using Game.Templates;
using Kickslide.App;
using MeshHelpers.Perimeter;

namespace Kickslide.Editor;

/// <summary>
/// What the author's hands do to the editor, without a window: the palette and the tool buttons,
/// the pointer on the board (paint, erase, turn, drag a figure, edit a keeper's route), the keys,
/// the prompts with their typed answers, and the actions behind them (save, place, unplace,
/// resize, copy and paste a code, close), a change of the campaign proved off the main thread.
/// The window lays it out, draws what it exposes and feeds it plain events each frame.
/// </summary>
public sealed class EditorController
{
    private readonly EditorSession _session;
    private readonly IClipboard _clipboard;
    private readonly TextWriter _messages;
    private readonly IReadOnlyList<EntityTemplate> _palette;
    private Press? _press;
    private bool _closeAllowed;
    private bool _closeEventSeen;
    private float _ghostFrom;
    private int _ghostRevision = -1;

    // A change to the campaign is proved off the main thread (the whole campaign is validated as it
    // would be); the editor waits behind a "proving" card meanwhile, so that the board saved is the
    // board proved and no second change starts over the first.
    private Task<(string Message, bool Error, Action? Then)>? _authoring;
    private bool _quitAfterSave;

    private sealed class Press
    {
        public PointerButton Button;
        public GridPosition Start;
        public bool StartOccupied;
        public GridPosition Last;
        public bool Left;
    }

    /// <param name="name">The grid template the board was opened from, saved back to with Ctrl+S; null for a new board.</param>
    /// <param name="clipboard">Where codes are copied to and pasted from; a clipboard of its own when null.</param>
    /// <param name="messages">Where saves, refusals and questions are also reported as lines (stderr), for scripts that follow the editor.</param>
    public EditorController(EditorSession session, string? name, IClipboard? clipboard = null, TextWriter? messages = null)
    {
        _session = session;
        _clipboard = clipboard ?? new OwnClipboard();
        _messages = messages ?? TextWriter.Null;
        _palette = EditorPalette.Entries(session.Catalogue);
        Name = name;
    }

    public EditorSession Session => _session;

    /// <summary>The grid template the board is saved as with Ctrl+S; null until it has one.</summary>
    public string? Name { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Puts the board on the player's shelf, named after its template: null when it was added,
    /// else why not. Ctrl+A calls it while editing and while test-playing; without one there is no shelf.
    /// </summary>
    public Func<EditorBoard, string?, string?>? AddToShelf { get; set; }

    public IReadOnlyList<EntityTemplate> Palette => _palette;

    public int SelectedIndex { get; private set; }

    public string? SelectedKind => SelectedIndex < _palette.Count ? _palette[SelectedIndex].Name : null;

    /// <summary>The goalkeeper whose route is being edited, by its cell; null outside route editing.</summary>
    public GridPosition? RouteOwner { get; private set; }

    /// <summary>The board cell the pointer is on, as last reported.</summary>
    public GridPosition? Hover { get; private set; }

    /// <summary>Whether a figure is being carried by a drag (the cell under it is marked as its goal).</summary>
    public bool IsCarrying => _press is { Left: true, StartOccupied: true };

    /// <summary>The question up, if any; while one is up the board takes no input.</summary>
    public EditorPrompt? Prompt { get; private set; }

    public string Status { get; private set; } = "";
    public bool StatusIsError { get; private set; }

    /// <summary>Grows with every status shown (the same text again included), so the window can time how long it stays.</summary>
    public int StatusRevision { get; private set; }

    /// <summary>The change of the campaign being proved, if one is (tests and tools wait on it).</summary>
    public Task? Proving => _authoring;

    /// <summary>"EDIT", "ROUTE" or "TEST PLAY": what the author's input does now.</summary>
    public string ModeLabel => _session.Mode == EditorMode.Playing ? "TEST PLAY" : RouteOwner is not null ? "ROUTE" : "EDIT";

    public void ShowStatus(string text, bool error = false)
    {
        Status = text;
        StatusIsError = error;
        StatusRevision++;
        if (error) _messages.WriteLine($"kickslide: {text}");
    }

    // ---- the tool buttons and the palette ----

    private (string Label, Action Act)[] ButtonActions()
    {
        if (_session.Mode == EditorMode.Playing)
            return new (string, Action)[] { ("Restart", _session.Restart), ("Undo", _session.Undo), ("Edit", _session.StopPlaying) };
        if (RouteOwner is { } k)
            return new (string, Action)[]
            {
                ("Stop", () => Edit(_session.Editor.AddStop(k), _session.Editor.Refusal ?? "a stop needs a waypoint before it")),
                ("Back", () => Edit(_session.Editor.RemoveLastWaypoint(k))),
                ("Clear", () => Edit(_session.Editor.ClearRoute(k))),
                ("Done", EndRoute),
            };
        return new (string, Action)[]
        {
            ("Play", Play), ("W–", () => AskResize(-1, 0)), ("W+", () => AskResize(1, 0)), ("H–", () => AskResize(0, -1)),
            ("H+", () => AskResize(0, 1)), ("Undo", () => Edit(_session.Editor.Undo())), ("Redo", () => Edit(_session.Editor.Redo())),
            ("Save", Save), ("Code", CopyCode),
        };
    }

    /// <summary>The tool buttons of the current mode, left to right.</summary>
    public IReadOnlyList<string> Buttons => ButtonActions().Select(b => b.Label).ToList();

    /// <summary>A press of tool button <paramref name="index"/> of <see cref="Buttons"/>.</summary>
    public void PressButton(int index)
    {
        if (Prompt is not null) return;
        var buttons = ButtonActions();
        if (index >= 0 && index < buttons.Length) buttons[index].Act();
    }

    /// <summary>Picks palette entry <paramref name="index"/> as the kind painted.</summary>
    public void Choose(int index)
    {
        if (Prompt is not null || _session.Mode == EditorMode.Playing || index < 0 || index >= _palette.Count) return;
        SelectedIndex = index;
        EndRoute();
        ShowStatus($"Painting {_palette[index].Name}");
    }

    // ---- per frame ----

    /// <summary>Once per frame, before the input: takes in a proof that has finished.</summary>
    public void Update()
    {
        if (_authoring is not { IsCompleted: true } done) return;
        _authoring = null;
        if (Prompt?.Kind == EditorPromptKind.Busy) Prompt = null;
        var (message, error, then) = done.Result;
        then?.Invoke();
        ShowStatus(message, error);
        if (!error) _messages.WriteLine($"kickslide: {message}");
        if (_quitAfterSave && !error && !_session.Editor.IsDirty) RequestQuit();
        _quitAfterSave = false;
    }

    /// <summary>
    /// Seconds the ghost keepers have walked their routes: from the last change of the board, or
    /// from the opening of a route.
    /// </summary>
    public float GhostSeconds()
    {
        var now = _session.World.Time.Time;
        if (_ghostRevision != _session.Editor.Revision)
        {
            _ghostRevision = _session.Editor.Revision;
            _ghostFrom = now;
        }
        return now - _ghostFrom;
    }

    // ---- keys ----

    /// <summary>A key pressed this frame; the modifiers are those held with it.</summary>
    public void KeyPressed(Key key, bool ctrl = false, bool shift = false)
    {
        if (Prompt is null && ctrl && key == Key.A) ShelfBoard();
        else if (Prompt is not null) PromptKey(key);
        else if (_session.Mode == EditorMode.Playing) PlayKey(key);
        else if (ctrl) CtrlKey(key, shift);
        else EditKey(key);
    }

    /// <summary>A key held long enough to repeat: only an answer being typed takes it (Backspace keeps deleting).</summary>
    public void KeyRepeated(Key key)
    {
        if (key == Key.Backspace && Prompt is { TakesText: true } p && p.Text.Length > 0) p.Text = p.Text[..^1];
    }

    /// <summary>A character typed: only a prompt that takes text reads it, printable ASCII only.</summary>
    public void TextTyped(char c)
    {
        if (Prompt is { TakesText: true } p && c is >= ' ' and < (char)127 && p.Text.Length < EditorPrompt.MaxText) p.Text += c;
    }

    private void PlayKey(Key key)
    {
        if (key is Key.Escape or Key.P) _session.StopPlaying();
        else if (key == Key.R) _session.Restart();
        else if (key is Key.Z or Key.Backspace) _session.Undo();
    }

    private void CtrlKey(Key key, bool shift)
    {
        // What is saved, copied or placed is the route as it will be walked: closed along the grid.
        if (key is Key.S or Key.C or Key.L) EndRoute();
        switch (key)
        {
            case Key.Z:
                Edit(shift ? _session.Editor.Redo() : _session.Editor.Undo());
                break;
            case Key.Y:
                Edit(_session.Editor.Redo());
                break;
            case Key.S when shift || Name is null:
                AskSaveAs();
                break;
            case Key.S:
                Save();
                break;
            case Key.C:
                CopyCode();
                break;
            case Key.V:
                PasteCode(_clipboard.Text ?? "");
                break;
            case Key.L when shift:
                AskUnplace();
                break;
            case Key.L:
                AskPlace();
                break;
            case Key.Q:
                RequestQuit();
                break;
        }
    }

    private void EditKey(Key key)
    {
        var editor = _session.Editor;
        switch (key)
        {
            case Key.P:
                Play();
                return;
            case Key.Escape when RouteOwner is not null:
                EndRoute();
                return;
            case Key.Escape:
                RequestQuit();
                return;
            case Key.LeftBracket:
                AskResize(-1, 0);
                return;
            case Key.RightBracket:
                AskResize(1, 0);
                return;
            case Key.Minus:
                AskResize(0, -1);
                return;
            case Key.Equal:
                AskResize(0, 1);
                return;
            case >= Key.Digit1 and <= Key.Digit9:
                Choose(key - Key.Digit1);
                return;
        }
        if (RouteOwner is { } k)
        {
            if (key == Key.Enter) EndRoute();
            else if (key == Key.Backspace) Edit(editor.RemoveLastWaypoint(k));
            else if (key == Key.Period) Edit(editor.AddStop(k), editor.Refusal ?? "a stop needs a waypoint before it");
        }
        if (Hover is { } h)
        {
            if (key == Key.Q) Edit(editor.Turn(h, -1));
            else if (key == Key.E) Edit(editor.Turn(h, 1));
        }
    }

    // ---- the pointer on the board ----

    /// <summary>
    /// Where the pointer is: a cell of the board, or null off it. With a button held, a new cell
    /// paints or erases it (carrying a figure only moves it on release).
    /// </summary>
    public void PointerAt(GridPosition? cell)
    {
        Hover = cell is { } c && _session.Editor.Board.Contains(c) ? c : null;
        if (_press is null || Hover is not { } over || over == _press.Last || Prompt is not null || _session.Mode == EditorMode.Playing) return;
        _press.Last = over;
        _press.Left = true;
        var editor = _session.Editor;
        if (RouteOwner is not null) return;
        if (_press.Button == PointerButton.Secondary) Edit(editor.Erase(over));
        else if (!_press.StartOccupied && SelectedKind is { } kind) Edit(editor.Paint(kind, over), editor.Refusal);
    }

    /// <summary>A button went down with the pointer on the board (at <see cref="Hover"/>).</summary>
    public void PointerDown(PointerButton button)
    {
        if (Prompt is not null || _session.Mode == EditorMode.Playing || Hover is not { } cell) return;
        var editor = _session.Editor;
        _press = new Press { Button = button, Start = cell, Last = cell, StartOccupied = editor.Board.At(cell).Any() };
        if (button == PointerButton.Secondary)
        {
            if (RouteOwner is { } k) Edit(editor.RemoveLastWaypoint(k));
            else Edit(editor.Erase(cell));
        }
        else if (RouteOwner is null && !_press.StartOccupied && SelectedKind is { } kind) Edit(editor.Paint(kind, cell), editor.Refusal);
    }

    /// <summary>
    /// A button came up. Over the board it ends the click or drag it began; off the board (over the
    /// bars, or outside the window) the press is dropped and nothing is done.
    /// </summary>
    public void PointerUp(PointerButton button, bool overBoard = true)
    {
        if (_press is not { } press || press.Button != button) return;
        _press = null;
        if (!overBoard || Prompt is not null || _session.Mode == EditorMode.Playing || button != PointerButton.Primary) return;
        var editor = _session.Editor;
        if (RouteOwner is { } keeper)
        {
            // The keeper's own cell is a point like any other: it starts the route, or closes the round.
            if (!press.Left) Edit(editor.AddWaypoint(keeper, press.Start), editor.Refusal ?? WhyNoWaypoint(keeper, press.Start));
            return;
        }
        if (!press.StartOccupied) return;
        if (press.Left)
        {
            // A drag that began on an entity carries it to where the button came up.
            Edit(editor.Move(press.Start, press.Last), "that cell is taken");
            return;
        }
        var here = editor.Board.FirstAt(press.Start);
        // A click on a keeper opens its route (painting over it would lose the route: erase it first).
        if (here is not null && EditorPalette.HasRoute(_session.Catalogue, here.Template))
        {
            RouteOwner = press.Start;
            _ghostFrom = _session.World.Time.Time;
            var route = here.Route;
            ShowStatus(!route.IsEmpty && route[0] != here.Cell
                ? "This route does not start on the keeper's cell: it cuts across (red). Clear redoes it"
                : "Route: click cells; corners go row first · Done closes it");
        }
        else if (SelectedKind is { } kind) Edit(editor.Paint(kind, press.Start), editor.Refusal);
    }

    /// <summary>The wheel turned over the board: what is under the pointer turns with it (away from the author turns it anticlockwise).</summary>
    public void Wheel(float amount)
    {
        if (Prompt is not null || _session.Mode == EditorMode.Playing || amount == 0 || Hover is not { } cell) return;
        Edit(_session.Editor.Turn(cell, amount > 0 ? -1 : 1));
    }

    /// <summary>
    /// The cell the pointer means: a figure standing up from its cell hides the cells behind it, so
    /// a pointer on a figure's body picks the figure's cell (the nearest figure wins), else the
    /// cell of the pitch under the pointer; null off the board.
    /// </summary>
    public GridPosition? CellUnder(Camera camera, Vec2i screen, Vec2 pointer)
    {
        GridPosition? best = null;
        var bestDepth = float.MaxValue;
        foreach (var e in _session.Editor.Board.Entities)
        {
            var height = e.Template switch { "player" or "enemy" or "goalkeeper" or "red_referee" => 1.0f, "goal" => 0.8f, "wall" => 0.5f, _ => 0.3f };
            var foot = ScreenRay.CentreOf(e.Cell);
            if (ScreenRay.ScreenOf(camera, screen, foot) is not { } f || ScreenRay.ScreenOf(camera, screen, foot + new Vec3(0, height, 0)) is not { } h) continue;
            var halfWidth = ScreenRay.ScreenOf(camera, screen, foot + new Vec3(0.35f, 0, 0)) is { } side ? MathF.Abs(side.X - f.X) : 0;
            if (pointer.X < f.X - halfWidth || pointer.X > f.X + halfWidth || pointer.Y < h.Y || pointer.Y > f.Y + halfWidth * 0.6f) continue;
            var depth = Vec3.Distance(camera.GameObject.Position, foot);
            if (depth < bestDepth) (best, bestDepth) = (e.Cell, depth);
        }
        if (best is not null) return best;
        return ScreenRay.CellAt(camera, screen, pointer) is { } c && _session.Editor.Board.Contains(c) ? c : null;
    }

    private void Edit(bool changed, string? whyNot = null)
    {
        if (!changed && whyNot is not null) ShowStatus(whyNot);
        // A keeper that was moved or erased takes its route selection with it.
        if (RouteOwner is { } k && _session.Editor.Board.FirstAt(k) is null) RouteOwner = null;
    }

    // ---- actions ----

    private void Play()
    {
        EndRoute();
        _session.Play();
    }

    /// <summary>Ends route editing; a round whose last point is off the first one's row and column gets its closing corner.</summary>
    private void EndRoute()
    {
        if (RouteOwner is not { } k) return;
        RouteOwner = null;
        if (_session.Editor.Board.FirstAt(k) is not null) _session.Editor.CloseRoute(k);
    }

    private string? WhyNoWaypoint(GridPosition keeper, GridPosition cell)
    {
        var route = _session.Editor.Board.FirstAt(keeper)?.Route ?? default;
        if (route.IsDefaultOrEmpty) return null;
        if (EditorEntity.IsStop(route[^1])) return "the keeper stands for good at a stop: Back takes the stop away";
        return cell == route[0] && route.Length > 1 ? "the round already closes along the grid" : null;
    }

    private void AskResize(int dw, int dh)
    {
        var size = _session.Editor.Board.Size;
        var (w, h) = (size.Width + dw, size.Height + dh);
        if (w < 1 || h < 1 || w > EditorBoard.MaxSide || h > EditorBoard.MaxSide)
        {
            ShowStatus($"boards are 1 to {EditorBoard.MaxSide} cells each way");
            return;
        }
        var dropped = _session.Editor.DroppedBy(w, h);
        if (dropped == 0)
        {
            Edit(_session.Editor.Resize(w, h));
            return;
        }
        Prompt = new EditorPrompt(EditorPromptKind.Resize,
            $"A {w}×{h} board drops {dropped} {(dropped == 1 ? "entity" : "entities")}. Enter resizes · Esc keeps the board") { Width = w, Height = h };
    }

    private void AskSaveAs() => Prompt = new EditorPrompt(EditorPromptKind.SaveAs, "Save as (letters, digits, _ and -):", takesText: true, text: Name ?? "");

    /// <summary>The board as edited (its route closed as it will be walked) proven and put on the shelf.</summary>
    private void ShelfBoard()
    {
        if (AddToShelf is null)
        {
            ShowStatus("there is no shelf to add to here", error: true);
            return;
        }
        EndRoute();
        var refused = AddToShelf(_session.Editor.Board, Name);
        ShowStatus(refused is null ? "Added to the shelf: play it from the league map's SHELF" : $"not added to the shelf: {refused}", error: refused is not null);
    }

    private void AskPlace()
    {
        if (Name is null || _session.Editor.IsDirty)
        {
            ShowStatus("save the board first (Ctrl+S), then place it", error: true);
            return;
        }
        Prompt = new EditorPrompt(EditorPromptKind.Place, $"Place {Name} in the campaign: league level [stage], from 1", takesText: true);
    }

    private void Save()
    {
        if (Name is null)
        {
            AskSaveAs();
            return;
        }
        SaveAs(Name);
    }

    private void SaveAs(string name)
    {
        if (ContentStore.IsValidName(name) && CampaignAuthoring.Where(_session.Content, name) is { } spot)
        {
            SaveStageInBackground(name, spot);
            return;
        }
        var path = EditorStore.Save(_session.Content, _session.Editor.Board, name, out var error);
        if (path is null)
        {
            ShowStatus(error, error: true);
            return;
        }
        Name = name;
        _session.Editor.MarkSaved();
        ShowStatus($"Saved {Path.GetFileName(path)} in {Path.GetDirectoryName(path)}");
        _messages.WriteLine($"kickslide: saved {path}");
    }

    private static string Spot((int League, int Level, int Stage) at) => $"stage {at.Stage + 1} of level {at.Level + 1} of league {at.League + 1}";

    private void InBackground(string question, Func<(string Message, bool Error, Action? Then)> work)
    {
        Prompt = new EditorPrompt(EditorPromptKind.Busy, question);
        _messages.WriteLine($"kickslide: {question}");
        _authoring = Task.Run(() =>
        {
            try
            {
                return work();
            }
            catch (Exception e) when (e is CampaignInputException or InvalidDataException or FileTransactionException or ReplayDisagreementException or IOException)
            {
                return (e.Message, true, (Action?)null);
            }
            catch (Exception e)
            {
                // The editor stays up, with the board as it is, whatever the proof ran into.
                return ($"the change could not be proved: {e.Message} ({e.GetType().Name}); nothing was written", true, (Action?)null);
            }
        });
    }

    private static string Refusal(CampaignAuthoring.Outcome o) =>
        $"the campaign would fail validate: {string.Join("; ", o.Failures)}";

    private void PlaceInBackground((int League, int Level, int? Stage) spot)
    {
        var content = _session.Content;
        var name = Name!;
        InBackground($"proving {name} in the campaign…", () =>
        {
            var (outcome, placed) = CampaignAuthoring.Place(content, name, spot.League, spot.Level, spot.Stage);
            if (!outcome.Ok) return ($"{name} not placed: {Refusal(outcome)}", true, null);
            return ($"placed: {name} is now {Spot((placed.League, placed.Level, placed.Stage))}; par {outcome.Row?.Par}, fair line {outcome.Row?.Stored}", false, null);
        });
    }

    private void AskUnplace()
    {
        if (Name is null || CampaignAuthoring.Where(_session.Content, Name) is not { } spot)
        {
            ShowStatus($"{Name ?? "this board"} is not a stage of the campaign", error: true);
            return;
        }
        Prompt = new EditorPrompt(EditorPromptKind.Unplace,
            $"Take {Name} ({Spot(spot)}) out of the campaign, with its stored line and par? Enter takes it out · Esc keeps it");
        _messages.WriteLine($"kickslide: asking before taking {Name} out of the campaign");
    }

    private void UnplaceInBackground()
    {
        var content = _session.Content;
        var name = Name!;
        InBackground($"taking {name} out of the campaign…", () =>
        {
            var (outcome, from, levelRemoved) = CampaignAuthoring.Unplace(content, name);
            if (!outcome.Ok) return ($"{name} stays in the campaign: without it {Refusal(outcome)}", true, null);
            return ($"unplaced: {name} is no longer {Spot(from)}{(levelRemoved ? "; its level, left empty, went too" : "")}", false, null);
        });
    }

    // Saving over a stage of the campaign proves it again: the file, its line and its par change
    // together, or not at all, and the campaign never fails validate because of a save.
    private void SaveStageInBackground(string name, (int League, int Level, int Stage) spot)
    {
        var content = _session.Content;
        var board = _session.Editor.Board;
        InBackground($"{name} is {Spot(spot)} of the campaign: proving the edited board before saving…", () =>
        {
            string text;
            try
            {
                text = BoardFormats.TemplateJson(EditorStore.Bake(content, board, name));
            }
            catch (Exception e) when (e is IterationsLimitException or PerimeterMapException)
            {
                return ($"not saved: the turf and boards cannot be traced for this board: {e.Message}", true, null);
            }
            var outcome = CampaignAuthoring.SaveStage(content, name, text);
            if (!outcome.Ok)
                return ($"not saved: {name} is {Spot(spot)} and {Refusal(outcome)}; the old file is kept (Ctrl+Shift+S saves the board under a new name)", true, null);
            return ($"saved {Path.Combine(content.Root, GridTemplate.Folder, name + ".json")} and proved it again: par {outcome.Row?.Par}, fair line {outcome.Row?.Stored}", false, () =>
            {
                Name = name;
                _session.Editor.MarkSaved();
            });
        });
    }

    private void CopyCode()
    {
        var code = ShareCode.Encode(_session.Editor.Board);
        _clipboard.Text = code;
        ShowStatus($"Board code copied ({code.Length} characters)");
        _messages.WriteLine($"kickslide: copied {code}");
    }

    /// <summary>Replaces the board with the board of a share code, as one undoable edit; a code that does not open changes nothing.</summary>
    public void PasteCode(string text)
    {
        var board = EditorStore.FromCode(text, _session.Catalogue, out var error);
        if (board is null)
        {
            ShowStatus($"not pasted: {error}", error: true);
            return;
        }
        EndRoute();
        _session.Editor.Replace(board);
        _messages.WriteLine("kickslide: pasted a board code");
        ShowStatus($"Pasted a {board.Size.Width}×{board.Size.Height} board (Ctrl+Z takes it back)");
    }

    private void RequestQuit()
    {
        if (!_session.Editor.IsDirty)
        {
            _closeAllowed = true;
            QuitRequested = true;
            return;
        }
        Prompt = new EditorPrompt(EditorPromptKind.Close, "The board has unsaved changes. S saves and closes · D discards them · Esc keeps editing");
        _messages.WriteLine("kickslide: unsaved changes: asking before closing");
    }

    /// <summary>The window's close button: closing is allowed at once when nothing is unsaved, else the author is asked.</summary>
    public bool CanClose()
    {
        // A change of the campaign is being switched in: it finishes first.
        if (_authoring is not null) return false;
        if (_closeAllowed || !_session.Editor.IsDirty) return true;
        // The close flag can stay up for the rest of the frame; one ask per press of the button.
        if (!_closeEventSeen && Prompt is null) RequestQuit();
        _closeEventSeen = true;
        return false;
    }

    /// <summary>Per frame after the close check: the next press of the close button asks again.</summary>
    public void AfterCloseCheck(bool closeFlag)
    {
        if (!closeFlag) _closeEventSeen = false;
    }

    private void PromptKey(Key key)
    {
        var p = Prompt!;
        if (p.Kind == EditorPromptKind.Busy) return;
        if (key == Key.Backspace)
        {
            if (p.TakesText && p.Text.Length > 0) p.Text = p.Text[..^1];
            return;
        }
        if (key == Key.Escape)
        {
            Prompt = null;
            return;
        }
        switch (p.Kind)
        {
            case EditorPromptKind.Close when key == Key.S:
                Prompt = null;
                if (Name is null) AskSaveAs();
                else
                {
                    SaveAs(Name);
                    // A save over a campaign stage is proved first: the window closes once it is made.
                    if (_authoring is not null) _quitAfterSave = true;
                    else if (!_session.Editor.IsDirty) RequestQuit();
                }
                return;
            case EditorPromptKind.Close when key == Key.D:
                Prompt = null;
                _closeAllowed = true;
                QuitRequested = true;
                return;
        }
        if (key != Key.Enter) return;
        Prompt = null;
        switch (p.Kind)
        {
            case EditorPromptKind.Resize:
                Edit(_session.Editor.Resize(p.Width, p.Height));
                break;
            case EditorPromptKind.SaveAs:
                var name = p.Text.Trim();
                if (!ContentStore.IsValidName(name))
                {
                    ShowStatus($"\"{name}\" is not a grid template name: use letters, digits, '_' and '-'", error: true);
                    Prompt = p;
                    break;
                }
                if (name != Name && _session.Content.Exists(GridTemplate.Folder, name))
                {
                    var question = CampaignAuthoring.Where(_session.Content, name) is { } used
                        ? $"{name} exists and is {Spot(used)} of the campaign. Enter proves the board and replaces it (refused if the campaign would fail validate) · Esc keeps it"
                        : $"{name} exists. Enter replaces it · Esc keeps it";
                    Prompt = new EditorPrompt(EditorPromptKind.Overwrite, question) { Name = name };
                    break;
                }
                SaveAs(name);
                break;
            case EditorPromptKind.Overwrite:
                SaveAs(p.Name);
                break;
            case EditorPromptKind.Place:
                if (CampaignPlacement.ParseSpot(p.Text) is not { } spot)
                {
                    ShowStatus("type the league, the level and optionally the stage, from 1: \"1 3\" or \"2 1 4\"", error: true);
                    Prompt = p;
                    break;
                }
                PlaceInBackground(spot);
                break;
            case EditorPromptKind.Unplace:
                UnplaceInBackground();
                break;
        }
    }

    /// <summary>
    /// The test-play hint as the author reads it: "Hint: swipe ↑", "Hint: wait 0.5 s, then swipe ←";
    /// off the winning line, how to get back on it.
    /// </summary>
    public static string HintText(string hint, Verdict verdict)
    {
        if (hint == "") return verdict.Kind == VerdictKind.Solved ? "Off the winning line: R restarts" : "";
        var parts = hint.Split(' ');
        var wait = parts.Where(p => p.StartsWith('W')).Sum(p => p.Length == 1 ? 1.0 : double.TryParse(p[1..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0);
        var arrow = parts[^1] switch { "U" => "↑", "D" => "↓", "L" => "←", "R" => "→", _ => "" };
        if (arrow == "") return "Hint: wait";
        return wait > 0 ? $"Hint: wait {wait.ToString("0.##", CultureInfo.InvariantCulture)} s, then swipe {arrow}" : $"Hint: swipe {arrow}";
    }

    private sealed class OwnClipboard : IClipboard
    {
        public string Text { get; set; } = "";
    }
}
