namespace Game.Settings;

public sealed class InputSettings
{
    /// <summary>Shortest accepted swipe, in units of 100 pixels, compared on squared lengths (1–10).</summary>
    public float SwipeThreshold { get; set; } = 1f;
}
