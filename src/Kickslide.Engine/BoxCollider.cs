namespace Engine;

/// <summary>A box-shaped volume; as a trigger it only marks where an object is.</summary>
public sealed class BoxCollider : Component
{
    public Vec3 Size { get; set; } = Vec3.One;
    public Vec3 Center { get; set; }
    public bool IsTrigger { get; set; }

    protected internal override bool WantsUpdate => false;
}
