namespace Engine.UI;

/// <summary>Look of an immediate-mode label.</summary>
public sealed record GuiStyle(UiColor Color, int FontSize, bool Bold);
