namespace Engine.UI;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    /// <summary>A circular band; with <see cref="Image.FillAmount"/> below 1 only that share of it, clockwise from the top.</summary>
    Ring,
}
