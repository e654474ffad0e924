using Game.Boards;
using System.Collections.Immutable;
using Game.Grid;

namespace Kickslide.Editor;

/// <summary>
/// The edits an author makes to a board: paint, erase, turn, move, resize and route changes, each
/// one undoable step. Every method that changes nothing returns false and records no step, so a
/// drag over cells that already hold the painted kind leaves the history alone.
/// </summary>
public sealed class BoardEditor
{
    private readonly EditHistory _history;
    private EditorBoard _board;
    private int _revision;
    private EditorBoard _saved;

    private readonly Func<string, bool> _isKeeper;

    /// <param name="isKeeper">Whether a template is a goalkeeper's (counted against the keepers a board may hold); by default the shipped one.</param>
    public BoardEditor(EditorBoard board, int historyCapacity = EditHistory.DefaultCapacity, Func<string, bool>? isKeeper = null)
    {
        _board = board;
        _saved = board;
        _history = new EditHistory(historyCapacity);
        _isKeeper = isKeeper ?? (t => t == "goalkeeper");
    }

    /// <summary>Why the last edit was refused when a board limit refused it; null otherwise (also when it changed nothing).</summary>
    public string? Refusal { get; private set; }

    public EditorBoard Board => _board;
    public EditHistory History => _history;

    /// <summary>Grows with every change (undo and redo included); the scene and the verdict follow it.</summary>
    public int Revision => _revision;

    /// <summary>Whether the board differs from the one last saved; undoing back to it counts as clean (boards are immutable, so the same board is the same instance).</summary>
    public bool IsDirty => !ReferenceEquals(_board, _saved);

    public event Action<EditorBoard>? Changed;

    public void MarkSaved() => _saved = _board;

    /// <summary>Puts a whole board in place as one undoable step (a pasted code, a loaded file).</summary>
    public bool Replace(EditorBoard board) => Apply(board);

    /// <summary>Paints <paramref name="template"/> on a cell, replacing whatever stood there.</summary>
    public bool Paint(string template, GridPosition cell, GridPosition? facing = null)
    {
        Refusal = null;
        if (!_board.Contains(cell)) return false;
        var here = _board.At(cell).ToList();
        if (here.Count == 1 && here[0].Template == template && (facing is null || here[0].Facing == facing)) return false;
        if (_board.Entities.Length - here.Count + 1 > BoardLimits.MaxEntities)
            return Refuse($"a board holds at most {BoardLimits.MaxEntities} entities: erase one first");
        if (_isKeeper(template) && _board.Entities.Count(e => e.Cell != cell && IsKeeper(e)) + 1 > BoardLimits.MaxKeepers)
            return Refuse($"a board holds at most {BoardLimits.MaxKeepers} goalkeepers");
        var entity = new EditorEntity(template, Cell(cell), facing ?? DefaultFacing(template, cell, _board.Size));
        return Apply(_board.With(_board.Entities.Where(e => e.Cell != cell).Append(entity)));
    }

    public bool Erase(GridPosition cell)
    {
        if (!_board.At(cell).Any()) return false;
        return Apply(_board.With(_board.Entities.Where(e => e.Cell != cell)));
    }

    /// <summary>Turns what stands on a cell a quarter turn: clockwise seen from above for a positive <paramref name="steps"/>.</summary>
    public bool Turn(GridPosition cell, int steps = 1)
    {
        if (!_board.At(cell).Any() || steps % 4 == 0) return false;
        return Apply(_board.With(_board.Entities.Select(e => e.Cell == cell ? e with { Facing = Rotate(e.Facing, steps) } : e)));
    }

    /// <summary>Moves what stands on <paramref name="from"/> to an empty cell <paramref name="to"/>; routes stay where they are.</summary>
    public bool Move(GridPosition from, GridPosition to)
    {
        if (from == to || !_board.Contains(to) || !_board.At(from).Any() || _board.At(to).Any()) return false;
        return Apply(_board.With(_board.Entities.Select(e => e.Cell == from ? e with { Cell = Cell(to) } : e)));
    }

    /// <summary>How many entities a resize to <paramref name="width"/> × <paramref name="height"/> would drop.</summary>
    public int DroppedBy(int width, int height) =>
        _board.Entities.Count(e => !new GridSize(width, height).Contains(e.Cell));

    /// <summary>
    /// Resizes the board keeping its bottom-left corner: entities outside the new size are dropped,
    /// and so are route points outside it (a keeper must not patrol off the pitch).
    /// </summary>
    public bool Resize(int width, int height)
    {
        if (width < 1 || height < 1 || width > EditorBoard.MaxSide || height > EditorBoard.MaxSide) return false;
        var size = new GridSize(width, height);
        if (size == _board.Size) return false;
        var kept = _board.Entities.Where(e => size.Contains(e.Cell))
            .Select(e => e.Route.IsEmpty ? e : e with { Route = e.Route.Where(p => EditorEntity.IsStop(p) || size.Contains(p)).ToImmutableArray() });
        return Apply(_board.With(size, kept));
    }

    /// <summary>
    /// Adds a clicked point to the route of what stands on <paramref name="owner"/>, so that the
    /// keeper walks it as drawn: a route starts on the keeper's own cell (put there first when the
    /// route is empty, as the game counts the first waypoint as reached at launch), and a point off
    /// the last one's row and column gets the corner between them, along the row first and then
    /// the column. A click on the route's first point closes the loop (its corner only, no second
    /// copy of the point). A repeat of the last point, a point off the board and a point after a
    /// stop (the keeper never walks on from a stop) are refused.
    /// </summary>
    public bool AddWaypoint(GridPosition owner, GridPosition cell)
    {
        Refusal = null;
        if (!_board.Contains(cell) || _board.FirstAt(owner) is not { } keeper) return false;
        cell = Cell(cell);
        var route = keeper.Route.IsEmpty ? ImmutableArray.Create(Cell(keeper.Cell)) : keeper.Route;
        var last = route[^1];
        if (EditorEntity.IsStop(last) || last == cell) return keeper.Route.IsEmpty && SetRoute(keeper, route);
        var next = route.ToBuilder();
        if (Corner(last, cell) is { } corner) next.Add(corner);
        if (cell != route[0] || route.Length == 1) next.Add(cell);
        if (next.Count == route.Length) return keeper.Route.IsEmpty && SetRoute(keeper, route);
        // One point is kept for the corner that closes the round.
        if (next.Count > BoardLimits.MaxRoutePoints - 1) return Refuse(RouteFull);
        return SetRoute(keeper, next.ToImmutable());
    }

    /// <summary>
    /// Gives the closing leg (from the last point back to the first) its corner when the two are
    /// off each other's row and column, so the round is walked along grid lines; the window calls
    /// it when route editing ends. Nothing to do for a route that ends in a stop.
    /// </summary>
    public bool CloseRoute(GridPosition owner)
    {
        if (_board.FirstAt(owner) is not { } keeper || keeper.Route.Length < 2 || keeper.Route.Any(EditorEntity.IsStop)) return false;
        if (Corner(keeper.Route[^1], keeper.Route[0]) is not { } corner) return false;
        return SetRoute(keeper, keeper.Route.Add(corner));
    }

    /// <summary>The corner a walk from <paramref name="from"/> to <paramref name="to"/> turns at, along the row first; null when they share a row or column.</summary>
    public static GridPosition? Corner(GridPosition from, GridPosition to) =>
        from.X != to.X && from.Y != to.Y ? new GridPosition(to.X, from.Y) : null;

    /// <summary>Adds a "stop" to the route: the keeper halts there for good.</summary>
    public bool AddStop(GridPosition owner)
    {
        Refusal = null;
        if (_board.FirstAt(owner) is not { } keeper || keeper.Route.IsEmpty || EditorEntity.IsStop(keeper.Route[^1])) return false;
        if (keeper.Route.Length + 1 > BoardLimits.MaxRoutePoints) return Refuse(RouteFull);
        return SetRoute(keeper, keeper.Route.Add(GridPosition.Undefined));
    }

    public bool RemoveLastWaypoint(GridPosition owner)
    {
        if (_board.FirstAt(owner) is not { } keeper || keeper.Route.IsEmpty) return false;
        return SetRoute(keeper, keeper.Route.RemoveAt(keeper.Route.Length - 1));
    }

    public bool ClearRoute(GridPosition owner)
    {
        if (_board.FirstAt(owner) is not { } keeper || keeper.Route.IsEmpty) return false;
        return SetRoute(keeper, ImmutableArray<GridPosition>.Empty);
    }

    public bool Undo()
    {
        if (_history.Undo(_board) is not { } before) return false;
        Set(before);
        return true;
    }

    public bool Redo()
    {
        if (_history.Redo(_board) is not { } after) return false;
        Set(after);
        return true;
    }

    private bool SetRoute(EditorEntity keeper, ImmutableArray<GridPosition> route)
    {
        var done = false;
        return Apply(_board.With(_board.Entities.Select(e =>
        {
            if (done || !ReferenceEquals(e, keeper)) return e;
            done = true;
            return e with { Route = route };
        })));
    }

    private static string RouteFull => $"a route has at most {BoardLimits.MaxRoutePoints} points";

    private bool IsKeeper(EditorEntity e) => !e.Route.IsEmpty || _isKeeper(e.Template);

    private bool Refuse(string why)
    {
        Refusal = why;
        return false;
    }

    private bool Apply(EditorBoard next)
    {
        _history.Record(_board);
        Set(next);
        return true;
    }

    private void Set(EditorBoard board)
    {
        _board = board;
        _revision++;
        Changed?.Invoke(board);
    }

    // Elevation plays no part in a cell; keep it 0 so saved files do not carry stray values.
    private static GridPosition Cell(GridPosition p) => new(p.X, p.Y);

    public static GridPosition Rotate(GridPosition facing, int steps)
    {
        var (x, y) = (facing.X, facing.Y);
        var n = ((steps % 4) + 4) % 4;
        for (var i = 0; i < n; i++) (x, y) = (y, -x);
        return new GridPosition(x, y);
    }

    /// <summary>How a newly painted entity faces: goals and referees toward the middle of the board, keepers along it.</summary>
    public static GridPosition DefaultFacing(string template, GridPosition cell, GridSize size) => template switch
    {
        "goal" or "red_referee" => cell.Y * 2 >= size.Height - 1 ? new GridPosition(0, -1) : new GridPosition(0, 1),
        "goalkeeper" => new GridPosition(1, 0),
        _ => new GridPosition(0, 1),
    };
}
