namespace Engine.UI;

/// <summary>A window onto larger content: the viewport shows part of the content, which moves under it.</summary>
public sealed class ScrollRect : Component
{
    public RectTransform? Viewport { get; set; }
    public RectTransform? Content { get; set; }

    protected internal override bool WantsUpdate => false;
}
