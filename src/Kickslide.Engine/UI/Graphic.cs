namespace Engine.UI;

/// <summary>Something the canvas draws in its element's rectangle; it catches the pointer when it is a raycast target.</summary>
public abstract class Graphic : Component
{
    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>Whether presses on this graphic reach the element under it (false) or stop here (true).</summary>
    public bool RaycastTarget { get; set; } = true;

    protected internal override bool WantsUpdate => false;
}
