namespace Engine.UI;

/// <summary>
/// An element the pointer can work: it shows hover, press and disabled states by tinting its
/// target graphic, and takes presses only while active, interactable and not inside a group that
/// turns interaction off.
/// </summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; the element's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public UiColor NormalTint { get; set; } = UiColor.White;
    public UiColor HighlightedTint { get; set; } = new(235, 235, 235);
    public UiColor PressedTint { get; set; } = new(200, 200, 200);
    public UiColor DisabledTint { get; set; } = new(200, 200, 200, 128);

    /// <summary>Scale of the element while it is held down, a small squash that reads as a press.</summary>
    public float PressedScale { get; set; } = 0.94f;

    protected internal override bool WantsUpdate => false;

    /// <summary>Active in the scene, enabled, interactable, and no enclosing group forbids it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!IsActiveAndEnabled || !Interactable) return false;
            for (var o = GameObject; o is not null; o = o.Parent)
            {
                var g = o.GetComponent<CanvasGroup>();
                if (g is not null && !g.Interactable) return false;
            }
            return true;
        }
    }

    public SelectionState State
    {
        get
        {
            if (!IsInteractable) return SelectionState.Disabled;
            var events = UiEventSystem.Find(World);
            if (events is null) return SelectionState.Normal;
            if (events.Pressed == this) return events.Hovered == this ? SelectionState.Pressed : SelectionState.Highlighted;
            return events.Hovered == this ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public UiColor CurrentTint => State switch
    {
        SelectionState.Highlighted => HighlightedTint,
        SelectionState.Pressed => PressedTint,
        SelectionState.Disabled => DisabledTint,
        _ => NormalTint,
    };

    public Graphic? EffectiveTarget => TargetGraphic ?? GetComponent<Graphic>();

    /// <summary>The pointer went down on this element (<paramref name="point"/> in screen pixels, y down).</summary>
    internal virtual void PointerDown(Vec2 point) { }

    internal virtual void PointerDrag(Vec2 point) { }
}
