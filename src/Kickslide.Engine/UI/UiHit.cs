namespace Engine.UI;

/// <summary>What a screen point lands on: the topmost graphic that catches presses, and the element that would take them.</summary>
public readonly record struct UiHit(Graphic Graphic, Selectable? Selectable)
{
    /// <summary>True when the press would work an element (an active, interactable button or slider).</summary>
    public bool IsInteractive => Selectable is { IsInteractable: true };
}
