/*
 * Presses keys on an editor controller and checks what lands on the shelf and what the status line
 * says. The controller reaches the shelf only through its AddToShelf callback, which the test
 * points at one store shared by two of its three controllers. Open records each session so that
 * Dispose can close them after the test.
 */
using Engine;
using Engine.Input;
using Kickslide.Editor;
using Kickslide.Shelf;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Editor;

public sealed class EditorShelfTests : IDisposable
{
    private readonly List<EditorSession> _open = new();

    public void Dispose()
    {
        foreach (var s in _open) s.Dispose();
    }

    /// <summary>
    /// The session never learns a winning line from this, so the par found on the shelf must come
    /// from adding the board.
    /// </summary>
    private sealed class NoVerdict : IBoardVerdict
    {
        public Verdict Judge(EditorBoard board, CancellationToken cancel, Action<Verdict>? progress = null) => Verdict.None;
    }

    private (EditorController Controller, EditorSession Session) Open(params string[] rows)
    {
        var driver = new HeadlessDriver();
        var session = new EditorSession(Board.Content, BoardText.Parse(rows), new NoVerdict(), driver.World);
        _open.Add(session);
        session.Start();
        return (new EditorController(session, "corner"), session);
    }

    [Fact]
    public void Ctrl_A_puts_the_board_on_the_shelf_while_editing_and_while_test_playing_and_says_when_it_cannot()
    {
        var shelf = new ShelfStore(Board.Content, null);
        var (c, session) = Open("..G..", ".....", "..B..", "..P..");
        c.AddToShelf = (b, n) => shelf.AddBoard(b, n);

        c.KeyPressed(Key.A, ctrl: true);
        Assert.False(c.StatusIsError, c.Status);
        // Player, ball and goal share column 2, so one swipe up wins: par 1.
        Assert.Equal(("corner", 1), (shelf.Entries[0].Name, shelf.Entries[0].Par));

        c.KeyPressed(Key.P);
        Assert.Equal(EditorMode.Playing, session.Mode);
        c.KeyPressed(Key.A, ctrl: true);
        Assert.True(c.StatusIsError);
        Assert.Contains("already", c.Status, StringComparison.Ordinal);
        Assert.Single(shelf.Entries);

        // The wall fills the row between ball and goal, leaving no way through.
        var (walled, _) = Open("..G..", "#####", "..B..", "..P..");
        walled.AddToShelf = (b, n) => shelf.AddBoard(b, n);
        walled.KeyPressed(Key.A, ctrl: true);
        Assert.Contains("cannot be won", walled.Status, StringComparison.Ordinal);
        Assert.Single(shelf.Entries);

        // AddToShelf is left unset here; the key must then report an error rather than throw.
        var (noShelf, _) = Open("..G..", ".....", "..B..", "..P..");
        noShelf.KeyPressed(Key.A, ctrl: true);
        Assert.True(noShelf.StatusIsError);
    }
}
