using System.Numerics;
using Engine;
using Engine.Input;
using Game.Entity;
using Game.Grid;
using Kickslide.Desktop.Hosting;
using Kickslide.Editor;
using Raylib_cs;

namespace Kickslide.Desktop.Editor;

/// <summary>
/// The stage editor's window: the pointer and keys turned into edits, and the editor's furniture
/// drawn over the board (top bar with the verdict, palette, tool buttons, routes, prompts).
/// The board itself is the "EditorScene" drawn by the game's renderer.
/// </summary>
public sealed class EditorWindow : IOverlayRenderer, IDisposable
{
    public const float TopBar = 104f;
    public const float Toolbar = 62f;
    public const float PaletteHeight = 104f;
    public const float StatusHeight = 34f;

    private readonly EditorSession _session;
    private readonly FontSet _fonts;
    private readonly EditorInputView _input;
    private readonly IReadOnlyList<EntityTemplate> _palette;
    private PaletteThumbnails? _thumbs;
    private int _selected;
    private GridPosition? _keeper;
    private GridPosition? _hover;
    private Press? _press;
    private Prompt? _prompt;
    private string _status = "";
    private bool _statusIsError;
    private double _statusAt = double.NegativeInfinity;
    private bool _closeAllowed;
    private bool _closeEventSeen;

    private sealed class Press
    {
        public PointerButton Button;
        public GridPosition Start;
        public bool StartOccupied;
        public GridPosition Last;
        public bool Left;
    }

    private enum PromptKind { SaveAs, Overwrite, Place, Unplace, Resize, Close, Busy }

    private sealed class Prompt
    {
        public PromptKind Kind;
        public string Question = "";
        public string Text = "";
        public bool TakesText;
        public int Width, Height;
        public string Name = "";
    }

    private readonly TextWriter _messages;

    /// <param name="messages">Where saves, refusals and questions are also reported as lines (stderr), for scripts that follow the editor.</param>
    public EditorWindow(EditorSession session, FontSet fonts, string? name, TextWriter? messages = null)
    {
        _messages = messages ?? TextWriter.Null;
        _session = session;
        _fonts = fonts;
        _input = new EditorInputView(session.World);
        Name = name;
        _palette = EditorPalette.Entries(session.Catalogue);
    }

    /// <summary>The grid template the board is saved as with Ctrl+S; null until it has one.</summary>
    public string? Name { get; private set; }

    public bool QuitRequested { get; private set; }

    public string Status => _status;

    public string? SelectedKind => _selected < _palette.Count ? _palette[_selected].Name : null;

    public void UseThumbnails(PaletteThumbnails thumbs) => _thumbs = thumbs;

    public void ShowStatus(string text, bool error = false)
    {
        _status = text;
        _statusIsError = error;
        _statusAt = Raylib.GetTime();
        if (error) _messages.WriteLine($"kickslide: {text}");
    }

    // ---- layout ----

    private readonly record struct Layout(float Unit, int Width, int Height)
    {
        public Rectangle Top => new(0, 0, Width, TopBar * Unit);
        public Rectangle Tools => new(0, Height - Toolbar * Unit, Width, Toolbar * Unit);
        public Rectangle PaletteRow => new(0, Height - (Toolbar + PaletteHeight) * Unit, Width, PaletteHeight * Unit);
        public float StatusY => Height - (Toolbar + PaletteHeight + StatusHeight) * Unit;
    }

    private static Layout LayoutOf(int width, int height) => new(MathF.Min(width / 540f, height / 960f), width, height);

    /// <summary>The part of the window the board is framed into, as fractions of its height from the top.</summary>
    public static (float Top, float Bottom) Band(int width, int height)
    {
        var l = LayoutOf(width, height);
        return ((TopBar + 8f) * l.Unit / height, l.StatusY / height);
    }

    private IReadOnlyList<(string Label, Action Act)> Buttons()
    {
        if (_session.Mode == EditorMode.Playing)
            return new (string, Action)[] { ("Restart", _session.Restart), ("Undo", _session.Undo), ("Edit", _session.StopPlaying) };
        if (_keeper is { } k)
            return new (string, Action)[]
            {
                ("Stop", () => Edit(_session.Editor.AddStop(k), "a stop needs a waypoint before it")),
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

    private static Rectangle ButtonRect(Layout l, int index, int count)
    {
        var w = l.Width / (float)count;
        var pad = 4f * l.Unit;
        return new Rectangle(index * w + pad, l.Tools.Y + pad, w - 2 * pad, l.Tools.Height - 2 * pad);
    }

    private static Rectangle TileRect(Layout l, int index, int count)
    {
        var w = l.Width / (float)Math.Max(1, count);
        var pad = 4f * l.Unit;
        return new Rectangle(index * w + pad, l.PaletteRow.Y + pad, w - 2 * pad, l.PaletteRow.Height - 2 * pad);
    }

    // ---- input ----

    /// <summary>Per frame, before the world's frame.</summary>
    public void BeforeFrame(int width, int height)
    {
        var l = LayoutOf(width, height);
        CheckProving();
        if (_prompt is not null)
        {
            PromptKeys();
            return;
        }
        var ctrl = _input.Ctrl;
        var shift = _input.Shift;
        var mouse = _input.Pointer;
        _hover = OverBoardArea(l, mouse) && _session.Scene?.Resolve<Camera>() is { } camera ? CellUnder(camera, new Vec2i(width, height), mouse) : null;

        if (_session.Mode == EditorMode.Playing)
        {
            PlayKeys();
            ButtonClicks(l, mouse);
            return;
        }

        if (ctrl) CtrlKeys(shift);
        else EditKeys();
        if (_prompt is not null) return;
        if (ButtonClicks(l, mouse)) return;
        if (PaletteClicks(l, mouse)) return;
        BoardPointer(l, mouse);
    }

    private void PlayKeys()
    {
        if (_input.Pressed(Key.Escape) || _input.Pressed(Key.P)) _session.StopPlaying();
        else if (_input.Pressed(Key.R)) _session.Restart();
        else if (_input.Pressed(Key.Z) || _input.Pressed(Key.Backspace)) _session.Undo();
    }

    private void CtrlKeys(bool shift)
    {
        // What is saved, copied or placed is the route as it will be walked: closed along the grid.
        if (_input.Pressed(Key.S) || _input.Pressed(Key.C) || _input.Pressed(Key.L)) EndRoute();
        if (_input.Pressed(Key.Z)) Edit(shift ? _session.Editor.Redo() : _session.Editor.Undo());
        else if (_input.Pressed(Key.Y)) Edit(_session.Editor.Redo());
        else if (_input.Pressed(Key.S))
        {
            if (shift || Name is null) AskSaveAs();
            else Save();
        }
        else if (_input.Pressed(Key.C)) CopyCode();
        else if (_input.Pressed(Key.V)) PasteCode(_input.Clipboard.Text);
        else if (_input.Pressed(Key.L))
        {
            if (shift) AskUnplace();
            else AskPlace();
        }
        else if (_input.Pressed(Key.Q)) RequestQuit();
    }

    private void EditKeys()
    {
        if (_input.Pressed(Key.P)) Play();
        if (_input.Pressed(Key.Escape))
        {
            if (_keeper is not null) EndRoute();
            else RequestQuit();
        }
        if (_keeper is { } k)
        {
            if (_input.Pressed(Key.Enter) || _input.Pressed(Key.KeypadEnter)) EndRoute();
            if (_input.Pressed(Key.Backspace)) Edit(_session.Editor.RemoveLastWaypoint(k));
            if (_input.Pressed(Key.Period)) Edit(_session.Editor.AddStop(k), "a stop needs a waypoint before it");
        }
        if (_hover is { } h)
        {
            if (_input.Pressed(Key.Q)) Edit(_session.Editor.Turn(h, -1));
            if (_input.Pressed(Key.E)) Edit(_session.Editor.Turn(h, 1));
        }
        if (_input.Pressed(Key.LeftBracket)) AskResize(-1, 0);
        if (_input.Pressed(Key.RightBracket)) AskResize(1, 0);
        if (_input.Pressed(Key.Minus)) AskResize(0, -1);
        if (_input.Pressed(Key.Equal)) AskResize(0, 1);
        for (var i = 0; i < Math.Min(9, _palette.Count); i++)
            if (_input.Pressed(Key.Digit1 + i)) Choose(i);
    }

    private bool ButtonClicks(Layout l, Vector2 mouse)
    {
        if (!_input.WentDown(PointerButton.Primary) || !Raylib.CheckCollisionPointRec(mouse, l.Tools)) return Raylib.CheckCollisionPointRec(mouse, l.Tools);
        var buttons = Buttons();
        for (var i = 0; i < buttons.Count; i++)
            if (Raylib.CheckCollisionPointRec(mouse, ButtonRect(l, i, buttons.Count)))
            {
                buttons[i].Act();
                break;
            }
        return true;
    }

    private bool PaletteClicks(Layout l, Vector2 mouse)
    {
        if (!Raylib.CheckCollisionPointRec(mouse, l.PaletteRow)) return false;
        if (!_input.WentDown(PointerButton.Primary)) return true;
        for (var i = 0; i < _palette.Count; i++)
            if (Raylib.CheckCollisionPointRec(mouse, TileRect(l, i, _palette.Count))) Choose(i);
        return true;
    }

    private void Choose(int index)
    {
        _selected = index;
        EndRoute();
        ShowStatus($"Painting {_palette[index].Name}");
    }

    /// <summary>
    /// The cell the pointer means: a figure standing up from its cell hides the cells behind it, so
    /// a pointer on a figure's body picks the figure's cell (the nearest figure wins), else the
    /// cell of the pitch under the pointer.
    /// </summary>
    private GridPosition? CellUnder(Camera camera, Vec2i screen, Vector2 mouse)
    {
        GridPosition? best = null;
        var bestDepth = float.MaxValue;
        foreach (var e in _session.Editor.Board.Entities)
        {
            var height = e.Template switch { "player" or "enemy" or "goalkeeper" or "red_referee" => 1.0f, "goal" => 0.8f, "wall" => 0.5f, _ => 0.3f };
            var foot = ScreenRay.CentreOf(e.Cell);
            if (ScreenRay.ScreenOf(camera, screen, foot) is not { } f || ScreenRay.ScreenOf(camera, screen, foot + new Vec3(0, height, 0)) is not { } h) continue;
            var halfWidth = ScreenRay.ScreenOf(camera, screen, foot + new Vec3(0.35f, 0, 0)) is { } side ? MathF.Abs(side.X - f.X) : 0;
            if (mouse.X < f.X - halfWidth || mouse.X > f.X + halfWidth || mouse.Y < h.Y || mouse.Y > f.Y + halfWidth * 0.6f) continue;
            var depth = Vector3.Distance(camera.GameObject.Position, foot);
            if (depth < bestDepth) (best, bestDepth) = (e.Cell, depth);
        }
        if (best is not null) return best;
        return ScreenRay.CellAt(camera, screen, mouse) is { } c && _session.Editor.Board.Contains(c) ? c : null;
    }

    private static bool OverBoardArea(Layout l, Vector2 mouse) => mouse.Y > l.Top.Height && mouse.Y < l.PaletteRow.Y;

    private void BoardPointer(Layout l, Vector2 mouse)
    {
        var editor = _session.Editor;
        var wheel = _input.Wheel;
        if (wheel != 0 && _hover is { } turned) Edit(editor.Turn(turned, wheel > 0 ? -1 : 1));

        foreach (var button in new[] { PointerButton.Primary, PointerButton.Secondary })
        {
            if (!_input.WentDown(button) || _hover is not { } cell) continue;
            _press = new Press { Button = button, Start = cell, Last = cell, StartOccupied = editor.Board.At(cell).Any() };
            if (button == PointerButton.Secondary)
            {
                if (_keeper is { } k) Edit(editor.RemoveLastWaypoint(k));
                else Edit(editor.Erase(cell));
            }
            else if (_keeper is null && !_press.StartOccupied && SelectedKind is { } kind) Edit(editor.Paint(kind, cell));
        }

        if (_press is null) return;
        if (_input.Held(_press.Button) && _hover is { } over && over != _press.Last)
        {
            _press.Last = over;
            _press.Left = true;
            if (_keeper is not null) { }
            else if (_press.Button == PointerButton.Secondary) Edit(editor.Erase(over));
            else if (!_press.StartOccupied && SelectedKind is { } kind) Edit(editor.Paint(kind, over));
        }
        if (!_input.WentUp(_press.Button)) return;
        var press = _press;
        _press = null;
        if (press.Button != PointerButton.Primary) return;
        if (_keeper is { } keeper)
        {
            // The keeper's own cell is a point like any other: it starts the route, or closes the round.
            if (!press.Left) Edit(editor.AddWaypoint(keeper, press.Start), WhyNoWaypoint(keeper, press.Start));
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
            _keeper = press.Start;
            _ghostFrom = _session.World.Time.Time;
            var route = here.Route;
            ShowStatus(!route.IsEmpty && route[0] != here.Cell
                ? "This route does not start on the keeper's cell: it cuts across (red). Clear redoes it"
                : "Route: click cells; corners go row first · Done closes it");
        }
        else if (SelectedKind is { } kind) Edit(editor.Paint(kind, press.Start));
    }

    private void Edit(bool changed, string? whyNot = null)
    {
        if (!changed && whyNot is not null) ShowStatus(whyNot);
        // A keeper that was moved or erased takes its route selection with it.
        if (_keeper is { } k && _session.Editor.Board.FirstAt(k) is not { } e) _keeper = null;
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
        if (_keeper is not { } k) return;
        _keeper = null;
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
        _prompt = new Prompt
        {
            Kind = PromptKind.Resize, Width = w, Height = h,
            Question = $"A {w}×{h} board drops {dropped} {(dropped == 1 ? "entity" : "entities")}. Enter resizes · Esc keeps the board",
        };
    }

    private void AskSaveAs() => _prompt = new Prompt { Kind = PromptKind.SaveAs, TakesText = true, Text = Name ?? "", Question = "Save as (letters, digits, _ and -):" };

    private void AskPlace()
    {
        if (Name is null || _session.Editor.IsDirty)
        {
            ShowStatus("save the board first (Ctrl+S), then place it", error: true);
            return;
        }
        _prompt = new Prompt { Kind = PromptKind.Place, TakesText = true, Question = $"Place {Name} in the campaign: league level [stage], from 1" };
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
        if (ContentStore.IsValidName(name) && Kickslide.App.CampaignAuthoring.Where(_session.Content, name) is { } spot)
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

    // A change to the campaign is proved off the main thread (the whole campaign is validated as it
    // would be); the editor waits behind a "proving" card meanwhile, so that the board saved is the
    // board proved and no second change starts over the first.
    private Task<(string Message, bool Error, Action? Then)>? _authoring;
    private bool _quitAfterSave;

    private void InBackground(string question, Func<(string Message, bool Error, Action? Then)> work)
    {
        _prompt = new Prompt { Kind = PromptKind.Busy, Question = question };
        _messages.WriteLine($"kickslide: {question}");
        _authoring = Task.Run(() =>
        {
            try
            {
                return work();
            }
            catch (Exception e) when (e is Kickslide.App.CampaignInputException or InvalidDataException or FileTransactionException or Kickslide.App.ReplayDisagreementException or IOException)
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

    private static string Refusal(Kickslide.App.CampaignAuthoring.Outcome o) =>
        $"the campaign would fail validate: {string.Join("; ", o.Failures)}";

    private void PlaceInBackground((int League, int Level, int? Stage) spot)
    {
        var content = _session.Content;
        var name = Name!;
        InBackground($"proving {name} in the campaign…", () =>
        {
            var (outcome, placed) = Kickslide.App.CampaignAuthoring.Place(content, name, spot.League, spot.Level, spot.Stage);
            if (!outcome.Ok) return ($"{name} not placed: {Refusal(outcome)}", true, null);
            return ($"placed: {name} is now {Spot((placed.League, placed.Level, placed.Stage))}; par {outcome.Row?.Par}, fair line {outcome.Row?.Stored}", false, null);
        });
    }

    private void AskUnplace()
    {
        if (Name is null || Kickslide.App.CampaignAuthoring.Where(_session.Content, Name) is not { } spot)
        {
            ShowStatus($"{Name ?? "this board"} is not a stage of the campaign", error: true);
            return;
        }
        _prompt = new Prompt { Kind = PromptKind.Unplace, Question = $"Take {Name} ({Spot(spot)}) out of the campaign, with its stored line and par? Enter takes it out · Esc keeps it" };
        _messages.WriteLine($"kickslide: asking before taking {Name} out of the campaign");
    }

    private void UnplaceInBackground()
    {
        var content = _session.Content;
        var name = Name!;
        InBackground($"taking {name} out of the campaign…", () =>
        {
            var (outcome, from, levelRemoved) = Kickslide.App.CampaignAuthoring.Unplace(content, name);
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
            catch (Exception e) when (e is MeshHelpers.Perimeter.IterationsLimitException or MeshHelpers.Perimeter.PerimeterMapException)
            {
                return ($"not saved: the turf and boards cannot be traced for this board: {e.Message}", true, null);
            }
            var outcome = Kickslide.App.CampaignAuthoring.SaveStage(content, name, text);
            if (!outcome.Ok)
                return ($"not saved: {name} is {Spot(spot)} and {Refusal(outcome)}; the old file is kept (Ctrl+Shift+S saves the board under a new name)", true, null);
            return ($"saved {Path.Combine(content.Root, Game.Templates.GridTemplate.Folder, name + ".json")} and proved it again: par {outcome.Row?.Par}, fair line {outcome.Row?.Stored}", false, () =>
            {
                Name = name;
                _session.Editor.MarkSaved();
            });
        });
    }

    private void CheckProving()
    {
        if (_authoring is not { IsCompleted: true } done) return;
        _authoring = null;
        if (_prompt?.Kind == PromptKind.Busy) _prompt = null;
        var (message, error, then) = done.Result;
        then?.Invoke();
        ShowStatus(message, error);
        if (!error) _messages.WriteLine($"kickslide: {message}");
        if (_quitAfterSave && !error && !_session.Editor.IsDirty) RequestQuit();
        _quitAfterSave = false;
    }

    private void CopyCode()
    {
        var code = ShareCode.Encode(_session.Editor.Board);
        _input.Clipboard.Text = code;
        ShowStatus($"Board code copied ({code.Length} characters)");
        _messages.WriteLine($"kickslide: copied {code}");
    }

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
        _prompt = new Prompt { Kind = PromptKind.Close, Question = "The board has unsaved changes. S saves and closes · D discards them · Esc keeps editing" };
        _messages.WriteLine("kickslide: unsaved changes: asking before closing");
    }

    /// <summary>The window's close button: closing is allowed at once when nothing is unsaved, else the author is asked.</summary>
    public bool CanClose()
    {
        // A change of the campaign is being switched in: it finishes first.
        if (_authoring is not null) return false;
        if (_closeAllowed || !_session.Editor.IsDirty) return true;
        // The close flag can stay up for the rest of the frame; one ask per press of the button.
        if (!_closeEventSeen && _prompt is null) RequestQuit();
        _closeEventSeen = true;
        return false;
    }

    /// <summary>Per frame after the close check: the next press of the close button asks again.</summary>
    public void AfterCloseCheck(bool closeFlag)
    {
        if (!closeFlag) _closeEventSeen = false;
    }

    private void PromptKeys()
    {
        var p = _prompt!;
        if (p.Kind == PromptKind.Busy) return;
        if (p.TakesText)
        {
            foreach (var c in _input.TypedText)
                if (c is >= ' ' and < (char)127 && p.Text.Length < 64) p.Text += c;
            if (_input.PressedOrRepeated(Key.Backspace) && p.Text.Length > 0) p.Text = p.Text[..^1];
        }
        if (_input.Pressed(Key.Escape))
        {
            _prompt = null;
            return;
        }
        switch (p.Kind)
        {
            case PromptKind.Close when _input.Pressed(Key.S):
                _prompt = null;
                if (Name is null) AskSaveAs();
                else
                {
                    SaveAs(Name);
                    // A save over a campaign stage is proved first: the window closes once it is made.
                    if (_authoring is not null) _quitAfterSave = true;
                    else if (!_session.Editor.IsDirty) RequestQuit();
                }
                return;
            case PromptKind.Close when _input.Pressed(Key.D):
                _prompt = null;
                _closeAllowed = true;
                QuitRequested = true;
                return;
        }
        if (!_input.Pressed(Key.Enter) && !_input.Pressed(Key.KeypadEnter)) return;
        _prompt = null;
        switch (p.Kind)
        {
            case PromptKind.Resize:
                Edit(_session.Editor.Resize(p.Width, p.Height));
                break;
            case PromptKind.SaveAs:
                var name = p.Text.Trim();
                if (!ContentStore.IsValidName(name))
                {
                    ShowStatus($"\"{name}\" is not a grid template name: use letters, digits, '_' and '-'", error: true);
                    _prompt = p;
                    break;
                }
                if (name != Name && _session.Content.Exists(Game.Templates.GridTemplate.Folder, name))
                {
                    var question = Kickslide.App.CampaignAuthoring.Where(_session.Content, name) is { } used
                        ? $"{name} exists and is {Spot(used)} of the campaign. Enter proves the board and replaces it (refused if the campaign would fail validate) · Esc keeps it"
                        : $"{name} exists. Enter replaces it · Esc keeps it";
                    _prompt = new Prompt { Kind = PromptKind.Overwrite, Name = name, Question = question };
                    break;
                }
                SaveAs(name);
                break;
            case PromptKind.Overwrite:
                SaveAs(p.Name);
                break;
            case PromptKind.Place:
                if (CampaignPlacement.ParseSpot(p.Text) is not { } spot)
                {
                    ShowStatus("type the league, the level and optionally the stage, from 1: \"1 3\" or \"2 1 4\"", error: true);
                    _prompt = p;
                    break;
                }
                PlaceInBackground(spot);
                break;
            case PromptKind.Unplace:
                UnplaceInBackground();
                break;
        }
    }

    // ---- drawing ----

    private static readonly Color Ink = new(28, 54, 96, 255);
    private static readonly Color Paper = new(255, 255, 255, 236);
    private static readonly Color Accent = new(255, 196, 0, 255);
    private static readonly Color Route = new(255, 120, 40, 255);

    public void Draw(World world, int width, int height)
    {
        var l = LayoutOf(width, height);
        var camera = _session.Scene?.Resolve<Camera>();
        var screen = new Vec2i(width, height);
        if (camera is not null && _session.Mode == EditorMode.Playing) DrawRoutes(camera, screen, l.Unit, playing: true);
        if (camera is not null && _session.Mode == EditorMode.Editing)
        {
            DrawCells(camera, screen, l.Unit);
            DrawRoutes(camera, screen, l.Unit, playing: false);
            if (_keeper is { } k) CellOutline(camera, screen, k, Route, 3f * l.Unit);
            if (_hover is { } h) CellOutline(camera, screen, h, _press is { Left: true, StartOccupied: true } ? Accent : new Color(255, 255, 255, 200), 2f * l.Unit);
        }
        DrawTopBar(l);
        if (_session.Mode == EditorMode.Playing) DrawPlayHud(l);
        else DrawPalette(l);
        DrawToolbar(l);
        DrawStatus(l);
        if (_session.PlayResult != "") DrawResult(l);
        if (_prompt is not null) DrawPrompt(l, _prompt);
    }

    private void DrawTopBar(Layout l)
    {
        Raylib.DrawRectangleRec(l.Top, new Color(10, 22, 40, 200));
        var u = l.Unit;
        var board = _session.Editor.Board;
        var title = $"{Name ?? "new board"}{(_session.Editor.IsDirty ? " •" : "")}  {board.Size.Width}×{board.Size.Height}";
        _fonts.Draw(title, new Vector2(16 * u, 12 * u), 22 * u, new Color(220, 230, 245, 255), bold: true);
        var mode = _session.Mode == EditorMode.Playing ? "TEST PLAY" : _keeper is not null ? "ROUTE" : "EDIT";
        var m = _fonts.Measure(mode, 18 * u, bold: true);
        _fonts.Draw(mode, new Vector2(l.Width - m.X - 16 * u, 14 * u), 18 * u, Accent, bold: true);
        var verdict = _session.Verdicts.Current;
        var colour = verdict.Kind switch
        {
            VerdictKind.Solved => new Color(120, 230, 140, 255),
            VerdictKind.NoWin or VerdictKind.Unplayable or VerdictKind.Disagreement => new Color(255, 120, 110, 255),
            _ => new Color(220, 230, 245, 255),
        };
        if (verdict.Kind == VerdictKind.Disagreement)
        {
            // The code is what reproduces the fault, and may run to hundreds of characters: it gets
            // a small line of its own under the headline (Ctrl+C copies the whole of it).
            _fonts.Draw(Kickslide.App.LineDisagreement.Headline, new Vector2(16 * u, 42 * u), 24 * u, colour, bold: true);
            var code = verdict.Detail;
            var room = (int)((l.Width - 32 * u) / (8 * u));
            _fonts.Draw(code.Length <= room ? code : code[..Math.Max(1, room - 1)] + "…", new Vector2(16 * u, 70 * u), 14 * u, colour);
            return;
        }
        _fonts.Draw(verdict.Line, new Vector2(16 * u, 46 * u), 40 * u, colour, bold: true);
    }

    private void DrawPalette(Layout l)
    {
        Raylib.DrawRectangleRec(l.PaletteRow, new Color(10, 22, 40, 170));
        for (var i = 0; i < _palette.Count; i++)
        {
            var r = TileRect(l, i, _palette.Count);
            var chosen = i == _selected;
            Raylib.DrawRectangleRounded(r, 0.2f, 8, chosen ? new Color(255, 255, 255, 90) : new Color(255, 255, 255, 30));
            var side = MathF.Min(r.Width, r.Height - 18 * l.Unit);
            _thumbs?.Draw(i, new Rectangle(r.X + (r.Width - side) / 2f, r.Y + 2 * l.Unit, side, side));
            if (chosen) Raylib.DrawRectangleRoundedLinesEx(r, 0.2f, 8, 3 * l.Unit, Accent);
            var label = _palette[i].Name.Replace('_', ' ');
            var size = 12.5f * l.Unit;
            _fonts.DrawCentred(label, new Vector2(r.X + r.Width / 2f, r.Y + r.Height - 9 * l.Unit), size, Color.White);
        }
    }

    private void DrawToolbar(Layout l)
    {
        Raylib.DrawRectangleRec(l.Tools, new Color(10, 22, 40, 220));
        var buttons = Buttons();
        for (var i = 0; i < buttons.Count; i++)
        {
            var r = ButtonRect(l, i, buttons.Count);
            var primary = buttons[i].Label is "Play" or "Edit" or "Done";
            Raylib.DrawRectangleRounded(r, 0.3f, 8, primary ? new Color(38, 170, 92, 255) : new Color(255, 255, 255, 40));
            _fonts.DrawCentred(buttons[i].Label, new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), 17 * l.Unit, Color.White, bold: true);
        }
    }

    private void DrawPlayHud(Layout l)
    {
        Raylib.DrawRectangleRec(l.PaletteRow, new Color(10, 22, 40, 170));
        var u = l.Unit;
        var verdict = _session.Verdicts.Current;
        var swipes = verdict.Kind == VerdictKind.Solved ? $"Swipes {_session.Swipes} / {verdict.Par}" : $"Swipes {_session.Swipes}";
        _fonts.Draw(swipes, new Vector2(16 * u, l.PaletteRow.Y + 12 * u), 28 * u, Color.White, bold: true);
        var hint = HintText(_session.Hint, verdict);
        _fonts.Draw(hint, new Vector2(16 * u, l.PaletteRow.Y + 50 * u), 20 * u, Accent);
        _fonts.Draw("Arrows or drag to swipe · R restart · Z undo · Esc edit", new Vector2(16 * u, l.PaletteRow.Y + 78 * u), 15 * u, new Color(220, 230, 245, 255));
    }

    private static string HintText(string hint, Verdict verdict)
    {
        if (hint == "") return verdict.Kind == VerdictKind.Solved ? "Off the winning line: R restarts" : "";
        var parts = hint.Split(' ');
        var wait = parts.Where(p => p.StartsWith('W')).Sum(p => p.Length == 1 ? 1.0 : double.TryParse(p[1..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 0);
        var arrow = parts[^1] switch { "U" => "↑", "D" => "↓", "L" => "←", "R" => "→", _ => "" };
        if (arrow == "") return "Hint: wait";
        return wait > 0 ? $"Hint: wait {wait:0.##} s, then swipe {arrow}" : $"Hint: swipe {arrow}";
    }

    private void DrawStatus(Layout l)
    {
        if (_status == "" || Raylib.GetTime() - _statusAt > 6) return;
        var size = 16 * l.Unit;
        var m = _fonts.Measure(_status, size);
        var r = new Rectangle(l.Width / 2f - m.X / 2f - 12 * l.Unit, l.StatusY + 2 * l.Unit, m.X + 24 * l.Unit, StatusHeight * l.Unit - 6 * l.Unit);
        Raylib.DrawRectangleRounded(r, 0.5f, 8, _statusIsError ? new Color(150, 34, 32, 230) : new Color(10, 22, 40, 200));
        _fonts.DrawCentred(_status, new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), size, Color.White);
    }

    private void DrawResult(Layout l)
    {
        var won = _session.PlayResult == "won";
        var u = l.Unit;
        var r = new Rectangle(l.Width * 0.1f, l.Height * 0.4f, l.Width * 0.8f, 140 * u);
        Raylib.DrawRectangleRounded(r, 0.28f, 16, won ? new Color(38, 170, 92, 245) : new Color(214, 58, 52, 245));
        _fonts.DrawCentred(won ? "GOAL! Won" : "Lost", new Vector2(r.X + r.Width / 2f, r.Y + 52 * u), 52 * u, Color.White, bold: true);
        _fonts.DrawCentred($"in {_session.Swipes} swipes · back to editing", new Vector2(r.X + r.Width / 2f, r.Y + 108 * u), 20 * u, Color.White);
    }

    private void DrawPrompt(Layout l, Prompt p)
    {
        var u = l.Unit;
        Raylib.DrawRectangle(0, 0, l.Width, l.Height, new Color(0, 0, 0, 120));
        var r = new Rectangle(l.Width * 0.06f, l.Height * 0.36f, l.Width * 0.88f, (p.TakesText ? 150 : 110) * u);
        Raylib.DrawRectangleRounded(r, 0.15f, 12, Paper);
        var size = 17 * u;
        var lines = Wrap(p.Question, size, r.Width - 32 * u);
        for (var i = 0; i < lines.Count; i++) _fonts.Draw(lines[i], new Vector2(r.X + 16 * u, r.Y + (16 + 24 * i) * u), size, Ink, bold: i == 0);
        if (!p.TakesText) return;
        var field = new Rectangle(r.X + 16 * u, r.Y + r.Height - 62 * u, r.Width - 32 * u, 44 * u);
        Raylib.DrawRectangleRounded(field, 0.25f, 8, new Color(230, 236, 246, 255));
        var caret = (int)(Raylib.GetTime() * 2) % 2 == 0 ? "|" : "";
        _fonts.Draw(p.Text + caret, new Vector2(field.X + 12 * u, field.Y + 10 * u), 22 * u, Ink, bold: true);
    }

    private List<string> Wrap(string text, float size, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line == "" ? word : line + " " + word;
            if (line != "" && _fonts.Measure(next, size).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        if (line != "") lines.Add(line);
        return lines;
    }

    private float _ghostFrom;
    private int _ghostRevision = -1;

    /// <summary>
    /// Every keeper's route as it walks it (closing leg included, lighter), with the waypoints
    /// numbered and, while editing, a ghost keeper walking it at the keeper's own speed from the
    /// last route change. In test-play the route is drawn faintly under the real keeper.
    /// </summary>
    private void DrawRoutes(Camera camera, Vec2i screen, float u, bool playing)
    {
        var now = _session.World.Time.Time;
        if (_ghostRevision != _session.Editor.Revision)
        {
            _ghostRevision = _session.Editor.Revision;
            _ghostFrom = now;
        }
        foreach (var e in _session.Editor.Board.Entities)
        {
            var selected = !playing && _keeper == e.Cell;
            if (e.Route.IsEmpty && !selected) continue;
            var path = RoutePath.Of(e, RoutePath.SpeedOf(e, _session.Catalogue));
            var alpha = (byte)(playing ? 110 : selected ? 255 : 150);
            var colour = new Color(Route.R, Route.G, Route.B, alpha);
            Vector2? Screen(Vector2 p) => ScreenRay.ScreenOf(camera, screen, new Vec3(p.X, 0.02f, p.Y));
            foreach (var leg in path.Legs)
            {
                if (Screen(RoutePath.Centre(leg.From)) is not { } a || Screen(RoutePath.Centre(leg.To)) is not { } b) continue;
                var width = (selected ? 4f : 2.5f) * u;
                if (leg.Diagonal) Raylib.DrawLineEx(a, b, width, new Color((byte)214, (byte)58, (byte)52, alpha));
                else if (leg.Closing) Dashed(a, b, width, colour, 12 * u);
                else Raylib.DrawLineEx(a, b, width, colour);
            }
            if (playing) continue;
            // The keeper's own cell is waypoint 1 when the route is new.
            var points = e.Route.IsEmpty ? new[] { e.Cell } : e.Route.ToArray();
            var number = 0;
            Vector2? last = null;
            foreach (var p in points)
            {
                if (EditorEntity.IsStop(p))
                {
                    if (last is { } at) StopMark(at, u, selected);
                    continue;
                }
                number++;
                if (Screen(RoutePath.Centre(p)) is not { } c) continue;
                Raylib.DrawCircleV(c, 13 * u, colour);
                Raylib.DrawCircleLinesV(c, 13 * u, Color.White);
                _fonts.DrawCentred(number.ToString(), c, 17 * u, Color.White, bold: true);
                last = c;
            }
            if (!path.Legs.Any()) continue;
            // A ghost figure: a faint post from the ground to head height where the keeper would be now.
            var g = path.PreviewAt(now - _ghostFrom);
            if (Screen(g) is not { } foot) continue;
            var head = ScreenRay.ScreenOf(camera, screen, new Vec3(g.X, 0.9f, g.Y)) ?? foot;
            var shade = (byte)(selected ? 160 : 90);
            Raylib.DrawLineEx(foot, head, 10 * u, new Color((byte)255, (byte)255, (byte)255, shade));
            Raylib.DrawCircleV(head, 9 * u, new Color((byte)255, (byte)255, (byte)255, shade));
            Raylib.DrawCircleV(foot, 7 * u, new Color((byte)255, (byte)255, (byte)255, shade));
        }
    }

    private static void Dashed(Vector2 a, Vector2 b, float width, Color colour, float dash)
    {
        var length = Vector2.Distance(a, b);
        if (length <= 0) return;
        var step = (b - a) / length;
        for (var t = 0f; t < length; t += 2 * dash)
            Raylib.DrawLineEx(a + step * t, a + step * MathF.Min(length, t + dash), width, colour);
    }

    private void StopMark(Vector2 at, float u, bool selected)
    {
        var r = new Rectangle(at.X + 10 * u, at.Y - 30 * u, 46 * u, 22 * u);
        Raylib.DrawRectangleRounded(r, 0.4f, 6, selected ? new Color(214, 58, 52, 255) : new Color(214, 58, 52, 160));
        _fonts.DrawCentred("stop", new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), 14 * u, Color.White, bold: true);
    }

    // The cells, faintly: an unfinished board has no turf yet to show where they are.
    private void DrawCells(Camera camera, Vec2i screen, float u)
    {
        var size = _session.Editor.Board.Size;
        var faint = new Color(255, 255, 255, 46);
        var edge = new Color(255, 255, 255, 150);
        for (var x = 0; x <= size.Width; x++) Segment(camera, screen, new Vec3(x, 0.005f, 0), new Vec3(x, 0.005f, size.Height), x == 0 || x == size.Width ? edge : faint, u);
        for (var y = 0; y <= size.Height; y++) Segment(camera, screen, new Vec3(0, 0.005f, y), new Vec3(size.Width, 0.005f, y), y == 0 || y == size.Height ? edge : faint, u);
    }

    private static void Segment(Camera camera, Vec2i screen, Vec3 a, Vec3 b, Color colour, float u)
    {
        if (ScreenRay.ScreenOf(camera, screen, a) is { } p && ScreenRay.ScreenOf(camera, screen, b) is { } q) Raylib.DrawLineEx(p, q, 1.5f * u, colour);
    }

    private static void CellOutline(Camera camera, Vec2i screen, GridPosition cell, Color colour, float thickness)
    {
        var corners = new[] { new Vec3(cell.X, 0.01f, cell.Y), new Vec3(cell.X + 1, 0.01f, cell.Y), new Vec3(cell.X + 1, 0.01f, cell.Y + 1), new Vec3(cell.X, 0.01f, cell.Y + 1) };
        var points = corners.Select(c => ScreenRay.ScreenOf(camera, screen, c)).ToArray();
        for (var i = 0; i < 4; i++)
            if (points[i] is { } a && points[(i + 1) % 4] is { } b) Raylib.DrawLineEx(a, b, thickness, colour);
    }

    public void Dispose() => _thumbs?.Dispose();
}
