namespace Engine.Input;

/// <summary>The pointer's buttons: primary (left) and secondary (right).</summary>
public enum PointerButton
{
    Primary,
    Secondary,
}
