using Engine;
using Engine.UI;
using Game.Grid;

namespace Game.UI;

/// <summary>
/// Introduces every kind of piece the first time a stage holds it: a card over the paused board,
/// with the piece at work on a tiny board of its own (played by a real turn loop, so it does what
/// it does in play), a title and one line. A kind is remembered in the preferences once its card
/// has shown; <see cref="ShowPieceCards"/> shows them all again. The card holds the keyboard's
/// focus and takes the swipes meant for the board under it, as every panel does; its button (Enter)
/// shows the next card or goes back to play, Escape leaves the rest for later.
/// </summary>
public sealed class PieceCardController : Component
{
    /// <summary>Preferences key: the kinds met, by <see cref="PieceCards.Key"/>, comma separated.</summary>
    public const string PiecesMetKey = "PIECES_MET";

    public const string ButtonName = "PieceCardButton";

    /// <summary>The tiny board's room on the card, in reference units.</summary>
    public static readonly Vec2 BoardArea = new(400, 230);

    internal SceneObject? _card;
    internal Text? _title;
    internal Text? _line;
    internal Text? _buttonLabel;
    internal RectTransform? _board;

    private GameController? _game;
    private IPreferences? _preferences;
    private IPieceDemos? _demos;

    private readonly Queue<PieceKind> _queue = new();
    private IPieceDemo? _demo;
    private readonly List<(SceneObject Node, RectTransform Rect, string Look, RectTransform? Arrow)> _pieces = new();
    private IGameGrid? _checkedGrid;
    private bool _pausedByCard;

    [Inject]
    public void Constructor(GameController? game, IPreferences? preferences, IPieceDemos? demos)
    {
        _game = game;
        _preferences = preferences;
        _demos = demos;
    }

    protected internal override bool WantsUpdate => true;

    /// <summary>The kind whose card is open, or null.</summary>
    public PieceKind? OpenCard { get; private set; }

    /// <summary>The cards still to come after the open one.</summary>
    public int Queued => _queue.Count;

    public IPieceDemo? Demo => _demo;

    /// <summary>Every kind, as the preferences remember them once all have been met.</summary>
    public static string AllMet => string.Join(",", PieceCards.All.Select(PieceCards.Key));

    /// <summary>The kinds the player has met, as remembered.</summary>
    public IReadOnlySet<PieceKind> Met => ReadMet();

    private HashSet<PieceKind> ReadMet()
    {
        {
            var text = _preferences?.GetString(PiecesMetKey) ?? "";
            var met = new HashSet<PieceKind>();
            foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                foreach (var k in PieceCards.All)
                    if (PieceCards.Key(k) == part) met.Add(k);
            return met;
        }
    }

    /// <summary>A stage was built: a card for each kind on it the player has not met, the first one now.</summary>
    public void OnStageLoaded()
    {
        var grid = _game?.CurrentGrid;
        _checkedGrid = grid;
        if (grid is null) return;
        var met = Met;
        var fresh = PieceCards.KindsIn(grid).Where(k => !met.Contains(k) && !_queue.Contains(k) && OpenCard != k).ToList();
        if (fresh.Count == 0) return;
        foreach (var k in fresh) _queue.Enqueue(k);
        if (OpenCard is null) ShowNext();
    }

    /// <summary>Every card, one after the other, whether met or not (the pause menu's "piece cards").</summary>
    public void ShowPieceCards()
    {
        _queue.Clear();
        foreach (var k in PieceCards.All) _queue.Enqueue(k);
        CloseDemo();
        OpenCard = null;
        ShowNext();
    }

    /// <summary>The card's button: the next card, or back to play after the last.</summary>
    public void OnButtonClicked()
    {
        if (OpenCard is null) return;
        if (_queue.Count > 0) ShowNext();
        else Close();
    }

    /// <summary>Escape on a card: every card still to come is left for later, and play goes on.</summary>
    public void OnBack()
    {
        if (OpenCard is null) return;
        Close();
    }

    private void ShowNext()
    {
        var kind = _queue.Dequeue();
        CloseDemo();
        OpenCard = kind;
        Remember(kind);
        if (_title is not null) _title.Value = PieceCards.Title(kind);
        if (_line is not null) _line.Value = PieceCards.Line(kind);
        if (_buttonLabel is not null) _buttonLabel.Value = _queue.Count > 0 ? "NEXT" : "GOT IT";
        _card?.SetActive(true);
        if (_game is { IsPaused: false, CurrentGrid: not null })
        {
            _game.IsPaused = true;
            _pausedByCard = true;
        }
        try
        {
            _demo = _demos?.Start(kind);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A card without its tiny board still names the piece; the game goes on either way.
            Log.Error($"The {PieceCards.Key(kind)} card's board could not be played: {e.Message}");
            _demo = null;
        }
        Layout();
    }

    /// <summary>Closes the card; true when play went on from under it.</summary>
    private bool Close()
    {
        CloseDemo();
        OpenCard = null;
        _queue.Clear();
        if (_card is { ActiveSelf: true }) _card.SetActive(false);
        if (!_pausedByCard) return false;
        _pausedByCard = false;
        if (_game is not { IsPaused: true, CurrentGrid: not null }) return false;
        _game.IsPaused = false;
        return true;
    }

    private void Remember(PieceKind kind)
    {
        if (_preferences is null) return;
        if (ReadMet().Contains(kind)) return;
        // Added to what is stored, not written anew: a name this version does not know (a later
        // version's kind, a stray word) is kept as it was.
        var stored = _preferences.GetString(PiecesMetKey).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        _preferences.SetString(PiecesMetKey, string.Join(",", stored.Append(PieceCards.Key(kind))));
        // Kept at once: a card seen should not come back because the run ended before a level did.
        _preferences.Save();
    }

    private void CloseDemo()
    {
        _demo?.Dispose();
        _demo = null;
        foreach (var p in _pieces) p.Node.Destroy();
        _pieces.Clear();
    }

    protected internal override void Update()
    {
        // The first stage of a run is built before the interface listens for stages: a board not
        // looked at yet is looked at here.
        // Not in the middle of a turn, though: a card pausing play there would freeze a rolling ball.
        if (_game is { CurrentGrid: { } grid, IsInTurn: false } && !ReferenceEquals(grid, _checkedGrid)) OnStageLoaded();
        if (_demo is null) return;
        _demo.Step();
        Layout();
    }


    // The card's own turn loop lives beside the game's: it goes with the interface.
    protected internal override void OnDestroy()
    {
        _demo?.Dispose();
        _demo = null;
    }

    // ---- the tiny board ----

    private void Layout()
    {
        if (_demo is null || _board is null) return;
        var size = _demo.Size;
        if (size.Width <= 0 || size.Height <= 0) return;
        var cell = MathF.Min(BoardArea.X / size.Width, BoardArea.Y / size.Height);
        var origin = new Vec2((BoardArea.X - cell * size.Width) / 2f, (BoardArea.Y - cell * size.Height) / 2f);
        var pieces = _demo.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (i >= _pieces.Count || _pieces[i].Look != p.Look)
            {
                if (i < _pieces.Count) _pieces[i].Node.Destroy();
                var made = MakePiece(p.Look, cell, i);
                if (i < _pieces.Count) _pieces[i] = made;
                else _pieces.Add(made);
            }
            var (node, rect, _, arrow) = _pieces[i];
            // A player sent off stays on the board, faded, where he was stopped: the card is about
            // what happened to him. Anything else out of play (a ball scored or caught, a coin
            // picked up) is gone.
            var faded = !p.InPlay && p.Look == "player";
            node.SetActive(p.InPlay || faded);
            if (node.GetComponent<CanvasGroup>() is { } group) group.Alpha = faded ? 0.3f : 1f;
            // Cells count up the board; the interface's y grows down the screen.
            rect.AnchoredPosition = origin + new Vec2((p.X + 0.5f) * cell, (size.Height - 0.5f - p.Y) * cell);
            if (arrow is not null) arrow.Rotation = MathF.Atan2(-p.FacingY, p.FacingX) * 180f / MathF.PI;
        }
        for (var i = pieces.Count; i < _pieces.Count; i++) _pieces[i].Node.SetActive(false);
    }

    private (SceneObject, RectTransform, string, RectTransform?) MakePiece(string look, float cell, int index)
    {
        var ui = new UiBuilder(World, GameObject.Scene);
        var scale = look switch { "wall" => 0.96f, "goal" => 0.92f, "ball" => 0.62f, "coin" => 0.5f, "cone" => 0.56f, _ => 0.78f };
        var node = ui.Node(_board!.GameObject, $"Piece{index}", rt => rt.Place(Vec2.Zero, new Vec2(cell * scale, cell * scale), Vec2.Zero, new Vec2(0.5f, 0.5f)));
        node.AddComponent<CanvasGroup>();
        RectTransform? arrow = null;
        switch (look)
        {
            case "wall":
                // The board's edge, in the pitch's own darker green: the pieces are what the eye should find.
                ui.Shape(node, UiTheme.GreenDark, ImageShape.RoundedRectangle, cell * 0.12f);
                break;
            case "goal":
                var net = ui.Shape(node, UiColor.White.WithAlpha(0.35f), ImageShape.RoundedRectangle, cell * 0.12f);
                net.OutlineColor = UiColor.White;
                net.OutlineWidth = MathF.Max(2f, cell * 0.08f);
                break;
            case "ball":
                ui.Icon(node, "Icon", IconKind.Ball, UiColor.White);
                break;
            case "coin":
                var coin = ui.Shape(node, UiTheme.Yellow, ImageShape.Circle);
                coin.OutlineColor = UiTheme.YellowDark;
                coin.OutlineWidth = MathF.Max(2f, cell * 0.05f);
                break;
            case "cone":
                var cone = ui.Shape(node, UiTheme.Orange, ImageShape.Circle);
                cone.OutlineColor = UiColor.White;
                cone.OutlineWidth = MathF.Max(2f, cell * 0.08f);
                break;
            case "enemy":
                Disc(ui, node, UiTheme.Red, cell);
                // The way he sends the ball, at a glance: an arrow across his disc.
                arrow = ui.Icon(node, "Facing", IconKind.Arrow, UiColor.White, rt => rt.Stretch(cell * 0.1f, cell * 0.18f, cell * 0.1f, cell * 0.18f))
                    .GameObject.GetComponent<RectTransform>();
                break;
            case "referee":
                Disc(ui, node, FigureInk, cell);
                ui.Shape(ui.Node(node, "Card", rt => rt.Place(new Vec2(0.5f, 0.5f), new Vec2(cell * 0.22f, cell * 0.32f))), UiTheme.Red,
                    ImageShape.RoundedRectangle, cell * 0.04f);
                break;
            case "goalkeeper":
                Disc(ui, node, UiTheme.Yellow, cell);
                ui.Label(node, "Letters", "GK", cell * 0.32f, UiTheme.Ink);
                break;
            default:
                Disc(ui, node, UiTheme.Blue, cell);
                break;
        }
        return (node, node.GetComponent<RectTransform>()!, look, arrow);
    }

    private static readonly UiColor FigureInk = UiColor.Hex(0x1E1E22);

    private static void Disc(UiBuilder ui, SceneObject node, UiColor color, float cell)
    {
        var disc = ui.Shape(node, color, ImageShape.Circle);
        disc.OutlineColor = UiColor.White;
        disc.OutlineWidth = MathF.Max(2f, cell * 0.06f);
    }
}
