using System.Collections.Immutable;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Game.Boards;
using Game.Grid;
using Game.Settings;
using Game.Templates;
using Serialization;

namespace Kickslide.Editor;

/// <summary>
/// Boards to and from the files authors keep: grid templates (content/grids) and stage schemas.
/// A template names its entity templates directly; a schema names kinds, which the catalogue maps
/// to the first template of that class, as the stage loader does.
/// </summary>
public static class BoardFormats
{
    private static readonly JsonSerializerOptions SchemaWrite = new() { WriteIndented = true };

    private static readonly JsonSerializerOptions TemplateWrite = new(ContentStore.JsonOptions)
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>A grid template as the file content/grids keeps.</summary>
    public static string TemplateJson(GridTemplate template) => JsonSerializer.Serialize(template, TemplateWrite) + "\n";

    /// <summary>
    /// The board as the game's board reader sees it: written as a grid template and read back
    /// through the one reader every tool uses, so a board from the editor or a code is held to
    /// the same checks as a file. Null, with the reader's reason, when it fails them.
    /// </summary>
    public static BoardDescription? ToDescription(EditorBoard board, GameEntities catalogue, string source, out string error)
    {
        var read = BoardReader.Parse(TemplateJson(ToTemplate(board, source)), source, catalogue);
        error = read.Error ?? "";
        return read.Board;
    }

    /// <summary>A board the reader has checked, in the editor's form; kinds the catalogue cannot place are named in <paramref name="skipped"/>.</summary>
    public static EditorBoard FromDescription(BoardDescription description, GameEntities catalogue, ICollection<string>? skipped = null) =>
        description.Template is { } template ? FromTemplate(template) : FromSchema(description.Schema!, catalogue, skipped);

    public static EditorBoard FromTemplate(GridTemplate template) => new(template.GridSize, template.Entities.Select(e =>
    {
        var route = ImmutableArray<GridPosition>.Empty;
        if (e.Waypoints is not null && new WaypointSerializer().TryDeserialize(e.Waypoints, out var r) && r is GridPosition[] points)
            route = points.Select(p => EditorEntity.IsStop(p) ? GridPosition.Undefined : new GridPosition(p.X, p.Y)).ToImmutableArray();
        return new EditorEntity(e.Template, new GridPosition(e.Position.X, e.Position.Y), new GridPosition(e.Direction.X, e.Direction.Y))
        {
            Speed = e.Speed, TurnSpeed = e.TurnSpeed, Value = e.Value, Route = route,
        };
    }));

    /// <summary>The grid template of a board, without baked geometry (the bake adds it).</summary>
    public static GridTemplate ToTemplate(EditorBoard board, string name = "") => new()
    {
        Name = name,
        GridSize = board.Size,
        Entities = board.Entities.Select(e => new GridTemplateEntity
        {
            Template = e.Template,
            Position = e.Cell,
            Direction = e.Facing,
            Speed = e.Speed,
            TurnSpeed = e.TurnSpeed,
            Value = e.Value,
            Waypoints = e.Route.IsEmpty ? null : new WaypointSerializer().Serialize(e.Route),
        }).ToList(),
    };

    /// <summary>A board from a stage schema; kinds the catalogue has no template for are left out and named in <paramref name="skipped"/>.</summary>
    public static EditorBoard FromSchema(SerializationContainer schema, GameEntities catalogue, ICollection<string>? skipped = null)
    {
        var entities = new List<EditorEntity>();
        foreach (var e in schema.Entities)
        {
            var template = SchemaDeclaration.ClassOf(e.Type) is { } cls
                ? catalogue.Entities.FirstOrDefault(x => x.Template.ControllerType is { } t && t.IsAssignableTo(cls))?.Template.Name
                : null;
            if (template is null)
            {
                skipped?.Add(e.Type);
                continue;
            }
            var entity = new EditorEntity(template, new GridPosition(e.Position.X, e.Position.Y), new GridPosition(e.Direction.X, e.Direction.Y));
            foreach (var c in e.Characteristics)
            foreach (var a in c.Attributes)
            {
                switch (c.Name, a.Name)
                {
                    case ("Kinetic", "Speed") when NumberText.TryReadFloat(a.Value, out var s):
                        entity = entity with { Speed = s };
                        break;
                    case ("Kinetic", "TurnSpeed") when NumberText.TryReadFloat(a.Value, out var ts):
                        entity = entity with { TurnSpeed = ts };
                        break;
                    case ("Collectable", "Value") when NumberText.TryReadFloat(a.Value, out var v):
                        entity = entity with { Value = v };
                        break;
                    case ("WayPoints", "Waypoint") when new WaypointSerializer().TryDeserialize(a.Value, out var r) && r is GridPosition[] points:
                        entity = entity with { Route = points.Select(p => EditorEntity.IsStop(p) ? GridPosition.Undefined : new GridPosition(p.X, p.Y)).ToImmutableArray() };
                        break;
                }
            }
            entities.Add(entity);
        }
        return new EditorBoard(schema.GridDimensions, entities);
    }

    /// <summary>
    /// The stage schema of a board: the tools that play schemas (sim, play-stage) take it as it is.
    /// Templates whose class has no type string (in-field obstacles) cannot be written and are left
    /// out, as the stage saver leaves them out.
    /// </summary>
    public static SerializationContainer ToSchema(EditorBoard board, GameEntities catalogue)
    {
        var container = new SerializationContainer { GridDimensions = board.Size };
        foreach (var e in board.Entities)
        {
            var cls = catalogue.Entities.FirstOrDefault(x => x.Template.Name == e.Template)?.Template.ControllerType;
            if (cls is null || SchemaDeclaration.TypeOf(cls) is not { } type) continue;
            var entity = new SerializationContainer.Entity { Type = type, Position = e.Cell, Direction = e.Facing };
            var kinetic = new List<SerializationContainer.Entity.Characteristic.Attribute>();
            if (e.Speed is { } s) kinetic.Add(Attribute("Speed", NumberText.Write(s)));
            if (e.TurnSpeed is { } ts) kinetic.Add(Attribute("TurnSpeed", NumberText.Write(ts)));
            if (kinetic.Count > 0) entity.Characteristics.Add(new() { Name = "Kinetic", Attributes = kinetic });
            if (!e.Route.IsEmpty)
                entity.Characteristics.Add(new() { Name = "WayPoints", Attributes = { Attribute("Waypoint", new WaypointSerializer().Serialize(e.Route)) } });
            if (e.Value is { } v) entity.Characteristics.Add(new() { Name = "Collectable", Attributes = { Attribute("Value", NumberText.Write(v)) } });
            container.Entities.Add(entity);
        }
        return container;
    }

    public static string ToSchemaJson(EditorBoard board, GameEntities catalogue) => JsonSerializer.Serialize(ToSchema(board, catalogue), SchemaWrite);

    private static SerializationContainer.Entity.Characteristic.Attribute Attribute(string name, string value) => new() { Name = name, Value = value };
}
