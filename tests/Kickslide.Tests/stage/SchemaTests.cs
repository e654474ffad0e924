/*
 * Checks the stored text form of stage data in both directions: single values, whole JSON schemas
 * loaded onto a board, and a board serialized back to text. The value tests call one serializer
 * directly, while the board tests go through Board.FromSchema or StagePlayer.Load and then inspect
 * the grid and its controllers. Much unreadable input shows up in the log instead of as an
 * exception, so those tests open Log.Capture before the call they check.
 */
using System.Globalization;
using Engine;
using Game.Entity;
using Game.Grid;
using Kickslide.Tests.Fixtures;
using Serialization;

namespace Kickslide.Tests.Stage;

public sealed class SchemaTests
{
    /// <summary>
    /// At least three comma-separated parts are needed, so "2,3" and the empty text are refused. A
    /// part that is no number counts as 0 instead of failing the whole, spaces round a part are
    /// ignored, and so is a fourth part: " 4 , -1 ,2,9" reads as 4, -1 and 2.
    /// </summary>
    [Theory]
    [InlineData("2,3,0", true, 2, 3, 0f)]
    [InlineData("1,2,0.5", true, 1, 2, 0.5f)]
    [InlineData("a,b,c", true, 0, 0, 0f)]
    [InlineData(" 4 , -1 ,2,9", true, 4, -1, 2f)]
    [InlineData("2,3", false, 0, 0, 0f)]
    [InlineData("", false, 0, 0, 0f)]
    public void Positions_read_by_parts(string text, bool ok, int x, int y, float e)
    {
        var s = new GridPositionSerializer();
        Assert.Equal(ok, s.TryDeserialize(text, out var v));
        // A refused text ends the check here, so the zeros in the two failing rows are compared
        // with nothing.
        if (!ok) return;
        var p = (GridPosition)v!;
        Assert.Equal((x, y, e), (p.X, p.Y, p.Elevation));
    }

    [Fact]
    public void Positions_and_routes_are_written_as_the_schema_texts()
    {
        Assert.Equal("2,3,0", new GridPositionSerializer().Serialize(new GridPosition(2, 3)));
        Assert.Equal("1,0,0", new GridPositionSerializer().Serialize(new GridPosition(1, 0)));
        // Undefined is the entry written as "stop". Repeated ones at the end are not merged: four
        // entries in, four items out.
        var route = new[] { new GridPosition(1, 2), new GridPosition(3, 2), GridPosition.Undefined, GridPosition.Undefined };
        Assert.Equal("1,2,0;3,2,0;stop;stop", new WaypointSerializer().Serialize(route));
        // This does not work in reverse: Routes_read_item_by_item expects the empty text to be
        // refused, not read as an empty route.
        Assert.Equal("", new WaypointSerializer().Serialize(Array.Empty<GridPosition>()));
    }

    /// <summary>
    /// A count of -1 means the text must be refused. One bad item fails the whole route: "1,2,0;"
    /// has an empty item after its semicolon, and "1,2,0;3,2" ends in an item with only two parts.
    /// </summary>
    [Theory]
    [InlineData("1,2,0;3,2,0;stop", 3)]
    [InlineData("1,2,0.5", 1)]
    [InlineData("", -1)]
    [InlineData("1,2,0;", -1)]
    [InlineData("1,2,0;3,2", -1)]
    public void Routes_read_item_by_item(string text, int count)
    {
        var ok = new WaypointSerializer().TryDeserialize(text, out var v);
        Assert.Equal(count >= 0, ok);
        if (!ok) return;
        var route = (GridPosition[])v!;
        Assert.Equal(count, route.Length);
        Assert.Equal(0f, route[0].Elevation); // a route's elevation is a whole number: 0.5 reads as 0
        if (count == 3) Assert.True(route[2] == GridPosition.Undefined);
    }

    [Fact]
    public void Unreadable_floats_and_bools_are_logged_and_read_as_zero_or_false()
    {
        using var log = Log.Capture();
        // Success is reported even for "abc", so the caller gets an ordinary 0 and only the log
        // tells it from a stored zero. Positions with too few parts, in contrast, return false.
        Assert.True(new FloatSerializer().TryDeserialize("abc", out var f));
        Assert.Equal(0f, f);
        Assert.True(new BoolSerializer().TryDeserialize(" tRUe ", out var b1));
        Assert.Equal(true, b1);
        new BoolSerializer().TryDeserialize("yes", out var b2);
        Assert.Equal(false, b2);
        Assert.Contains("Cannot parse float value abc", log.Messages);
        Assert.Contains("Cannot parse bool value yes", log.Messages);
    }

    [Fact]
    public void Number_texts_mean_the_same_under_every_locale()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German number format uses a decimal comma and takes the dot as a group separator.
            // Code that followed the current culture would write "1,5" and read "1.5" as 15, so
            // both directions would show it.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1.5", new FloatSerializer().Serialize(1.5f));
            new FloatSerializer().TryDeserialize("1.5", out var v);
            Assert.Equal(1.5f, v);
        }
        finally
        {
            // Restored even when an assertion throws, so that later code on this thread does not
            // run under the German culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Loading_skips_unknown_types_keeps_two_entities_on_one_cell_and_applies_characteristics()
    {
        var json = """
        {"GridDimensions":{"Width":6,"Height":4},"Entities":[
          {"Type":"Other","Position":{"X":0,"Y":0}},
          {"Type":"Banana","Position":{"X":0,"Y":0}},
          {"Type":"Wall","Position":{"X":1,"Y":1}},
          {"Type":"Obstacle","Position":{"X":1,"Y":1}},
          {"Type":"MovingEnemy","Position":{"X":2,"Y":1},"Direction":{"X":1,"Y":0},
           "Characteristics":[{"Name":"Kinetic","Attributes":[{"Name":"Speed","Value":"3.5"},{"Name":"TurnSpeed","Value":"7"}]},
                              {"Name":"WayPoints","Attributes":[{"Name":"Waypoint","Value":"2,1,0;2,3,0;stop"}]}]},
          {"Type":"Enemy","Position":{"X":4,"Y":2},"Characteristics":[{"Name":"Pusher","Attributes":[{"Name":"Direction","Value":"-1,0,0"}]}]}
        ]}
        """;
        using var b = Board.FromSchema(json);
        Assert.Equal(new GridSize(6, 4), b.Grid.GridSize);
        // Six entities are listed; "Other" and "Banana" are dropped without stopping the load,
        // which leaves four.
        Assert.Equal(4, b.Grid.GameEntities.Count);
        // Wall and Obstacle both load as ObstacleController, and sharing cell 1,1 costs neither
        // its place.
        Assert.Equal(2, b.All<ObstacleController>().Count());
        var keeper = b.Single<GoalkeeperController>();
        Assert.Equal(3.5f, keeper.Speed);
        Assert.Equal(7f, keeper.TurnSpeed);
        // The whole route sits in a single attribute value, and its "stop" item arrives as
        // Undefined.
        Assert.Equal(new[] { new GridPosition(2, 1), new GridPosition(2, 3), GridPosition.Undefined }, keeper.Waypoints);
        Assert.Equal(new GridPosition(-1, 0), b.Single<EnemyController>().Direction);
    }

    /// <summary>
    /// The route "2,1" is refused by its serializer because its only item has two parts. The
    /// property is then not assigned at all, unlike an unreadable float, which is read as 0.
    /// </summary>
    [Fact]
    public void A_value_that_fails_as_a_whole_is_logged_with_the_property_and_the_template_value_stays()
    {
        var json = """
        {"GridDimensions":{"Width":4,"Height":1},"Entities":[
          {"Type":"MovingEnemy","Position":{"X":1,"Y":0},"Characteristics":[{"Name":"WayPoints","Attributes":[{"Name":"Waypoint","Value":"2,1"}]}]},
          {"Type":"Score","Position":{"X":3,"Y":0},"Characteristics":[{"Name":"Collectable","Attributes":[{"Name":"Value","Value":"5"}]}]}
        ]}
        """;
        using var log = Log.Capture();
        using var b = Board.FromSchema(json);
        Assert.Empty(b.Single<GoalkeeperController>().Waypoints);
        // The message names the controller's property, Waypoints, not the attribute name Waypoint
        // used in the JSON.
        Assert.Contains(log.Messages, m => m.StartsWith("Cannot deserialize property Waypoints with value 2,1 of entity GoalkeeperController", StringComparison.Ordinal));
        // The coin's worth is read-only to play but set by the loader, so a stored value is kept.
        Assert.DoesNotContain(log.Messages, m => m.Contains("property Value", StringComparison.Ordinal));
        Assert.Equal(5f, b.Single<CoinController>().Value);
    }

    /// <summary>
    /// A grid size or cell coordinate of the wrong kind makes the whole document unreadable,
    /// whereas a bad characteristic value costs only its own property.
    /// </summary>
    [Theory]
    [InlineData("{\"GridDimensions\":{\"Width\":\"wide\"}}")]
    [InlineData("not json")]
    [InlineData("{\"Entities\":[{\"Position\":{\"X\":1.5}}]}")]
    public void Unreadable_json_is_logged_and_builds_nothing(string json)
    {
        using var log = Log.Capture();
        using var player = Kickslide.App.StagePlayer.Create(Board.Content);
        Assert.Null(player.Load(json));
        // Exactly one such line may appear, and it has to end with the complete input text.
        var line = Assert.Single(log.Messages, m => m.StartsWith("Failed to deserialize json. Error ", StringComparison.Ordinal));
        Assert.EndsWith(" object: " + json, line);
    }

    [Fact]
    public void A_schema_without_entities_reads_as_an_empty_grid()
    {
        using var b = Board.FromSchema("{\"GridDimensions\":{\"Width\":3,\"Height\":2}}");
        Assert.Empty(b.Grid.GameEntities);
        Assert.Equal(new GridSize(3, 2), b.Grid.GridSize);
    }

    [Fact]
    public void Saving_and_loading_reproduces_types_cells_directions_speeds_and_routes()
    {
        // Board.Schema calls the function with each cell's character to get extra characteristics,
        // or null for none. The keeper's route begins on its own cell: K is in column 3 of the
        // middle row, cell 3,2.
        var json = Board.Schema(new[]
        {
            "#######",
            "#P.B.G#",
            "#..K.<#",
            "#X.C..#",
            "#######",
        }, (c, x, y) => c switch
        {
            'K' => Board.Route("3,2,0;5,2,0;stop"),
            'B' => "{\"Name\":\"Kinetic\",\"Attributes\":[{\"Name\":\"Speed\",\"Value\":\"9.25\"},{\"Name\":\"TurnSpeed\",\"Value\":\"4\"}]}",
            'C' => "{\"Name\":\"Collectable\",\"Attributes\":[{\"Name\":\"Value\",\"Value\":\"7.5\"}]}",
            _ => null,
        });
        using var first = Board.FromSchema(json);
        var saved = new GridSerializer().Serialize(first.Grid);
        Assert.Contains("\n", saved); // indented
        using var second = Board.FromSchema(saved);
        Assert.Equal(first.Render(), second.Render());
        var again = new GridSerializer().Serialize(second.Grid);
        // Equal texts show that a second round trip adds no change. A value lost in the first save
        // would be missing from both, which is why the speed, worth and route are also checked one
        // by one below.
        Assert.Equal(saved, again);
        Assert.Equal(9.25f, second.Single<BallController>().Speed);
        Assert.Equal(7.5f, second.Single<CoinController>().Value);
        Assert.Equal(first.Single<GoalkeeperController>().Waypoints, second.Single<GoalkeeperController>().Waypoints);
    }

    [Fact]
    public void An_infield_obstacle_is_never_written()
    {
        using var b = Board.Load("P..");
        var factory = b.Player.Scene.Resolve<global::Engine.Container.IFactory<Type, Game.Enity.IGameEntityController?>>();
        // Made through the scene's factory because the class has no type tag that a schema could
        // name.
        var infield = factory.Create(typeof(InfieldObstacleController));
        Assert.IsType<InfieldObstacleController>(infield);
        b.Grid.AddController(infield, new GridPosition(2, 0), new GridPosition(0, 1));
        var saved = new GridSerializer().ToContainer(b.Grid);
        // The obstacle has to be left out altogether; an entry with a null type would also fail
        // this comparison.
        Assert.Equal(new[] { "Player" }, saved.Entities.Select(e => e.Type));
    }

    [Fact]
    public void The_type_tag_belongs_to_the_class_itself()
    {
        Assert.Equal("Wall", SchemaDeclaration.TypeOf(typeof(ObstacleController)));
        Assert.Null(SchemaDeclaration.TypeOf(typeof(InfieldObstacleController)));
        // Sorted by name so that the check does not depend on the order in which the
        // characteristics are returned.
        var names = SchemaDeclaration.CharacteristicsOf(typeof(BallController)).Select(c => c.Name).Order();
        Assert.Equal(new[] { "Bouncer", "Collector", "Kinetic", "Movable", "Pusher", "Solid", "Target" }, names);
        var keeper = SchemaDeclaration.CharacteristicsOf(typeof(GoalkeeperController)).Select(c => c.Name).Order();
        Assert.Equal(new[] { "Catcher", "Dynamic", "Kinetic", "Movable", "Solid", "WayPoints" }, keeper);
    }
}
