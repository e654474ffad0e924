/*
 * Builds interface elements as scene objects in the world and scene given at construction. Node is
 * the common first step: it creates the object, parents it and gives it a RectTransform. Shape
 * adds an image to an existing object, while Panel, Label, Icon and Button create their own node
 * and return the component added to it, so callers can adjust it further. Button combines the
 * others for its face and content.
 */
using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>Small helpers that build interface elements by code: nodes, panels, labels, icons and buttons.</summary>
public sealed class UiBuilder
{
    public UiBuilder(World world, Scene scene)
    {
        World = world;
        Scene = scene;
    }

    public World World { get; }
    public Scene Scene { get; }

    public SceneObject Node(SceneObject? parent, string name, Action<RectTransform>? place = null)
    {
        var o = new SceneObject(World, name, Scene);
        // Parenting comes before placement, so the place callback works on a transform that
        // already has its parent.
        if (parent is not null) o.SetParent(parent, worldPositionStays: false);
        var rt = o.AddComponent<RectTransform>();
        if (place is null) rt.Stretch();
        else place(rt);
        return o;
    }

    /// <summary>
    /// Raycasts are off unless asked for, so a decorative shape does not take presses meant for
    /// what lies behind it; Panel and Button turn them on.
    /// </summary>
    public Image Shape(SceneObject o, UiColor color, ImageShape shape = ImageShape.RoundedRectangle, float radius = 16, bool raycast = false)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    public Image Panel(SceneObject parent, string name, Action<RectTransform> place, UiColor color, float radius = 24, float shadow = 6)
    {
        var image = Shape(Node(parent, name, place), color, ImageShape.RoundedRectangle, radius, raycast: true);
        image.ShadowOffset = shadow;
        return image;
    }

    public Text Label(SceneObject parent, string name, string text, float size, UiColor color, Action<RectTransform>? place = null,
        bool bold = true, TextAlign align = TextAlign.Center, UiColor? outline = null)
    {
        var t = Node(parent, name, place).AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Align = align;
        // Without an outline colour the outline is set to clear.
        t.OutlineColor = outline ?? UiColor.Clear;
        return t;
    }

    public Icon Icon(SceneObject parent, string name, IconKind kind, UiColor color, Action<RectTransform>? place = null)
    {
        var icon = Node(parent, name, place).AddComponent<Icon>();
        icon.Kind = kind;
        icon.Color = color;
        return icon;
    }

    /// <summary>A raised pill or disc button: a darker base below the face reads as depth.</summary>
    public Button Button(SceneObject parent, string name, Action<RectTransform> place, UiColor face, UiColor edge,
        string? label = null, IconKind icon = IconKind.None, bool round = false, float fontSize = 34, UiColor? ink = null)
    {
        var o = Node(parent, name, place);
        // The radius is far larger than a usual button, which gives the rounded rectangle its pill
        // ends.
        var image = Shape(o, face, round ? ImageShape.Circle : ImageShape.RoundedRectangle, 999, raycast: true);
        image.ShadowOffset = 7;
        image.ShadowColor = edge;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        // Without an ink colour the content is white and the label gets the theme's outline; a
        // given ink is drawn without one.
        var color = ink ?? UiColor.White;
        // An icon alone fills the face inside a margin of 16, and with neither icon nor label the
        // face stays empty.
        if (label is null && icon != IconKind.None)
        {
            Icon(o, "Icon", icon, color, rt => rt.Stretch(16, 16, 16, 16));
        }
        else if (label is not null && icon != IconKind.None)
        {
            // The icon starts 26 from the left and is 44 wide, so it ends at 70; the label's left
            // inset of 76 leaves a gap of 6.
            Icon(o, "Icon", icon, color, rt => rt.Place(new Vec2(0, 0.5f), new Vec2(44, 44), new Vec2(26, 0), new Vec2(0, 0.5f)));
            Label(o, "Label", label, fontSize, color, rt => rt.Stretch(76, 0, 22, 0), outline: ink is null ? UiTheme.TextOutline : null);
        }
        else if (label is not null)
        {
            Label(o, "Label", label, fontSize, color, rt => rt.Stretch(12, 0, 12, 0), outline: ink is null ? UiTheme.TextOutline : null);
        }
        return button;
    }
}
