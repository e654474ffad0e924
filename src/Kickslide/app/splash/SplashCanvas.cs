using Engine;

namespace Kickslide.App;

/// <summary>
/// The splash screen's panel as the renderer draws it: a loading bar (value 0–1) and the panel's
/// alpha, which fades it out.
/// </summary>
public sealed class SplashCanvas : Component
{
    public const string Title = "Kickslide";

    /// <summary>The loading bar's value, 0–1.</summary>
    public float Value { get; set; }

    /// <summary>Alpha of the whole panel, 1 opaque.</summary>
    public float Alpha { get; set; } = 1f;

    protected internal override bool WantsUpdate => false;
}
