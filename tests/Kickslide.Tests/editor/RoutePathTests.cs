using Game.Entity;
using Game.Grid;
using Game.Settings;
using Kickslide.Editor;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Editor;

/// <summary>
/// Routes clicked in the editor, then played through the real turn loop: the cells the editor
/// draws are the cells the keeper walks, in the same order, and the ghost keeps the keeper's pace.
/// </summary>
public class RoutePathTests
{
    private static readonly GameEntities Catalogue = GameEntities.Load(Board.Content);

    // The keeper on (0,5); the player, ball and goal stand out of its way so nothing ends the stage.
    private static readonly string[] Rows =
    {
        "....G.",
        "K.....",
        "......",
        "......",
        "......",
        ".....B",
        ".....P",
    };

    private static readonly GridPosition Keeper = new(0, 5);

    private static BoardEditor Clicked(string clicks)
    {
        var editor = new BoardEditor(BoardText.Parse(Rows));
        foreach (var click in clicks.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (click == "stop") Assert.True(editor.AddStop(Keeper));
            else if (click == "done") editor.CloseRoute(Keeper);
            else
            {
                var xy = click.Split(',').Select(int.Parse).ToArray();
                Assert.True(editor.AddWaypoint(Keeper, new GridPosition(xy[0], xy[1])), $"click {click} was refused");
            }
        }
        return editor;
    }

    /// <summary>The board with the given cells marked '*' (the keeper's own cell stays 'K').</summary>
    private static string Picture(IEnumerable<GridPosition> cells)
    {
        var rows = Rows.Select(r => r.Replace('G', '.').Replace('B', '.').Replace('P', '.').ToCharArray()).ToArray();
        foreach (var c in cells)
            if (rows[Rows.Length - 1 - c.Y][c.X] == '.') rows[Rows.Length - 1 - c.Y][c.X] = '*';
        return string.Join("\n", rows.Select(r => new string(r)));
    }

    public static TheoryData<string, string, string[]> Routes => new()
    {
        {
            // An L clicked as its two ends; Done closes the round along the grid as well.
            "0,5 3,2 done", "0,5 3,5 3,2 0,2", new[]
            {
                "......",
                "K***..",
                "*..*..",
                "*..*..",
                "****..",
                "......",
                "......",
            }
        },
        {
            // The same L walked there and back: the last click is in line with the start, so nothing closes it.
            "0,5 3,2 3,5 done", "0,5 3,5 3,2 3,5", new[]
            {
                "......",
                "K***..",
                "...*..",
                "...*..",
                "...*..",
                "......",
                "......",
            }
        },
        {
            // A loop with a corner at every click, closed by clicking the start again.
            "0,5 2,3 4,1 0,5", "0,5 2,5 2,3 4,3 4,1 0,1", new[]
            {
                "......",
                "K**...",
                "*.*...",
                "*.***.",
                "*...*.",
                "*****.",
                "......",
            }
        },
        {
            // A stop: the keeper walks to the point before it and stands there for good.
            "0,5 3,2 stop", "0,5 3,5 3,2 stop", new[]
            {
                "......",
                "K***..",
                "...*..",
                "...*..",
                "...*..",
                "......",
                "......",
            }
        },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_drawn_route_is_the_route_the_keeper_walks_in_the_turn_loop(string clicks, string stored, string[] drawn)
    {
        var editor = Clicked(clicks);
        var entity = editor.Board.FirstAt(Keeper)!;
        Assert.Equal(stored, string.Join(' ', entity.Route.Select(p => EditorEntity.IsStop(p) ? "stop" : $"{p.X},{p.Y}")));

        var path = RoutePath.Of(entity, RoutePath.SpeedOf(entity, Catalogue));
        Assert.DoesNotContain(path.Legs, l => l.Diagonal);
        Assert.Equal(string.Join("\n", drawn), Picture(RoutePath.CellsOf(path.Legs)));

        // The cells the editor would draw, in order: the launch, then two rounds.
        var expected = new List<GridPosition> { Keeper };
        expected.AddRange(RoutePath.CellsOf(path.Launch));
        for (var round = 0; round < 2; round++) expected.AddRange(RoutePath.CellsOf(path.Round));

        using var b = Board.FromSchema(BoardFormats.ToSchemaJson(editor.Board, Catalogue));
        var keeper = b.Single<GoalkeeperController>();
        var walked = new List<GridPosition> { keeper.Position };
        var seconds = (path.Launch.Sum(l => l.Cells) + 2 * path.Round.Sum(l => l.Cells)) / path.Speed;
        for (var frame = 0; frame < seconds * 60 + 30; frame++)
        {
            b.Driver.RunFrame();
            var at = keeper.Position;
            if (at != walked[^1]) walked.Add(at);
        }
        // The frames after two rounds may have begun a third.
        Assert.Equal(expected, walked.Take(expected.Count));
        Assert.True(walked.Count <= expected.Count + 2, $"walked on: {string.Join(" ", walked.Skip(expected.Count))}");
        Assert.Equal(global::Game.StageOutcome.Playing, b.Player.Outcome);
    }

    [Theory]
    [InlineData("0,5 3,2 done")]
    [InlineData("0,5 2,3 4,1 0,5")]
    public void The_ghost_walks_at_the_keepers_own_speed(string clicks)
    {
        var editor = Clicked(clicks);
        var entity = editor.Board.FirstAt(Keeper)!;
        var path = RoutePath.Of(entity, RoutePath.SpeedOf(entity, Catalogue));
        Assert.Equal(2f, path.Speed); // the goalkeeper template's speed

        using var b = Board.FromSchema(BoardFormats.ToSchemaJson(editor.Board, Catalogue));
        var keeper = b.Single<GoalkeeperController>();
        // The keeper sets off in the first frame and walks from the second: frame f is (f - 1)/60 s of walking.
        var worst = 0f;
        for (var frame = 1; frame <= path.RoundSeconds * 60 * 1.5f; frame++)
        {
            b.Driver.RunFrame();
            var ghost = path.GhostAt((frame - 1) / 60f);
            var p = keeper.GameObject.Position;
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(ghost.X - p.X), MathF.Abs(ghost.Y - p.Z)));
        }
        Assert.True(worst < 1e-3f, $"the ghost was {worst} cells off the keeper");
    }

    [Fact]
    public void The_preview_of_a_walk_that_ends_at_a_stop_starts_it_over_a_second_later()
    {
        var entity = Clicked("0,5 3,2 stop").Board.FirstAt(Keeper)!;
        var path = RoutePath.Of(entity, 2f); // six cells: three seconds
        Assert.Empty(path.Round);
        Assert.Equal(RoutePath.Centre(new GridPosition(3, 2)), path.GhostAt(10f)); // the game's keeper stands there for good
        Assert.Equal(RoutePath.Centre(new GridPosition(3, 2)), path.PreviewAt(3.5f));
        Assert.Equal(new System.Numerics.Vector2(1.5f, 5.5f), path.PreviewAt(4.5f)); // a cell into the second showing
    }

    [Fact]
    public void A_route_made_outside_the_editor_is_drawn_as_the_game_walks_it()
    {
        // Its first waypoint is not the keeper's cell: the keeper counts it as reached and cuts
        // across to the second, and its round runs from there through the closing leg.
        var keeper = new EditorEntity("goalkeeper", new GridPosition(0, 5), new GridPosition(1, 0))
        {
            Route = System.Collections.Immutable.ImmutableArray.Create(new GridPosition(3, 5), new GridPosition(3, 2)),
        };
        var path = RoutePath.Of(keeper, 2f);
        Assert.Equal(new[] { new RouteLeg(new(0, 5), new(3, 2), false, true) }, path.Launch);
        Assert.Equal(new[] { new RouteLeg(new(3, 2), new(3, 5), true, false), new RouteLeg(new(3, 5), new(3, 2), false, false) }, path.Round);
        Assert.Equal(3f, path.RoundSeconds);

        // An empty route and a lone waypoint on the keeper's cell never move it.
        Assert.Empty(RoutePath.Of(keeper with { Route = System.Collections.Immutable.ImmutableArray<GridPosition>.Empty }, 2f).Legs);
        Assert.Empty(RoutePath.Of(keeper with { Route = System.Collections.Immutable.ImmutableArray.Create(keeper.Cell) }, 2f).Legs);
        Assert.Equal(RoutePath.Centre(keeper.Cell), RoutePath.Of(keeper with { Route = System.Collections.Immutable.ImmutableArray<GridPosition>.Empty }, 2f).GhostAt(5f));
    }
}
