/*
 * Input and drawing are two separate paths through one window. BeforeFrame turns the pointer and
 * keys of a step into calls on the controller; Draw later reads the session and the controller
 * back and paints the result with raylib. Both build their Layout from the width and height they
 * are handed, so a button is hit where it is seen only while both get the same size. Marks on the
 * board are projected through the scene's Camera and left out where no screen point comes back.
 * The only fields drawing changes are the status revision and the time it was first seen.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Game.Grid;
using Kickslide.Desktop.Hosting;
using Kickslide.Editor;
using Raylib_cs;

namespace Kickslide.Desktop.Editor;

/// <summary>
/// The stage editor's window: lays out the editor's furniture over the board (top bar with the
/// verdict, palette, tool buttons, routes, prompts), draws what the <see cref="EditorController"/>
/// exposes, and feeds it the pointer and the keys as plain events. The board itself is the
/// "EditorScene" drawn by the game's renderer.
/// </summary>
public sealed class EditorWindow : IOverlayRenderer, IDisposable
{
    /// <summary>
    /// These heights are layout units, turned into pixels by Layout.Unit. In a 540 by 960 window a
    /// unit is one pixel, and toolbar, palette and status line stack up from the bottom to 62 + 104
    /// + 34 = 200.
    /// </summary>
    public const float TopBar = 104f;
    public const float Toolbar = 62f;
    public const float PaletteHeight = 104f;
    public const float StatusHeight = 34f;

    private readonly EditorSession _session;
    private readonly EditorController _controller;
    private readonly EditorInputView _input;
    private readonly FontSet _fonts;
    /// <summary>
    /// Null until UseThumbnails is called; the palette then shows its labels without pictures.
    /// </summary>
    private PaletteThumbnails? _thumbs;
    private int _statusRevision;
    /// <summary>
    /// Negative infinity makes the age of a status infinite, so DrawStatus shows nothing until it
    /// has seen the revision change from 0.
    /// </summary>
    private double _statusAt = double.NegativeInfinity;

    /// <param name="messages">Where saves, refusals and questions are also reported as lines (stderr), for scripts that follow the editor.</param>
    public EditorWindow(EditorSession session, FontSet fonts, string? name, TextWriter? messages = null)
    {
        _session = session;
        _fonts = fonts;
        _input = new EditorInputView(session.World);
        // The clipboard is taken from the world once, here, so one installed on the world later
        // does not reach the controller through this argument. EditorInputView looks its devices
        // up again on each read.
        _controller = new EditorController(session, name, session.World.Input.Clipboard, messages);
    }

    /// <summary>The grid template the board is saved as with Ctrl+S; null until it has one.</summary>
    public string? Name => _controller.Name;

    /// <summary>Where Ctrl+A puts the board: the player's shelf, when the editor was given one.</summary>
    public Func<Kickslide.Editor.EditorBoard, string?, string?>? AddToShelf
    {
        get => _controller.AddToShelf;
        set => _controller.AddToShelf = value;
    }

    public bool QuitRequested => _controller.QuitRequested;

    /// <summary>
    /// Ownership passes to this window, which unloads the textures in Dispose. Thumbnail i has to
    /// picture entry i of the controller's palette, because DrawPalette uses one index for both.
    /// </summary>
    public void UseThumbnails(PaletteThumbnails thumbs) => _thumbs = thumbs;

    public bool CanClose() => _controller.CanClose();

    public void AfterCloseCheck(bool closeFlag) => _controller.AfterCloseCheck(closeFlag);

    // ---- layout ----

    private readonly record struct Layout(float Unit, int Width, int Height)
    {
        public Rectangle Top => new(0, 0, Width, TopBar * Unit);
        public Rectangle Tools => new(0, Height - Toolbar * Unit, Width, Toolbar * Unit);
        /// <summary>
        /// Rests directly on the toolbar: in a 540 by 960 window it spans y 794 to 898, and the
        /// tools take 898 to 960. In test-play the same strip holds the swipe count and the hint.
        /// </summary>
        public Rectangle PaletteRow => new(0, Height - (Toolbar + PaletteHeight) * Unit, Width, PaletteHeight * Unit);
        public float StatusY => Height - (Toolbar + PaletteHeight + StatusHeight) * Unit;
    }

    /// <summary>
    /// The smaller ratio wins, so the furniture fits in both directions. A 1080 by 960 window gives
    /// min(2, 1) = 1: bars keep their height and only stretch sideways.
    /// </summary>
    private static Layout LayoutOf(int width, int height) => new(MathF.Min(width / 540f, height / 960f), width, height);

    /// <summary>The part of the window the board is framed into, as fractions of its height from the top.</summary>
    public static (float Top, float Bottom) Band(int width, int height)
    {
        var l = LayoutOf(width, height);
        // Eight units of air are kept below the top bar. At 540 by 960 the band runs from 112 /
        // 960 = 0.117 to 760 / 960 = 0.792. The height has to be above zero, as both ends are
        // divided by it.
        return ((TopBar + 8f) * l.Unit / height, l.StatusY / height);
    }

    private static Rectangle ButtonRect(Layout l, int index, int count)
    {
        // The width is shared equally and padded on both sides. Four buttons over 540 pixels get
        // 135 each, so button 1 starts at 139 and is 127 wide. Clicks and drawing both use this
        // rectangle, so the gaps between buttons do nothing.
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

    /// <summary>
    /// The area reaches down to the palette row, not just to StatusY, so cells seen behind the
    /// status line can still be pointed at. Both edges are exclusive.
    /// </summary>
    private static bool OverBoardArea(Layout l, Vector2 mouse) => mouse.Y > l.Top.Height && mouse.Y < l.PaletteRow.Y;

    // ---- input: the world's keys and pointer (the engine's input abstraction), as the controller's events ----

    /// <summary>The keys the editor acts on; the keypad's Enter is Enter.</summary>
    private static readonly Key[] Keys =
    {
        Key.Escape, Key.Enter, Key.KeypadEnter, Key.Backspace, Key.Period, Key.LeftBracket, Key.RightBracket, Key.Minus, Key.Equal,
        Key.C, Key.D, Key.E, Key.L, Key.P, Key.Q, Key.R, Key.S, Key.V, Key.Y, Key.Z,
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9,
    };

    private static readonly PointerButton[] PointerButtons = { PointerButton.Primary, PointerButton.Secondary };

    /// <summary>
    /// Before every step of the world: the editor reads the world's input as the game does, where
    /// each step sees it, so every press, key and typed letter reaches the controller once.
    /// </summary>
    public void BeforeFrame(int width, int height)
    {
        var l = LayoutOf(width, height);
        var c = _controller;
        // Runs before Prompt is read, so a question raised or dropped by the update already counts
        // in this step.
        c.Update();
        var mouse = _input.Pointer;
        if (c.Prompt is not null)
        {
            // While a question is up only it takes input: the answer typed first, then the keys.
            foreach (var ch in _input.TypedText) c.TextTyped(ch);
            // FeedKeys reports first presses only; without this line a held Backspace would delete
            // a single character.
            if (_input.Repeated(Key.Backspace)) c.KeyRepeated(Key.Backspace);
            // Modifiers are passed as up, so Ctrl or Shift held while answering cannot turn a key
            // into a shortcut.
            FeedKeys(ctrl: false, shift: false);
            // A button pressed before the question appeared may come up during it, and the
            // controller still has to hear of that.
            Releases(overBoard: false);
            return;
        }
        // The cell is set before keys and clicks because KeyPressed and PointerDown carry no
        // position of their own. It is null over the furniture or when the scene has no camera.
        c.PointerAt(OverBoardArea(l, mouse) && _session.Scene?.Resolve<Camera>() is { } camera ? c.CellUnder(camera, new Vec2i(width, height), mouse) : null);
        FeedKeys(_input.Ctrl, _input.Shift);
        // Prompt is read again because a key just fed may have opened one, and a click in the same
        // step must not act behind it. ButtonClicks and PaletteClicks answer true for a pointer
        // merely resting on them, which also keeps the wheel from the board.
        if (c.Prompt is null && !ButtonClicks(l, mouse) && !PaletteClicks(l, mouse))
        {
            c.Wheel(_input.Wheel);
            foreach (var button in PointerButtons)
                if (_input.WentDown(button)) c.PointerDown(button);
            // Releases follow presses, so a click that starts and ends within one step arrives as
            // down, then up.
            Releases(overBoard: true);
            return;
        }
        // A drag begun on the board may end over the furniture: the release is still reported,
        // marked as not over the board.
        Releases(overBoard: false);
    }

    private void FeedKeys(bool ctrl, bool shift)
    {
        // Keys struck in the same step arrive in the order of the table, not in the order they
        // were hit.
        foreach (var key in Keys)
            if (_input.Pressed(key)) _controller.KeyPressed(key == Key.KeypadEnter ? Key.Enter : key, ctrl, shift);
    }

    private void Releases(bool overBoard)
    {
        foreach (var button in PointerButtons)
            if (_input.WentUp(button)) _controller.PointerUp(button, overBoard);
    }

    /// <summary>
    /// The result says whether the toolbar holds the pointer, not whether a button was pressed.
    /// </summary>
    private bool ButtonClicks(Layout l, Vector2 mouse)
    {
        if (!Raylib.CheckCollisionPointRec(mouse, l.Tools)) return false;
        if (!_input.WentDown(PointerButton.Primary)) return true;
        var buttons = _controller.Buttons;
        for (var i = 0; i < buttons.Count; i++)
            if (Raylib.CheckCollisionPointRec(mouse, ButtonRect(l, i, buttons.Count)))
            {
                // The loop ends after this call, so one click presses one button even if the press
                // changes the list of buttons.
                _controller.PressButton(i);
                break;
            }
        return true;
    }

    private bool PaletteClicks(Layout l, Vector2 mouse)
    {
        // In test-play this row has no tiles, so the pointer goes on to the controller's wheel and
        // button events, with no cell under it since OverBoardArea ends here.
        if (_session.Mode == EditorMode.Playing || !Raylib.CheckCollisionPointRec(mouse, l.PaletteRow)) return false;
        if (!_input.WentDown(PointerButton.Primary)) return true;
        var palette = _controller.Palette;
        for (var i = 0; i < palette.Count; i++)
            if (Raylib.CheckCollisionPointRec(mouse, TileRect(l, i, palette.Count))) _controller.Choose(i);
        return true;
    }

    // ---- drawing ----

    private static readonly Color Ink = new(28, 54, 96, 255);
    private static readonly Color Paper = new(255, 255, 255, 236);
    private static readonly Color Accent = new(255, 196, 0, 255);
    private static readonly Color Route = new(255, 120, 40, 255);

    /// <summary>
    /// Paints from back to front: marks on the board, bars, status, result, and the prompt last so
    /// that its veil dims all the rest. Without a camera the board marks are skipped and the
    /// furniture still appears.
    /// </summary>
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
            if (_controller.RouteOwner is { } k) CellOutline(camera, screen, k, Route, 3f * l.Unit);
            // Comes after the route owner's outline and is thinner, so both stay visible when they
            // fall on the same cell.
            if (_controller.Hover is { } h) CellOutline(camera, screen, h, _controller.IsCarrying ? Accent : new Color(255, 255, 255, 200), 2f * l.Unit);
        }
        DrawTopBar(l);
        if (_session.Mode == EditorMode.Playing) DrawPlayHud(l);
        else DrawPalette(l);
        DrawToolbar(l);
        DrawStatus(l);
        // Tested by outcome and not by Mode, so the banner does not depend on the session still
        // being in test-play.
        if (_session.PlayResult != global::Game.StageOutcome.Playing) DrawResult(l);
        if (_controller.Prompt is { } prompt) DrawPrompt(l, prompt);
    }

    private void DrawTopBar(Layout l)
    {
        Raylib.DrawRectangleRec(l.Top, new Color(10, 22, 40, 200));
        var u = l.Unit;
        var board = _session.Editor.Board;
        var title = $"{Name ?? "new board"}{(_session.Editor.IsDirty ? " •" : "")}  {board.Size.Width}×{board.Size.Height}";
        _fonts.Draw(title, new Vector2(16 * u, 12 * u), 22 * u, new Color(220, 230, 245, 255), bold: true);
        var mode = _controller.ModeLabel;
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
            // An estimate of 8 units per character at size 14, not a measurement. Unit is at most
            // a 540th of the width, so at least (540 - 32) / 8 = 63 characters fit; with room for
            // 63, a code of 100 is cut to 62 and an ellipsis.
            var room = (int)((l.Width - 32 * u) / (8 * u));
            _fonts.Draw(code.Length <= room ? code : code[..Math.Max(1, room - 1)] + "…", new Vector2(16 * u, 70 * u), 14 * u, colour);
            return;
        }
        _fonts.Draw(verdict.Line, new Vector2(16 * u, 46 * u), 40 * u, colour, bold: true);
    }

    private void DrawPalette(Layout l)
    {
        Raylib.DrawRectangleRec(l.PaletteRow, new Color(10, 22, 40, 170));
        var palette = _controller.Palette;
        for (var i = 0; i < palette.Count; i++)
        {
            var r = TileRect(l, i, palette.Count);
            var chosen = i == _controller.SelectedIndex;
            Raylib.DrawRectangleRounded(r, 0.2f, 8, chosen ? new Color(255, 255, 255, 90) : new Color(255, 255, 255, 30));
            // The picture is the largest square that leaves 18 units for the label. With eight
            // tiles in a 540 by 960 window a tile is 59.5 by 96, so the side is min(59.5, 78) =
            // 59.5.
            var side = MathF.Min(r.Width, r.Height - 18 * l.Unit);
            _thumbs?.Draw(i, new Rectangle(r.X + (r.Width - side) / 2f, r.Y + 2 * l.Unit, side, side));
            if (chosen) Raylib.DrawRectangleRoundedLinesEx(r, 0.2f, 8, 3 * l.Unit, Accent);
            var label = palette[i].Name.Replace('_', ' ');
            var size = 12.5f * l.Unit;
            _fonts.DrawCentred(label, new Vector2(r.X + r.Width / 2f, r.Y + r.Height - 9 * l.Unit), size, Color.White);
        }
    }

    private void DrawToolbar(Layout l)
    {
        Raylib.DrawRectangleRec(l.Tools, new Color(10, 22, 40, 220));
        var buttons = _controller.Buttons;
        for (var i = 0; i < buttons.Count; i++)
        {
            var r = ButtonRect(l, i, buttons.Count);
            // The green buttons are recognised by their label, so rewording one of these in the
            // controller also takes its colour away.
            var primary = buttons[i] is "Play" or "Edit" or "Done";
            Raylib.DrawRectangleRounded(r, 0.3f, 8, primary ? new Color(38, 170, 92, 255) : new Color(255, 255, 255, 40));
            _fonts.DrawCentred(buttons[i], new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), 17 * l.Unit, Color.White, bold: true);
        }
    }

    private void DrawPlayHud(Layout l)
    {
        Raylib.DrawRectangleRec(l.PaletteRow, new Color(10, 22, 40, 170));
        var u = l.Unit;
        var verdict = _session.Verdicts.Current;
        // Par is shown only beside a solved verdict; otherwise the count stands alone.
        var swipes = verdict.Kind == VerdictKind.Solved ? $"Swipes {_session.Swipes} / {verdict.Par}" : $"Swipes {_session.Swipes}";
        _fonts.Draw(swipes, new Vector2(16 * u, l.PaletteRow.Y + 12 * u), 28 * u, Color.White, bold: true);
        var hint = EditorController.HintText(_session.Hint, verdict);
        _fonts.Draw(hint, new Vector2(16 * u, l.PaletteRow.Y + 50 * u), 20 * u, Accent);
        _fonts.Draw("Arrows or drag to swipe · R restart · Z undo · Esc edit", new Vector2(16 * u, l.PaletteRow.Y + 78 * u), 15 * u, new Color(220, 230, 245, 255));
    }

    private void DrawStatus(Layout l)
    {
        var c = _controller;
        // Each status shows for a few seconds from when it was first drawn.
        if (c.StatusRevision != _statusRevision)
        {
            // The revision is compared, not the text, so the same message under a new revision
            // gets its full six seconds again.
            _statusRevision = c.StatusRevision;
            _statusAt = Raylib.GetTime();
        }
        if (c.Status == "" || Raylib.GetTime() - _statusAt > 6) return;
        var size = 16 * l.Unit;
        var m = _fonts.Measure(c.Status, size);
        var r = new Rectangle(l.Width / 2f - m.X / 2f - 12 * l.Unit, l.StatusY + 2 * l.Unit, m.X + 24 * l.Unit, StatusHeight * l.Unit - 6 * l.Unit);
        Raylib.DrawRectangleRounded(r, 0.5f, 8, c.StatusIsError ? new Color(150, 34, 32, 230) : new Color(10, 22, 40, 200));
        _fonts.DrawCentred(c.Status, new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), size, Color.White);
    }

    private void DrawResult(Layout l)
    {
        // Draw calls this only once the outcome is no longer Playing; anything but Won then reads
        // as lost.
        var won = _session.PlayResult == global::Game.StageOutcome.Won;
        var u = l.Unit;
        var r = new Rectangle(l.Width * 0.1f, l.Height * 0.4f, l.Width * 0.8f, 140 * u);
        Raylib.DrawRectangleRounded(r, 0.28f, 16, won ? new Color(38, 170, 92, 245) : new Color(214, 58, 52, 245));
        _fonts.DrawCentred(won ? "GOAL! Won" : "Lost", new Vector2(r.X + r.Width / 2f, r.Y + 52 * u), 52 * u, Color.White, bold: true);
        _fonts.DrawCentred($"in {_session.Swipes} swipes · back to editing", new Vector2(r.X + r.Width / 2f, r.Y + 108 * u), 20 * u, Color.White);
    }

    private void DrawPrompt(Layout l, EditorPrompt p)
    {
        var u = l.Unit;
        Raylib.DrawRectangle(0, 0, l.Width, l.Height, new Color(0, 0, 0, 120));
        // The height does not follow the number of wrapped lines. Lines start 16, 40 and 64 units
        // down and the text field 88 units down, so a question that takes text has room for three
        // lines.
        var r = new Rectangle(l.Width * 0.06f, l.Height * 0.36f, l.Width * 0.88f, (p.TakesText ? 150 : 110) * u);
        Raylib.DrawRectangleRounded(r, 0.15f, 12, Paper);
        var size = 17 * u;
        var lines = Wrap(p.Question, size, r.Width - 32 * u);
        for (var i = 0; i < lines.Count; i++) _fonts.Draw(lines[i], new Vector2(r.X + 16 * u, r.Y + (16 + 24 * i) * u), size, Ink, bold: i == 0);
        if (!p.TakesText) return;
        var field = new Rectangle(r.X + 16 * u, r.Y + r.Height - 62 * u, r.Width - 32 * u, 44 * u);
        Raylib.DrawRectangleRounded(field, 0.25f, 8, new Color(230, 236, 246, 255));
        // Twice the time, cut to a whole number, alternates between even and odd: the caret is on
        // for half a second and off for half a second.
        var caret = (int)(Raylib.GetTime() * 2) % 2 == 0 ? "|" : "";
        _fonts.Draw(p.Text + caret, new Vector2(field.X + 12 * u, field.Y + 10 * u), 22 * u, Ink, bold: true);
    }

    /// <summary>
    /// Fills lines greedily, breaking at spaces only. A word wider than the limit is not split but
    /// gets a line to itself and runs over; empty text gives no lines.
    /// </summary>
    private List<string> Wrap(string text, float size, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line == "" ? word : line + " " + word;
            // The check for an empty line keeps a too-wide first word from putting a blank line
            // ahead of itself.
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

    /// <summary>
    /// Every keeper's route as it walks it (closing leg included, lighter), with the waypoints
    /// numbered and, while editing, a ghost keeper walking it at the keeper's own speed from the
    /// last route change. In test-play the route is drawn faintly under the real keeper.
    /// </summary>
    private void DrawRoutes(Camera camera, Vec2i screen, float u, bool playing)
    {
        var ghost = _controller.GhostSeconds();
        foreach (var e in _session.Editor.Board.Entities)
        {
            // The controller names the route's owner by cell, so an entity is matched by where it
            // stands. In test-play none counts as selected.
            var selected = !playing && _controller.RouteOwner == e.Cell;
            if (e.Route.IsEmpty && !selected) continue;
            var path = RoutePath.Of(e, RoutePath.SpeedOf(e, _session.Catalogue));
            var alpha = (byte)(playing ? 110 : selected ? 255 : 150);
            var colour = new Color(Route.R, Route.G, Route.B, alpha);
            // Route points are flat, so their Y becomes the world's z. The overlay is painted in
            // 2D over the finished board: drawing order, not this small height, decides what
            // covers what.
            Vector2? Screen(Vector2 p) => ScreenRay.ScreenOf(camera, screen, new Vec3(p.X, 0.02f, p.Y));
            foreach (var leg in path.Legs)
            {
                if (Screen(RoutePath.Centre(leg.From)) is not { } a || Screen(RoutePath.Centre(leg.To)) is not { } b) continue;
                var width = (selected ? 4f : 2.5f) * u;
                // Diagonal is tested before closing, so a closing leg that runs diagonally is a
                // solid red line and not a dashed one.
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
                    // A stop is an entry in the route but not a place: it takes no number and is
                    // tagged beside the waypoint before it. For A, stop, B the discs read 1 and 2,
                    // with the tag at 1.
                    if (last is { } at) StopMark(at, u, selected);
                    continue;
                }
                // Counted before projection, so a waypoint without a screen point still uses up
                // its number and the later ones keep theirs.
                number++;
                if (Screen(RoutePath.Centre(p)) is not { } c) continue;
                Raylib.DrawCircleV(c, 13 * u, colour);
                Raylib.DrawCircleLinesV(c, 13 * u, Color.White);
                _fonts.DrawCentred(number.ToString(CultureInfo.InvariantCulture), c, 17 * u, Color.White, bold: true);
                last = c;
            }
            // Without legs there is nothing to walk, so no ghost is drawn.
            if (!path.Legs.Any()) continue;
            // A ghost figure: a faint post from the ground to head height where the keeper would be now.
            var g = path.PreviewAt(ghost);
            if (Screen(g) is not { } foot) continue;
            // If the head has no screen point it falls back to the foot, and the figure shrinks to
            // a dot.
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
        // Two equal points would make the direction a division by zero.
        if (length <= 0) return;
        var step = (b - a) / length;
        // Dash and gap are equally long. Over a length of 100 with a dash of 12 they start at 0,
        // 24, 48, 72 and 96, the last one cut short at 100. The dash must be above zero, since it
        // alone moves t on.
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
        // A row of n cells has n + 1 lines, hence the inclusive bound: width 5 draws six, and
        // those at 0 and 5 get the stronger edge colour.
        for (var x = 0; x <= size.Width; x++) Segment(camera, screen, new Vec3(x, 0.005f, 0), new Vec3(x, 0.005f, size.Height), x == 0 || x == size.Width ? edge : faint, u);
        for (var y = 0; y <= size.Height; y++) Segment(camera, screen, new Vec3(0, 0.005f, y), new Vec3(size.Width, 0.005f, y), y == 0 || y == size.Height ? edge : faint, u);
    }

    private static void Segment(Camera camera, Vec2i screen, Vec3 a, Vec3 b, Color colour, float u)
    {
        // A segment is dropped whole when either end has no screen point; it is not clipped.
        if (ScreenRay.ScreenOf(camera, screen, a) is { } p && ScreenRay.ScreenOf(camera, screen, b) is { } q) Raylib.DrawLineEx(p, q, 1.5f * u, colour);
    }

    private static void CellOutline(Camera camera, Vec2i screen, GridPosition cell, Color colour, float thickness)
    {
        // The corners go round the cell in order, from X to X + 1 and Y to Y + 1. They are
        // projected one by one because the slanted view does not leave the cell a rectangle on
        // screen.
        var corners = new[] { new Vec3(cell.X, 0.01f, cell.Y), new Vec3(cell.X + 1, 0.01f, cell.Y), new Vec3(cell.X + 1, 0.01f, cell.Y + 1), new Vec3(cell.X, 0.01f, cell.Y + 1) };
        var points = corners.Select(c => ScreenRay.ScreenOf(camera, screen, c)).ToArray();
        for (var i = 0; i < 4; i++)
            if (points[i] is { } a && points[(i + 1) % 4] is { } b) Raylib.DrawLineEx(a, b, thickness, colour);
    }

    /// <summary>
    /// Only the thumbnails belong to this window; the session and the fonts remain the caller's.
    /// Textures are freed through the graphics context, so this has to run before the raylib window
    /// is closed.
    /// </summary>
    public void Dispose() => _thumbs?.Dispose();
}
