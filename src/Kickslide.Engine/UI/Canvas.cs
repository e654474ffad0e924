namespace Engine.UI;

/// <summary>
/// Root of a tree of interface elements drawn over the 3D scene. Reference units are scaled so
/// that the reference size fits the window (the smaller of the two ratios), which keeps every
/// element on screen from narrow phones to large portrait monitors.
/// </summary>
public sealed class Canvas : Component
{
    public Vec2 ReferenceSize { get; set; } = new(540, 960);

    /// <summary>Canvases draw in ascending order; later ones are on top and get presses first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The camera of the 3D scene the canvas is drawn over.</summary>
    public Camera? WorldCamera { get; set; }

    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>A canvas that hides the game while it is up (the splash): nothing the user does reaches the game beneath it.</summary>
    public bool CoversGame { get; set; }

    protected internal override bool WantsUpdate => false;

    protected internal override void OnEnable() => UiEventSystem.Of(World).Register(this);

    protected internal override void OnDisable() => UiEventSystem.Find(World)?.Unregister(this);

    public UiRect ScreenRect => new(0, 0, World.ScreenSize.X, World.ScreenSize.Y);

    /// <summary>Lays the tree out for the current window size and lists what to draw, in order.</summary>
    public void Collect(List<UiDrawItem> into)
    {
        var screen = World.ScreenSize;
        ScaleFactor = Math.Max(0.05f, Math.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y));
        if (!GameObject.ActiveInHierarchy) return;
        Visit(GameObject, ScreenRect, ScaleFactor, 1f, true, into, root: true);
    }

    private static void Visit(SceneObject o, UiRect parentRect, float scale, float alpha, bool blocks, List<UiDrawItem> into, bool root)
    {
        if (!root && !o.ActiveSelf) return;
        var rect = parentRect;
        var pixelScale = scale;
        var rotation = 0f;
        var rt = o.GetComponent<RectTransform>();
        var selectable = o.GetComponent<Selectable>();
        if (rt is not null)
        {
            var press = selectable is not null && selectable.State == SelectionState.Pressed ? selectable.PressedScale : 1f;
            if (root) rt.Layout(parentRect, scale, 1f);
            else rt.Layout(parentRect, scale, press);
            // The canvas's own rectangle is the screen, whatever its transform says.
            if (root) rt.Rect = parentRect;
            rect = rt.Rect;
            pixelScale = rt.PixelScale;
            rotation = rt.Rotation;
        }
        var group = o.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            blocks &= group.BlocksRaycasts;
        }

        // The focus ring sits behind the focused button's face, a band round its edge.
        if (selectable is not null && UiFocus.Find(o.World)?.HaloFor(selectable) is { } halo)
        {
            var grow = UiFocus.HaloWidth * pixelScale;
            var ring = new UiRect(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
            into.Add(new UiDrawItem(halo, ring, alpha, UiColor.White, pixelScale, 0f, false));
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is not Graphic and not ParticleEffect) continue;
            var tint = UiColor.White;
            if (selectable is not null && ReferenceEquals(selectable.EffectiveTarget, c)) tint = selectable.CurrentTint;
            into.Add(new UiDrawItem(c, rect, alpha, tint, pixelScale, rotation, blocks));
        }

        o.GetComponent<HorizontalLayout>()?.Arrange();
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], rect, pixelScale, alpha, blocks, into, root: false);
    }
}
