namespace Engine.Rendering;

/// <summary>Draws a <see cref="Mesh"/> with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>The material shared by every renderer given it (changing it changes them all).</summary>
    public Material? SharedMaterial { get; set; }

    public bool CastsShadow { get; set; }

    protected internal override bool WantsUpdate => false;
}
