/*
 * Runs the board editor's session without a window. Open parses a board from rows of text and
 * starts a session on the headless driver's world; the tests then edit, play or swipe through the
 * session and look at the scene it built. Frames steps session and world together, while RunUntil
 * steps only the world unless its condition calls Update itself. A scene rebuild replaces the grid
 * and its entities, so the tests fetch them again after an edit or a restart. The second class
 * needs no session: it checks the palette against the catalogue and the projection between cells
 * and pixels.
 */
using Engine;
using Game;
using Game.Grid;
using Game.Level;
using Game.UI;
using Kickslide.Editor;
using Kickslide.Tests.Fixtures;
using MeshHelpers;

namespace Kickslide.Tests.Editor;

public class EditorSessionTests
{
    /// <summary>
    /// Positive Z is growing Y on the grid. Rows of text run from far to near, so the last row is Y
    /// 0 and a swipe up moves towards the first row.
    /// </summary>
    private static readonly Vec3 Up = new(0, 0, 1);

    /// <summary>
    /// Gives the same answer for whatever board it is handed, so a test knows the winning line in
    /// advance and depends on no real search.
    /// </summary>
    private sealed class Fixed(Verdict verdict) : IBoardVerdict
    {
        /// <summary>
        /// Volatile because Judge may run on another thread than the test that reads this.
        /// </summary>
        public volatile EditorBoard? LastJudged;
        public Verdict Judge(EditorBoard board, CancellationToken cancel, Action<Verdict>? progress = null)
        {
            LastJudged = board;
            return verdict;
        }
    }

    /// <summary>
    /// The session is built on the driver's own world, so running the driver moves the session's
    /// scene. The caller owns the session and disposes it.
    /// </summary>
    private static (EditorSession Session, HeadlessDriver Driver) Open(IBoardVerdict? verdict, params string[] rows)
    {
        var driver = new HeadlessDriver();
        var session = new EditorSession(Board.Content, BoardText.Parse(rows), verdict, driver.World);
        session.Start();
        return (session, driver);
    }

    private static void Frames(EditorSession s, HeadlessDriver d, int n)
    {
        for (var i = 0; i < n; i++)
        {
            s.Update();
            d.RunFrame();
        }
    }

    [Fact]
    public void The_editor_scene_is_composed_on_the_edited_grid_and_stands_still_while_editing()
    {
        var (s, d) = Open(new Fixed(Verdict.None), "..G..", ".....", "K.B..", "..P..");
        using var _ = s;
        var ctx = s.Scene!;
        Assert.Equal(EditorLevelController.EDITOR_SCENE, ctx.Scene!.Name);
        Assert.Same(s.World.SceneManager.ProjectContext, ctx.Parent);
        Assert.IsType<EditorLevelController>(ctx.Resolve<ILevelController>());
        Assert.IsType<NoUiController>(ctx.Resolve<IUiController>());
        Assert.Same(ctx.Resolve<IGameGrid>(), s.Game!.CurrentGrid);
        // G, K, B and P; a dot is an empty cell.
        Assert.Equal(4, s.Grid!.GameEntities.Count);
        Assert.True(s.Game.IsPaused);
        // The turf is traced from the board as it stands.
        Assert.NotEmpty(ctx.Scene.FindComponent<FieldMeshBuilder>()!.FieldQuads);

        var keeper = s.Grid.GameEntities.Single(e => e is Game.Entity.GoalkeeperController);
        // The keeper stands at (0, 1), so this gives it a route across the whole row. Sixty frames
        // on, it must still be on its first cell, because the game is paused.
        s.Editor.AddWaypoint(new GridPosition(0, 1), new GridPosition(4, 1));
        Frames(s, d, 60);
        // Looked up again: the edit has rebuilt the scene, and the first keeper belonged to the
        // old one.
        keeper = s.Grid!.GameEntities.Single(e => e is Game.Entity.GoalkeeperController);
        Assert.Equal(new GridPosition(0, 1), keeper.Position);
    }

    [Fact]
    public async Task Every_edit_rebuilds_the_scene_once_per_frame_and_asks_the_verdict_again()
    {
        var verdict = new Fixed(Verdict.Solved("U"));
        var (s, d) = Open(verdict, "G", ".", "B", "P");
        using var _ = s;
        // Taken after Start, so that only builds caused by the edits are counted.
        var builds = s.SceneBuilds;
        s.Editor.Resize(3, 4);
        s.Editor.Paint("wall", new GridPosition(2, 0));
        s.Editor.Paint("wall", new GridPosition(2, 1));
        Frames(s, d, 1);
        Assert.Equal(builds + 1, s.SceneBuilds);
        Assert.Equal(new GridSize(3, 4), s.Grid!.GridSize);
        // The goal, ball and player plus the two painted walls. The walls at X 2 fit only because
        // the resize came first.
        Assert.Equal(5, s.Grid.GameEntities.Count);
        await s.Verdicts.Pending.WaitAsync(TimeSpan.FromSeconds(10));
        // The first search may be cancelled before it starts; the edited board is the one judged.
        Assert.Same(s.Editor.Board, verdict.LastJudged);
        // The winning line "U" holds one move, hence par 1.
        Assert.Equal("par 1", s.Verdicts.Current.Line);
    }

    [Fact]
    public async Task Test_play_runs_the_real_turn_loop_shows_the_win_and_returns_to_the_board_as_it_was()
    {
        var (s, d) = Open(new Fixed(Verdict.Solved("U")), "G", ".", "B", "P");
        using var _ = s;
        var before = s.Editor.Board;
        // The verdict has to be in before play starts, since the hint is read from its winning
        // line.
        await s.Verdicts.Pending.WaitAsync(TimeSpan.FromSeconds(10));
        s.Play();
        Assert.False(s.Game!.IsPaused);
        Assert.Equal("U", s.Hint);
        s.Swipe(Up);
        Frames(s, d, 2);
        Assert.Equal(1, s.Swipes);
        Assert.Equal("", s.Hint);
        Assert.True(d.RunUntil(() => s.PlayResult == global::Game.StageOutcome.Won, 600));
        // The result stays up for ResultSeconds, counted here at 60 frames a second, with two
        // frames to spare for the cast and the switch back.
        Frames(s, d, (int)(EditorSession.ResultSeconds * 60) + 2);
        Assert.Equal(EditorMode.Editing, s.Mode);
        // The same object, not just an equal one: playing neither edits nor replaces the board.
        Assert.Same(before, s.Editor.Board);
        Assert.True(s.Game!.IsPaused);
        // The scene shows the board again, every entity back on its cell.
        Assert.Equal(before.Entities.Select(e => e.Cell), s.Grid!.GameEntities.Select(e => e.Position));
    }

    /// <summary>
    /// The hint is the rest of the line up to and including its next move. After R, "R W0.5 U L"
    /// gives "W0.5 U": the wait belongs to the move it precedes, and L is held back. Playing L
    /// first leaves the line, so nothing is hinted.
    /// </summary>
    [Theory]
    [InlineData("U", new string[0], "U")]
    [InlineData("R W0.5 U L", new[] { "R" }, "W0.5 U")]
    [InlineData("R W0.5 U L", new[] { "R", "U" }, "L")]
    [InlineData("R W0.5 U L", new[] { "L" }, "")]
    [InlineData("R U", new[] { "R", "U" }, "")]
    public async Task The_hint_follows_the_winning_line_while_the_play_keeps_to_it(string line, string[] played, string hint)
    {
        var (s, d) = Open(new Fixed(Verdict.Solved(line)), "G....", ".....", "B....", "P....");
        using var _ = s;
        await s.Verdicts.Pending.WaitAsync(TimeSpan.FromSeconds(10));
        s.Play();
        foreach (var m in played)
        {
            s.Swipe(m switch { "U" => Up, "D" => new Vec3(0, 0, -1), "L" => new Vec3(-1, 0, 0), _ => new Vec3(1, 0, 0) });
            // The turn must end before the next swipe. RunUntil does not update the session, so
            // two full frames follow to let it catch up.
            Assert.True(d.RunUntil(() => !s.Game!.IsInTurn, 600));
            Frames(s, d, 2);
        }
        Assert.Equal(hint, s.Hint);
    }

    [Fact]
    public void A_restart_in_test_play_reloads_the_edited_board_and_escape_goes_back_to_editing()
    {
        var (s, d) = Open(new Fixed(Verdict.None), "G..", "...", "B..", "P..");
        using var _ = s;
        // An edit that was never saved: the restart must play it, not the file the board came from.
        s.Editor.Paint("wall", new GridPosition(2, 2));
        Frames(s, d, 1);
        s.Play();
        s.Swipe(new Vec3(1, 0, 0));
        Frames(s, d, 60);
        var player = s.Grid!.GameEntities.Single(e => e is Game.Entity.PlayerController);
        // One swipe slides the player along the empty bottom row, from X 0 to the last cell, X 2.
        Assert.Equal(new GridPosition(2, 0), player.Position);
        var builds = s.SceneBuilds;
        s.Restart();
        Frames(s, d, 3);
        Assert.Equal(builds + 1, s.SceneBuilds);
        Assert.Equal(EditorMode.Playing, s.Mode);
        Assert.Equal(0, s.Swipes);
        Assert.Equal(new GridPosition(0, 0), s.Grid!.GameEntities.Single(e => e is Game.Entity.PlayerController).Position);
        // Goal, ball, player and the painted wall; three would mean the restart had lost the
        // unsaved edit.
        Assert.Equal(4, s.Grid.GameEntities.Count);
        s.StopPlaying();
        Assert.Equal(EditorMode.Editing, s.Mode);
        Assert.True(s.Game!.IsPaused);
    }

    [Fact]
    public void Losing_in_test_play_shows_the_loss_and_returns_to_editing()
    {
        // The player starts at (0, 0) with X at (0, 2) in the same column, so one swipe up loses.
        var (s, d) = Open(new Fixed(Verdict.NoWin), "XG", ".B", "P.");
        using var _ = s;
        s.Play();
        s.Swipe(Up);
        // Update is called inside the condition because the session, not the world, holds
        // PlayResult and Mode. The second wait needs no StopPlaying: the session goes back by
        // itself.
        Assert.True(d.RunUntil(() => { s.Update(); return s.PlayResult == global::Game.StageOutcome.Lost; }, 600));
        Assert.True(d.RunUntil(() => { s.Update(); return s.Mode == EditorMode.Editing; }, 600));
    }
}

public class EditorPaletteTests
{
    [Fact]
    public void The_palette_is_the_catalogue_without_the_classes_kept_out_of_the_field_editor()
    {
        var catalogue = Game.Settings.GameEntities.Load(Board.Content);
        var names = EditorPalette.Entries(catalogue).Select(t => t.Name).ToList();
        // Compares the sequences, so the palette must keep the catalogue's order as well as its
        // names.
        Assert.Equal(catalogue.Entities.Select(e => e.Template.Name).Where(n => n != "infield_obstacle"), names);
        Assert.Contains("goalkeeper", names);
        Assert.True(EditorPalette.HasRoute(catalogue, "goalkeeper"));
        Assert.False(EditorPalette.HasRoute(catalogue, "player"));
    }

    [Theory]
    [InlineData(5, 7)]
    [InlineData(12, 12)]
    public void A_pixel_and_the_cell_it_shows_agree_both_ways(int width, int height)
    {
        var world = new World();
        var scene = world.AddScene("s", 0);
        // Centred on the board's width, 11 up and 3 before the near edge, looking about 50 degrees
        // down (1.2 down for 1 forward).
        var obj = new SceneObject(world, "cam", scene) { Position = new Vec3(width / 2f, 11, -3), Forward = Vec3.Normalize(new Vec3(0, -1.2f, 1)) };
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 40;
        var screen = new Vec2i(540, 960);
        for (var x = 0; x < width; x++)
        for (var y = 0; y < height; y++)
        {
            var cell = new GridPosition(x, y);
            var pixel = ScreenRay.ScreenOf(camera, screen, ScreenRay.CentreOf(cell))!.Value;
            Assert.Equal(cell, ScreenRay.CellAt(camera, screen, pixel));
        }
        // Far cells show higher on the screen than near ones.
        Assert.True(ScreenRay.ScreenOf(camera, screen, ScreenRay.CentreOf(new GridPosition(0, height - 1)))!.Value.Y <
                    ScreenRay.ScreenOf(camera, screen, ScreenRay.CentreOf(new GridPosition(0, 0)))!.Value.Y);
    }
}
