using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Engine.Container;
using Game.Settings;

namespace Game.Templates;

/// <summary>
/// An arena template as authored in content/arenas: scenery props around a stage, each a look the
/// renderer knows (stand, palm, sea …) with a tint and a placement relative to the arena's centre,
/// which the stage builder puts on the centre of the grid.
/// </summary>
public sealed class ArenaTemplate
{
    public const string Folder = "arenas";

    [JsonIgnore]
    public string Name { get; set; } = "";

    public List<ArenaProp> Props { get; set; } = new();

    public static ArenaTemplate? Load(ContentStore content, string name)
    {
        var t = content.Read<ArenaTemplate>(Folder, name);
        if (t is null) return null;
        t.Name = name;
        t.Props ??= new List<ArenaProp>();
        t.Props.RemoveAll(p => p is null);
        return t;
    }

    /// <summary>An "Arena" object with one child per prop, in list order.</summary>
    public SceneObject Instantiate(GameContext context)
    {
        var root = new SceneObject(context.World, "Arena", context.Scene);
        foreach (var prop in Props)
        {
            var obj = new SceneObject(context.World, string.IsNullOrEmpty(prop.Name) ? prop.Look : prop.Name, context.Scene);
            obj.AddComponent(new ModelRenderer { Look = prop.Look, Tint = prop.TintValue });
            obj.LocalPosition = prop.Position;
            obj.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.UnitY, prop.Rotation * MathF.PI / 180f);
            obj.LocalScale = prop.Scale;
            obj.SetParent(root, worldPositionStays: false);
        }
        return root;
    }
}
