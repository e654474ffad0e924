/*
 * Turns authored entity data into scene objects in two stages. Load reads one template by name and
 * resolves its class and view names through EntityClasses, logging an error and returning null
 * when either is unknown. Instantiate then builds an inactive root with a model child and optional
 * effect children, and adds the sound, the controller and the view to the root itself. Authored
 * numbers are copied onto the controller at that point, so later changes to the template don't
 * reach objects already built.
 */
using System.Text.Json.Serialization;
using Engine;
using Engine.Audio;
using Game.Settings;
using Game.View;

namespace Game.Entity;

/// <summary>
/// An entity template as authored in content/entities: the controller class, its authored values
/// and its look. <see cref="Instantiate"/> builds the scene object (inactive, so that the caller can
/// inject it before it wakes).
/// </summary>
public sealed class EntityTemplate
{
    /// <summary>
    /// Set by Load from the content name, not read from the JSON; it also names the root object and
    /// appears in log messages.
    /// </summary>
    [JsonIgnore]
    public string Name { get; set; } = "";

    [JsonPropertyName("class")]
    public string Class { get; set; } = "";

    [JsonPropertyName("view")]
    public string? View { get; set; }

    [JsonPropertyName("speed")]
    public float Speed { get; set; } = 6f;

    [JsonPropertyName("turnSpeed")]
    public float TurnSpeed { get; set; } = 10f;

    /// <summary>
    /// Reaches only a CoinController; other controllers ignore it.
    /// </summary>
    [JsonPropertyName("value")]
    public float Value { get; set; } = 1f;

    [JsonPropertyName("look")]
    public string Look { get; set; } = "";

    /// <summary>Kit colour as "#RRGGBB".</summary>
    [JsonPropertyName("tint")]
    public string? Tint { get; set; }

    [JsonPropertyName("kickSound")]
    public string? KickSound { get; set; }

    [JsonPropertyName("trail")]
    public bool Trail { get; set; }

    [JsonPropertyName("celebration")]
    public bool Celebration { get; set; }

    [JsonIgnore]
    public Type? ControllerType => EntityClasses.Controller(Class);

    public static EntityTemplate? Load(ContentStore content, string name)
    {
        var t = content.Read<EntityTemplate>(GameEntities.Folder, name);
        if (t is null) return null;
        t.Name = name;
        // Returning null makes GameEntities.Load leave out this entry and carry on with the rest
        // of the catalogue.
        if (string.IsNullOrEmpty(t.Class) || t.ControllerType is null)
        {
            Log.Error($"Entity template \"{name}\" names an unknown class \"{t.Class}\".");
            return null;
        }
        if (t.View is not null && EntityClasses.View(t.View) is null)
        {
            Log.Error($"Entity template \"{name}\" names an unknown view \"{t.View}\".");
            return null;
        }
        // Only a warning: the template is still returned with its speed unchanged.
        if (t.Speed <= 0) Log.Warning($"Entity template \"{name}\": speed must be positive.");
        return t;
    }

    /// <summary>
    /// "#FF8000" gives 0xFF8000; a missing tint, a wrong length or non-hex digits give white.
    /// </summary>
    public uint TintValue =>
        Tint is { Length: 7 } s && s[0] == '#' && uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v)
            ? v
            : 0xFFFFFF;

    /// <summary>Builds the entity's object tree, inactive. Children first, so the components find them when they wake.</summary>
    public SceneObject Instantiate(World world, Scene? scene = null)
    {
        // Load already rejects an unresolved class, so this stops templates that were made without
        // it.
        var type = ControllerType ?? throw new InvalidOperationException($"Template {Name} has no controller class.");
        var root = new SceneObject(world, Name, scene);
        root.SetActive(false);

        var model = new SceneObject(world, "Model", scene);
        model.AddComponent(new ModelRenderer { Look = Look, Tint = TintValue });
        model.AddComponent<Animator>();
        model.SetParent(root, worldPositionStays: false);

        if (Trail)
        {
            var trail = new SceneObject(world, "Trail", scene);
            trail.AddComponent(new ParticleEffect { Kind = "trail", Looping = true });
            trail.SetParent(root, worldPositionStays: false);
        }
        if (Celebration)
        {
            var fx = new SceneObject(world, "Celebration", scene);
            fx.AddComponent(new ParticleEffect { Kind = "confetti", Duration = 2f });
            fx.SetParent(root, worldPositionStays: false);
        }
        if (KickSound is not null) root.AddComponent(new AudioSource { Clip = KickSound });

        var controller = root.AddComponent(type);
        // Speeds go to moving entities only; MovementComponent reads the speed back from the
        // controller at each Move, so it must be set before the first one.
        switch (controller)
        {
            case BaseKineticController k:
                k.Speed = Speed;
                k.TurnSpeed = TurnSpeed;
                break;
            case CoinController c:
                c._value = Value;
                break;
        }
        // For a loaded template the default applies only when no view was named, since Load
        // refuses unknown names.
        var viewType = (View is null ? null : EntityClasses.View(View)) ?? EntityClasses.DefaultView(type);
        root.AddComponent(viewType);
        return root;
    }
}
