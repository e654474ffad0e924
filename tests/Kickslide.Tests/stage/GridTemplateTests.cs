/*
 * Builds a grid from an in-memory GridTemplate through a stage player's scene and entity registry,
 * then reads the resulting controllers back from the live GameGrid. The template mixes a plain
 * entry, one with overrides and one whose name is unknown, so a single run covers list order,
 * overrides and the handling of a bad entry.
 */
using Engine;
using Game.Entity;
using Game.Grid;
using Game.Settings;
using Game.Templates;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Stage;

public sealed class GridTemplateTests
{
    [Fact]
    public void A_template_builds_an_active_grid_with_its_entities_listed_in_order_and_overrides_applied()
    {
        using var player = Kickslide.App.StagePlayer.Create(Board.Content);
        var template = new GridTemplate
        {
            Name = "t",
            GridSize = new GridSize(5, 3),
            Entities =
            {
                new GridTemplateEntity { Template = "player", Position = new GridPosition(1, 1) },
                new GridTemplateEntity { Template = "goalkeeper", Position = new GridPosition(3, 1), Speed = 4, Waypoints = "3,1,0;3,2,0" },
                new GridTemplateEntity { Template = "no_such_template", Position = new GridPosition(0, 0) },
            },
        };
        // Capture has to start before Instantiate, because the unknown template name shows up only
        // as a log message written during that call.
        using var log = Log.Capture();
        var root = template.Instantiate(player.Scene, player.App.Resolve<GameEntities>());
        var grid = root.GetComponent<GameGrid>()!;
        // Three entries give two controllers: the unknown one is dropped without stopping the
        // build, and the goalkeeper keeps index 1, which the cast below relies on.
        Assert.Equal(new[] { typeof(PlayerController), typeof(GoalkeeperController) }, grid.GameEntities.Select(e => e.GetType()));
        Assert.All(grid.GameEntities, e => Assert.True(((BaseGameEntityController)e).GameObject.ActiveInHierarchy));
        var keeper = (GoalkeeperController)grid.GameEntities[1];
        Assert.Equal(4f, keeper.Speed);
        Assert.Equal(new[] { new GridPosition(3, 1), new GridPosition(3, 2) }, keeper.Waypoints);
        Assert.Equal(new GridPosition(3, 1), keeper.StaticPosition);
        Assert.Contains(log.Messages, m => m.Contains("no_such_template"));
    }
}
