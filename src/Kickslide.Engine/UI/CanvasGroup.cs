namespace Engine.UI;

/// <summary>Fades and gates a whole subtree: alpha multiplies down the tree; a group can stop presses.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    protected internal override bool WantsUpdate => false;
}
