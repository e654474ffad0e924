namespace Engine.UI;

/// <summary>One immediate-mode label: text drawn from the top-left corner of a rectangle in screen pixels.</summary>
public readonly record struct GuiLabel(UiRect Rect, string Text, GuiStyle Style);
