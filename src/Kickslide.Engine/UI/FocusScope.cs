namespace Engine.UI;

/// <summary>
/// Marks a panel or window whose buttons take the keyboard focus while it is up. A modal scope
/// keeps the focus among its own buttons, lets the arrows and the D-pad move it (they swipe
/// otherwise) and takes the swipes meant for the game beneath it; the topmost one open is the one
/// that counts. Escape and the pad's B run <see cref="Back"/> (close the panel, resume, …).
/// </summary>
public sealed class FocusScope : Component
{
    public bool Modal { get; set; } = true;

    /// <summary>What "back" means here; null passes Escape on to the focus manager's own escape (the pause menu).</summary>
    public Action? Back { get; set; }

    /// <summary>The button focused when the scope comes up; its first button otherwise.</summary>
    public Button? Default { get; set; }

    protected internal override bool WantsUpdate => false;
}
