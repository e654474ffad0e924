/*
 * Checks how the shelf keeps share codes in a file: what it accepts, what it refuses and how it
 * recovers from a file it can't read. Open makes a new store over the test's folder, so calling it
 * again stands for the next run of the game and shows what really reached the disk. AddCode
 * answers null when the stage is kept and otherwise the reason as text, which is why the tests
 * assert null for success. The last test gives the shelf no folder and looks at the medal book
 * instead.
 */
using Engine;
using Game.Progress;
using Kickslide.Editor;
using Kickslide.Shelf;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.App.Daily;

public sealed class ShelfStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickslide-shelf-" + Guid.NewGuid().ToString("N"));

    private static readonly string Winnable = ShareCode.Encode(BoardText.Parse("..G..", ".....", "..B..", "..P.."));
    /// <summary>
    /// The same board with a full row of walls between ball and goal: it decodes well but has no
    /// solution, so only the proof can refuse it.
    /// </summary>
    private static readonly string Walled = ShareCode.Encode(BoardText.Parse("..G..", "#####", "..B..", "..P.."));

    private string FilePath => Path.Combine(_dir, ShelfStore.FileName);

    private ShelfStore Open() => new(Board.Content, _dir);

    public void Dispose()
    {
        // The folder isn't made up front, so a test that writes nothing has none to delete.
        // DirectoryNotFoundException is an IOException and is swallowed here too.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_proven_code_is_kept_across_runs_and_plays_with_its_par_until_it_is_removed()
    {
        var shelf = Open();
        // The spaces and the newline stand for a careless paste; the code must be accepted in
        // spite of them.
        Assert.Null(shelf.AddCode("  " + Winnable + "\n", "Corner shot"));
        var entry = Assert.Single(Open().Entries);
        Assert.Equal(("Corner shot", 1, "U"), (entry.Name, entry.Par, entry.Line));

        var stage = Open().Stage(0)!;
        Assert.Equal((entry.Key, 1), (stage.Key, stage.Par));
        Assert.Equal(5, stage.Template.GridSize.Width);

        Assert.True(shelf.Remove(0));
        Assert.Empty(Open().Entries);
        // Index 0 is past the end once the shelf is empty, and Remove answers that with false
        // instead of throwing.
        Assert.False(shelf.Remove(0));
    }

    [Theory]
    // what is pasted, part of the reason it is refused
    [InlineData("", "no share code")]
    [InlineData("hello", "not a stage code")]
    [InlineData("KS1.AAAA", "not a stage code")]
    public void What_does_not_load_is_refused_with_why_and_the_file_stays_as_it_was(string pasted, string why)
    {
        var shelf = Open();
        Assert.Null(shelf.AddCode(Winnable));
        // The raw bytes are compared, not the entries, so a rewrite that only changed the layout
        // would fail as well.
        var before = File.ReadAllBytes(FilePath);
        Assert.Contains(why, shelf.AddCode(pasted), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Single(Open().Entries);
    }

    [Fact]
    public void A_stage_that_cannot_be_won_or_is_there_already_is_not_added()
    {
        var shelf = Open();
        // The refused stage comes first, while there is no file yet: neither opening the shelf nor
        // refusing a code may create one.
        Assert.Contains("cannot be won", shelf.AddCode(Walled), StringComparison.Ordinal);
        Assert.False(File.Exists(FilePath));
        Assert.Null(shelf.AddCode(Winnable));
        Assert.Contains("already", shelf.AddCode(Winnable), StringComparison.Ordinal);
        Assert.Single(shelf.Entries);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_the_shelf_starts_from_its_backup()
    {
        var shelf = Open();
        Assert.Null(shelf.AddCode(Winnable, "first"));
        Assert.Null(shelf.AddCode(ShareCode.Encode(BoardText.Parse("G....", ".....", "B....", "P....")), "second")); // the first is the backup now
        // JSON cut off in the middle. The backup is one save behind, so the reopened shelf holds
        // "first" alone and "second" is lost.
        File.WriteAllText(FilePath, "{ \"Version\": 1, \"Stages\": [ {");

        var reopened = Open();
        Assert.Equal("first", Assert.Single(reopened.Entries).Name);
        Assert.Single(Directory.GetFiles(_dir, ShelfStore.FileName + ".corrupt*"));
    }

    [Fact]
    public async Task A_fifo_in_the_shelf_s_place_is_set_aside_and_read_as_no_shelf_without_waiting()
    {
        // mkfifo doesn't create parent folders, so the folder must exist before it runs.
        Directory.CreateDirectory(_dir);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath)) mkfifo.WaitForExit();
        // A FIFO opened for reading waits for a writer: the shelf must not open it at all.
        Assert.Equal(0, await Task.Run(() => Open().Entries.Count).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Single(Directory.GetFiles(_dir, ShelfStore.FileName + ".corrupt*"));
        // With the FIFO moved away its place is free again, and an ordinary file can be written
        // and read back there.
        Assert.Null(Open().AddCode(Winnable));
        Assert.Single(Open().Entries);
    }

    [Fact]
    public void A_win_on_the_shelf_keeps_its_medal_under_the_board_s_own_name()
    {
        var prefs = new MemoryPreferences();
        var book = new MedalBook(prefs, new Game.Settings.GameLevels());
        var shelf = new ShelfStore(Board.Content, null, book);
        Assert.Null(shelf.AddCode(Winnable));
        // Record is the callback a shelf stage carries for its result. It is called by hand here,
        // with the medal and the swipes, in place of playing the stage.
        shelf.Stage(0)!.Record!(Medal.Gold, 1);
        Assert.Equal(new StageBest(Medal.Gold, 1), book.Best(shelf.Entries[0].Key));
        // An entry with the same code but another name has the same key, so renaming a stage
        // doesn't lose its medal.
        Assert.Equal(shelf.Entries[0].Key, new ShelfEntry("other name", Winnable, 1, 1, "U").Key);
    }
}
