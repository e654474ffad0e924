using Game.Boards;
using Game.Grid;
using Kickslide.Editor;

namespace Kickslide.Tests.Editor;

public class BoardEditorTests
{
    private static BoardEditor Editor(params string[] rows) => new(BoardText.Parse(rows));

    private static GridPosition At(int x, int y) => new(x, y);

    private static void Shows(BoardEditor editor, params string[] rows) => Assert.Equal(string.Join("\n", rows), editor.Board.ToString());

    [Fact]
    public void Painting_replaces_what_stood_on_the_cell_and_erasing_clears_it()
    {
        var e = Editor(
            ".....",
            ".P.#.",
            ".....");
        Assert.True(e.Paint("ball", At(1, 1)));
        Assert.True(e.Paint("goal", At(4, 2)));
        Assert.False(e.Paint("goal", At(4, 2)));     // already there: no step
        Assert.False(e.Paint("wall", At(5, 0)));     // off the board
        Assert.True(e.Erase(At(3, 1)));
        Assert.False(e.Erase(At(0, 0)));
        Shows(e,
            "....G",
            ".B...",
            ".....");
        Assert.Single(e.Board.At(At(1, 1)));
        Assert.Equal(3, e.History.UndoCount);
    }

    [Fact]
    public void Turning_goes_a_quarter_clockwise_per_step_and_back_the_other_way()
    {
        var e = Editor("^.", "..");
        e.Turn(At(0, 1));
        Shows(e, ">.", "..");
        e.Turn(At(0, 1));
        Shows(e, "v.", "..");
        e.Turn(At(0, 1), -3);
        Shows(e, "<.", "..");
        Assert.False(e.Turn(At(1, 1)));
        Assert.False(e.Turn(At(0, 1), 4));
    }

    [Fact]
    public void Moving_takes_an_entity_to_an_empty_cell_only()
    {
        var e = Editor(
            "P.B",
            "...");
        Assert.False(e.Move(At(0, 1), At(2, 1))); // the ball is there
        Assert.False(e.Move(At(1, 1), At(1, 0))); // nothing to move
        Assert.False(e.Move(At(0, 1), At(3, 1))); // off the board
        Assert.True(e.Move(At(0, 1), At(1, 0)));
        Shows(e,
            "..B",
            ".P.");
    }

    [Fact]
    public void Shrinking_drops_what_falls_outside_and_says_how_much_first()
    {
        var e = Editor(
            "G...",
            "..B.",
            "P..#");
        Assert.Equal(3, e.DroppedBy(2, 2));
        Assert.Equal(0, e.DroppedBy(5, 3));
        Assert.True(e.Resize(2, 2));
        Shows(e,
            "..",
            "P.");
        Assert.True(e.Resize(3, 3));
        Shows(e,
            "...",
            "...",
            "P..");
        Assert.False(e.Resize(0, 3));
        Assert.False(e.Resize(EditorBoard.MaxSide + 1, 3));
        Assert.True(e.Undo());
        Assert.True(e.Undo());
        Shows(e,
            "G...",
            "..B.",
            "P..#");
    }

    [Fact]
    public void A_keeper_route_starts_on_its_cell_turns_its_corners_on_the_grid_and_keeps_inside_the_board()
    {
        var e = Editor(
            "K....",
            ".....",
            ".....");
        var keeper = At(0, 2);
        string Route() => string.Join(' ', e.Board.FirstAt(keeper)!.Route.Select(p => EditorEntity.IsStop(p) ? "stop" : $"{p.X},{p.Y}"));
        Assert.False(e.AddStop(keeper));              // a stop needs somewhere to stop
        Assert.True(e.AddWaypoint(keeper, At(4, 2))); // the keeper's cell comes first
        Assert.Equal("0,2 4,2", Route());
        Assert.False(e.AddWaypoint(keeper, At(4, 2))); // the same point twice in a row
        var steps = e.History.UndoCount;
        Assert.True(e.AddWaypoint(keeper, At(2, 0)));  // off the row and column: along the row first
        Assert.Equal("0,2 4,2 2,2 2,0", Route());
        Assert.Equal(steps + 1, e.History.UndoCount);  // one click, one step
        Assert.True(e.AddWaypoint(keeper, At(0, 2)));  // the start again: its corner, not a second copy
        Assert.Equal("0,2 4,2 2,2 2,0 0,0", Route());
        Assert.False(e.AddWaypoint(keeper, At(0, 2))); // already closed along the grid
        Assert.False(e.CloseRoute(keeper));
        Assert.True(e.AddStop(keeper));
        Assert.False(e.AddStop(keeper));
        Assert.False(e.AddWaypoint(keeper, At(3, 1))); // nothing is walked after a stop
        Assert.False(e.AddWaypoint(keeper, At(9, 0)));
        Assert.False(e.AddWaypoint(At(2, 2), At(1, 1))); // nobody stands there
        Assert.True(EditorEntity.IsStop(e.Board.FirstAt(keeper)!.Route[^1]));

        // Done closes a round whose last point is off the first one's row and column.
        Assert.True(e.RemoveLastWaypoint(keeper));
        Assert.True(e.RemoveLastWaypoint(keeper));
        Assert.True(e.CloseRoute(keeper));
        Assert.Equal("0,2 4,2 2,2 2,0 0,0", Route());

        // A click on the keeper's own cell with no route yet starts one there.
        Assert.True(e.ClearRoute(keeper));
        Assert.True(e.AddWaypoint(keeper, keeper));
        Assert.Equal("0,2", Route());
        Assert.False(e.AddWaypoint(keeper, keeper));

        // The route stays put when the keeper moves, and loses the points a shrink cuts off.
        Assert.True(e.AddWaypoint(keeper, At(4, 1)));
        Assert.True(e.AddStop(keeper));
        Assert.True(e.Move(keeper, At(1, 1)));
        Assert.Equal(4, e.Board.FirstAt(At(1, 1))!.Route.Length);
        Assert.True(e.Resize(4, 3));
        Assert.Equal(new[] { At(0, 2), GridPosition.Undefined }, e.Board.FirstAt(At(1, 1))!.Route);

        Assert.True(e.ClearRoute(At(1, 1)));
        Assert.Empty(e.Board.FirstAt(At(1, 1))!.Route);
    }

    [Fact]
    public void Undo_and_redo_walk_every_step_and_a_new_edit_ends_the_redo_line()
    {
        var e = Editor("....");
        var painted = new[] { "player", "ball", "goal", "wall" };
        for (var i = 0; i < 4; i++) e.Paint(painted[i], At(i, 0));
        Shows(e, "PBG#");
        Assert.True(e.Undo());
        Assert.True(e.Undo());
        Shows(e, "PB..");
        Assert.True(e.Redo());
        Shows(e, "PBG.");
        e.Erase(At(0, 0));
        Assert.False(e.Redo());
        Shows(e, ".BG.");
        while (e.Undo()) { }
        Shows(e, "....");
        Assert.False(e.IsDirty);
    }

    [Fact]
    public void At_least_a_hundred_steps_come_back_and_the_oldest_fall_off_past_the_capacity()
    {
        var e = new BoardEditor(EditorBoard.Empty(12, 12), historyCapacity: 120);
        for (var i = 0; i < 130; i++) e.Paint(i % 2 == 0 ? "wall" : "coin", At(i % 12, i / 12));
        var undone = 0;
        while (e.Undo()) undone++;
        Assert.Equal(120, undone);
        // Ten steps were past the capacity: those cells keep what the oldest kept step found.
        Assert.Equal(10, e.Board.Entities.Length);
    }

    [Fact]
    public void The_saved_mark_follows_undo_back_to_the_saved_board()
    {
        var e = Editor("...");
        e.Paint("player", At(0, 0));
        e.MarkSaved();
        Assert.False(e.IsDirty);
        e.Paint("ball", At(1, 0));
        Assert.True(e.IsDirty);
        var changes = 0;
        e.Changed += _ => changes++;
        e.Undo();
        Assert.Equal(1, changes);
        Assert.False(e.IsDirty);
        e.Redo();
        Assert.True(e.IsDirty);
    }

    [Fact]
    public void An_edit_past_a_board_limit_is_refused_with_the_limit_and_changes_nothing()
    {
        // A full 32x32 board: 256 entities, sixteen of them keepers.
        var full = new EditorBoard(new GridSize(32, 32), Enumerable.Range(0, BoardLimits.MaxEntities).Select(i =>
            new EditorEntity(i < BoardLimits.MaxKeepers ? "goalkeeper" : "wall", At(i % 32, i / 32), At(0, 1))));
        var e = new BoardEditor(full);
        Assert.False(e.Paint("coin", At(5, 20)));
        Assert.Equal("a board holds at most 256 entities: erase one first", e.Refusal);
        Assert.True(e.Paint("coin", At(31, 7)));     // over a wall: the count stays
        Assert.Null(e.Refusal);
        Assert.True(e.Erase(At(30, 7)));
        Assert.False(e.Paint("goalkeeper", At(5, 20)));
        Assert.Equal("a board holds at most 16 goalkeepers", e.Refusal);
        Assert.True(e.Paint("goalkeeper", At(0, 0), At(1, 0)));  // a keeper over a keeper

        // A route fills up to its limit, keeping one point for the corner that closes the round.
        var keeper = At(1, 0);
        for (var i = 0; e.AddWaypoint(keeper, At(i % 2 == 0 ? 20 : 10, 0)); i++) { }
        Assert.Equal("a route has at most 64 points", e.Refusal);
        Assert.Equal(BoardLimits.MaxRoutePoints - 1, e.Board.FirstAt(keeper)!.Route.Length);
        Assert.True(e.AddStop(keeper));
        Assert.Equal(BoardLimits.MaxRoutePoints, e.Board.FirstAt(keeper)!.Route.Length);
        Assert.True(BoardReaderAccepts(e.Board));
    }

    private static bool BoardReaderAccepts(EditorBoard board) =>
        BoardFormats.ToDescription(board, Game.Settings.GameEntities.Load(Fixtures.Board.Content), "edited", out _) is not null;
}
