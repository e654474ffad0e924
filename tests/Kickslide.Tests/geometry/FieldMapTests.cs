/*
 * Covers the two steps that turn a board into the area to be meshed. GridEntityFilter first marks
 * the cells held by blocking entities, true meaning blocked. BuilderUtils.GetPlayableClosedArea
 * then floods from the player's cell and returns a map where true means closed. Both maps are
 * indexed [x, y] with y growing upwards, while the boards are drawn top row first.
 */
using Engine;
using Game.Entity;
using Game.Grid;
using MeshHelpers;

namespace Kickslide.Tests.Geometry;

public class FieldMapTests
{
    [Fact]
    public void The_exact_form_leaves_out_subclasses_the_kind_of_form_counts_them_unless_told_to_ignore_in_field_ones()
    {
        var board = Boards.Grid("#IG.P");

        var exact = GridEntityFilter.GetFieldEntitiesSchema(board.Grid, typeof(ObstacleController));
        // The two type arguments name the kinds that block. The in-field obstacle at x = 1 counts
        // as a kind of ObstacleController, so it is marked here, missed by the exact form above
        // and dropped again by the ignoring form below.
        var kindOf = GridEntityFilter.GetFieldEntitiesSchema<GoalController, ObstacleController>(board.Grid, ignoreInfieldEntities: false);
        var ignoring = GridEntityFilter.GetFieldEntitiesSchema<GoalController, ObstacleController>(board.Grid, ignoreInfieldEntities: true);

        Assert.Equal(new[] { true, false, false, false, false }, Row(exact));
        Assert.Equal(new[] { true, true, true, false, false }, Row(kindOf));
        Assert.Equal(new[] { true, false, true, false, false }, Row(ignoring));
    }

    [Fact]
    public void The_tag_is_read_from_the_entity_class_itself()
    {
        var board = Boards.Grid("#I");

        // GameEntities keeps the order of adding, so index 0 is the plain obstacle and 1 the
        // in-field one. The check returns true for an entity without the tag, and a subclass of a
        // tagged class counts as untagged because the tag is not inherited.
        Assert.True(GridEntityFilter.CheckAttributes(board.Grid.GameEntities[0]));
        Assert.False(GridEntityFilter.CheckAttributes(board.Grid.GameEntities[1]));
        Assert.True(GridEntityFilter.CheckAttributes(new SubclassOfInfield()));
    }

    [Theory]
    [InlineData(true, false)]  // obstacle, then ball on the same cell: the ball decides, no blocker
    [InlineData(false, true)]  // ball, then obstacle
    public void When_two_entities_share_a_cell_the_later_one_decides(bool obstacleFirst, bool expected)
    {
        var board = Boards.Grid("P.");
        if (obstacleFirst) board.Add<ObstacleController>(1, 0);
        // Exactly one of the conditional adds around this line runs, so the ball is either the
        // second or the first entity on the cell.
        board.Add<BallController>(1, 0);
        if (!obstacleFirst) board.Add<ObstacleController>(1, 0);

        var map = GridEntityFilter.GetFieldEntitiesSchema(board.Grid, typeof(ObstacleController));

        Assert.Equal(expected, map[1, 0]);
    }

    [Fact]
    public void An_entity_off_the_grid_is_left_out_with_a_warning()
    {
        var board = Boards.Grid("P.");
        // Cell 5 lies beyond the 2-wide map, so writing it unchecked would run past the array. The
        // map must still come back complete for the entities that fit.
        board.Add<ObstacleController>(5, 0);
        using var log = Log.Capture();

        var map = GridEntityFilter.GetFieldEntitiesSchema(board.Grid, typeof(ObstacleController));

        Assert.Equal(new[] { false, false }, Row(map));
        Assert.Contains(log.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Warning && l.Message.Contains("outside the 2x1 grid"));
    }

    [Fact]
    public void The_playable_area_is_what_the_player_reaches_in_four_directions()
    {
        // The free cell at (0, 0) touches the reachable cell (1, 1) only by its corner, so it
        // would open if the flood also went diagonally.
        var board = Boards.Grid(
            "..#..",
            ".P#..",
            "#.#..",
            ".#...");
        var blockers = GridEntityFilter.GetFieldEntitiesSchema(board.Grid, typeof(ObstacleController));

        var area = BuilderUtils.GetPlayableClosedArea(blockers, board.Grid.GridSize, board.Grid.GameEntities);

        // The expected map is drawn four columns wide, hence the crop. The fifth column is sampled
        // by the assertion that follows.
        Assert.Equal(Boards.Map(
            "..##",
            "..##",
            "#.##",
            "####").Cast<bool>(), Crop(area, 4).Cast<bool>());
        Assert.True(area[4, 0] && area[0, 0], "cells walled off from the player stay closed, free or not");
    }

    [Fact]
    public void Without_a_player_nothing_is_playable()
    {
        var board = Boards.Grid("..", "#.");
        // The blocker map passed in is entirely open, so the closed result can come only from the
        // missing player and not from the obstacle drawn on the board.
        var area = BuilderUtils.GetPlayableClosedArea(new bool[2, 2], board.Grid.GridSize, board.Grid.GameEntities);

        Assert.All(area.Cast<bool>(), Assert.True);
    }

    [Fact]
    public void An_open_64_by_64_board_floods_completely()
    {
        // Re-offering the neighbours of cells taken twice makes the queue grow with the number of
        // shortest paths; this board would never finish that way.
        var rows = Enumerable.Repeat(new string('.', 64), 64).ToArray();
        rows[32] = new string('.', 32) + "P" + new string('.', 31);
        var board = Boards.Grid(rows);

        var area = BuilderUtils.GetPlayableClosedArea(new bool[64, 64], board.Grid.GridSize, board.Grid.GameEntities);

        Assert.All(area.Cast<bool>(), Assert.False);
    }

    /// <summary>
    /// Reads the row y = 0, which is the whole map for the one-row boards used here.
    /// </summary>
    private static bool[] Row(bool[,] map) => Enumerable.Range(0, map.GetLength(0)).Select(x => map[x, 0]).ToArray();

    private static bool[,] Crop(bool[,] map, int width)
    {
        var result = new bool[width, map.GetLength(1)];
        for (var x = 0; x < width; x++)
        for (var y = 0; y < map.GetLength(1); y++)
            result[x, y] = map[x, y];
        return result;
    }

    private sealed class SubclassOfInfield : InfieldObstacleController
    {
    }
}
