using Engine;
using Game;
using Game.Boards;
using Game.Grid;
using Game.Templates;
using Game.UI;
using Game.View;
using Kickslide.Editor;

namespace Kickslide.App;

/// <summary>The piece cards' tiny boards, each played in a headless stage player over the game's content.</summary>
public sealed class PieceDemos(ContentStore content) : IPieceDemos
{
    /// <summary>
    /// Each card's board, top row first — '#' wall, 'P' player, 'B' ball, 'G' goal, 'K' keeper,
    /// 'X' red referee, 'C' coin, 'o' cone, '&gt;' '&lt;' '^' 'v' a kicker facing that way — the
    /// swipes it plays, and the keeper's route.
    /// </summary>
    public static readonly IReadOnlyDictionary<PieceKind, (string[] Rows, string Swipes, string? Route)> Boards =
        new Dictionary<PieceKind, (string[], string, string?)>
        {
            [PieceKind.Kicker] = (new[]
            {
                "#######",
                "#....G#",
                "#.....#",
                "#PB..^#",
                "#######",
            }, "R", null),
            [PieceKind.Referee] = (new[]
            {
                "#######",
                "#P...X#",
                "#######",
            }, "R", null),
            [PieceKind.Keeper] = (new[]
            {
                "#######",
                "#.....#",
                "#PB.K.G",
                "#######",
            }, "R", "4,1,0;4,2,0"),
            [PieceKind.Cone] = (new[]
            {
                "#######",
                "#.....#",
                "#P...o#",
                "#######",
            }, "R", null),
            [PieceKind.Coin] = (new[]
            {
                "#######",
                "#.....#",
                "#P.C.C#",
                "#######",
            }, "R", null),
            [PieceKind.SecondGoal] = (new[]
            {
                "#G###G#",
                "#.....#",
                "#B...B#",
                "#P....#",
                "#######",
            }, "URU", null),
        };

    public IPieceDemo? Start(PieceKind kind)
    {
        if (!Boards.TryGetValue(kind, out var b)) return null;
        return new PieceDemo(content, Template(b.Rows, b.Route), b.Swipes);
    }

    /// <summary>A grid template of a text board (the rows above), every piece made from its entity template.</summary>
    public static GridTemplate Template(string[] rows, string? route)
    {
        var template = BoardFormats.ToTemplate(BoardText.Parse(rows));
        // On a card the keeper walks its route from facing the pitch, and the referee faces the player
        // who runs at him from the left.
        foreach (var e in template.Entities)
        {
            if (e.Template == "goalkeeper")
            {
                e.Direction = new GridPosition(0, -1);
                e.Waypoints = route;
            }
            else if (e.Template == "red_referee") e.Direction = new GridPosition(-1, 0);
        }
        return template;
    }
}

/// <summary>
/// One tiny board in a turn loop of its own: it stands still for a moment, plays its swipes one
/// after the other, lets the outcome be seen, and begins again. It never touches the game's scene.
/// </summary>
internal sealed class PieceDemo : IPieceDemo
{
    /// <summary>Frames the board stands still before its first swipe, and between two swipes once all is at rest.</summary>
    public const int LeadFrames = 50;

    /// <summary>Frames the end of a round stays in view before the board begins again.</summary>
    public const int HoldFrames = 80;

    private readonly StagePlayer _player;
    private readonly BoardDescription _board;
    private readonly string _swipes;
    private readonly List<DemoPiece> _pieces = new();
    private List<string> _signals = new();
    private List<string> _lastRound = new();
    private int _frame;
    private int _next;
    private int _restAt = -1;
    private int _endAt = -1;

    public PieceDemo(ContentStore content, GridTemplate template, string swipes)
    {
        _player = StagePlayer.Create(content);
        _board = new BoardDescription("a piece card", template);
        _swipes = swipes;
        _player.Bus.Fired += s => _signals.Add(s.GetType().Name);
        Begin();
    }

    public GridSize Size => _board.Size;
    public IReadOnlyList<DemoPiece> Pieces => _pieces;
    public int Rounds { get; private set; }
    public IReadOnlyList<string> LastRoundSignals => _lastRound;

    private void Begin()
    {
        _player.Load(_board);
        _signals = new List<string>();
        _frame = 0;
        _next = 0;
        _restAt = -1;
        _endAt = -1;
        Read();
    }

    public void Step()
    {
        var game = _player.Game;
        if (_endAt < 0)
        {
            var atRest = !game.IsInTurn;
            if (atRest && _restAt < 0) _restAt = _frame;
            if (!atRest) _restAt = -1;
            if (_player.Outcome != StageOutcome.Playing || (_next >= _swipes.Length && atRest && _frame - _restAt >= 20))
                _endAt = _frame;
            else if (_next < _swipes.Length && atRest && _frame - _restAt >= LeadFrames)
            {
                var (dx, dz) = _swipes[_next++] switch { 'U' => (0, 1), 'D' => (0, -1), 'L' => (-1, 0), _ => (1, 0) };
                _player.Swipe(new Vec3(dx, 0, dz));
                _restAt = -1;
            }
        }
        else if (_frame - _endAt >= HoldFrames)
        {
            _lastRound = _signals;
            Rounds++;
            Begin();
            return;
        }
        _player.Driver.RunFrame();
        _frame++;
        Read();
    }

    private void Read()
    {
        _pieces.Clear();
        if (_player.Loaded is not Component grid) return;
        var origin = grid.GameObject.Position;
        var caught = _player.Loaded.GameEntities.Any(e => e is Game.Entity.GoalkeeperController { View: GoalkeeperView { HeldBall: not null } });
        foreach (var e in _player.Loaded.GameEntities)
        {
            var o = ((Component)e).GameObject;
            var look = o.GetComponentInChildren<ModelRenderer>(includeInactive: true)?.Look ?? "";
            var p = o.Position - origin;
            // A ball the turn loop let go of lies in the goal it went into, and stays to be seen
            // there; a caught one is in the keeper's gloves instead (below).
            var shown = e.IsAttached || (e is Game.Entity.BallController && !caught);
            // A world position is a cell's centre: cell x + ½ across, cell y + ½ up the board.
            _pieces.Add(new DemoPiece(look, p.X - 0.5f, p.Z - 0.5f, e.Direction.X, e.Direction.Y, shown));
            if (e is Game.Entity.GoalkeeperController { View: GoalkeeperView { HeldBall: { } held } })
            {
                var h = held.Position - origin;
                _pieces.Add(new DemoPiece("ball", h.X - 0.5f, h.Z - 0.5f, 0, 1, true));
            }
        }
    }

    public void Dispose() => _player.Dispose();
}
