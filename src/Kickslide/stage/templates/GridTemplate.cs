using System.Text.Json.Serialization;
using Engine;
using Engine.Container;
using Game.Enity;
using Game.Entity;
using Game.Boards;
using Game.Grid;
using Game.Settings;
using MeshHelpers;
using MeshHelpers.Perimeter;
using Serialization;

namespace Game.Templates;

/// <summary>
/// A grid template as authored in content/grids: the board size and its entities, each made from a
/// named entity template with optional overrides. Instantiating it gives a "GameGrid" scene object
/// with the entities as children, the way a stage of the campaign is built.
/// </summary>
public sealed class GridTemplate
{
    public const string Folder = "grids";

    [JsonIgnore]
    public string Name { get; set; } = "";

    public GridSize GridSize { get; set; } = new(1, 1);

    public List<GridTemplateEntity> Entities { get; set; } = new();

    /// <summary>Baked turf rectangles (the bake verb writes them); null until baked.</summary>
    public FieldQuad[]? FieldQuads { get; set; }

    /// <summary>Baked straight pieces of the outline; null until baked.</summary>
    public PerimeterQuad[]? PerimeterQuads { get; set; }

    /// <summary>Baked outer corners of the outline; null until baked.</summary>
    public CornerData[]? Corners { get; set; }

    /// <summary>The perimeter settings the lists were baked with.</summary>
    public PerimeterMeshSettingsData? PerimeterSettings { get; set; }

    /// <summary>
    /// The template through the board reader: a missing, damaged or oversized one is logged and
    /// gives null, before anything of its size is built. With a <paramref name="catalogue"/>, an
    /// entity naming a template the catalogue lacks refuses the whole board.
    /// </summary>
    public static GridTemplate? Load(ContentStore content, string name, GameEntities? catalogue = null)
    {
        var read = BoardReader.ReadTemplate(content, name, catalogue);
        if (read.Board?.Template is { } t) return t;
        Log.Error($"Grid template refused: {read.Error}");
        return null;
    }

    /// <summary>
    /// Builds the grid object (entities as children, in list order), injects it and activates it.
    /// Entities whose template is not in the catalogue are logged and left out.
    /// </summary>
    public SceneObject Instantiate(GameContext context, GameEntities catalogue)
    {
        var world = context.World;
        var root = new SceneObject(world, "GameGrid", context.Scene);
        root.SetActive(false);
        var grid = root.AddComponent<GameGrid>();
        grid.GridSize = GridSize;
        var snapper = new GameGridSnapper();
        foreach (var e in Entities)
        {
            var template = catalogue.Entities.FirstOrDefault(x => x.Template.Name == e.Template)?.Template;
            if (template is null)
            {
                Log.Error($"Grid template \"{Name}\": no entity template \"{e.Template}\" in the catalogue.");
                continue;
            }
            var obj = template.Instantiate(world, context.Scene);
            obj.Position = snapper.GetWorldPosition(new GridPosition(e.Position.X, e.Position.Y, 0));
            obj.Forward = snapper.GetWorldDirection(e.Direction);
            obj.SetParent(root, worldPositionStays: true);
            e.ApplyTo(obj.GetComponent<IGameEntityController>());
            obj.SetActive(true); // wakes with the grid, once the grid itself is activated
        }
        AttachMeshes(world, context, root);
        context.Inject(root);
        root.SetActive(true);
        return root;
    }

    // The meshes are rebuilt from the stored lists (play never traces) at once: a stage built in
    // the middle of a frame (a restart, a countdown running out) is drawn with its turf and lines
    // in that very frame, not a frame later when the grid starts.
    private void AttachMeshes(World world, GameContext context, SceneObject root)
    {
        var field = new SceneObject(world, BuildFieldMeshCommand.ObjectName, context.Scene);
        field.SetParent(root, worldPositionStays: false);
        var turf = field.AddComponent<FieldMeshBuilder>();
        turf.Init(FieldQuads);
        if (FieldQuads is { Length: > 0 }) turf.Build();

        var perimeter = new SceneObject(world, BuildPerimeterMeshCommand.ObjectName, context.Scene);
        perimeter.SetParent(root, worldPositionStays: false);
        var builder = perimeter.AddComponent<PerimeterMeshBuilder>();
        builder.Init(PerimeterSettings, null);
        builder.Init(PerimeterQuads);
        builder.Init(Corners);
        builder.Build();
    }
}
