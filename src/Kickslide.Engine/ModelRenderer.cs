namespace Engine;

/// <summary>
/// Draws a figure or prop built from primitives. <see cref="Look"/> names the model (player,
/// ball, goal …); the renderer of the platform turns it into geometry.
/// </summary>
public sealed class ModelRenderer : Component
{
    public string Look { get; set; } = "";

    /// <summary>Kit colour or tint, 0xRRGGBB.</summary>
    public uint Tint { get; set; } = 0xFFFFFF;

    public Material? Material { get; set; }

    protected internal override bool WantsUpdate => false;
}
