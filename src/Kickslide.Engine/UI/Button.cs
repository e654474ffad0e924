namespace Engine.UI;

/// <summary>A pressable element: a press released over it runs its click listeners.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    public int ClickCount { get; private set; }

    /// <summary>
    /// Clicks the button as the pointer would: the listeners run only while it is interactable.
    /// Keyboard shortcuts and scripts use this, so an inactive button does nothing.
    /// </summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        ClickCount++;
        OnClick.Invoke();
        return true;
    }
}
