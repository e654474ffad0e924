namespace Engine.UI;

/// <summary>A drawn symbol filling its rectangle.</summary>
public sealed class Icon : Graphic
{
    public Icon() => RaycastTarget = false;

    public IconKind Kind { get; set; }
}
