using System.Text.Json.Serialization;

namespace MeshHelpers;

/// <summary>
/// One rectangle of turf: a flat quad on the ground whose texture coordinates are the world (x, z)
/// scaled by <see cref="uvScale"/>, so neighbouring quads continue the same texture without a seam.
/// </summary>
[JsonConverter(typeof(FieldQuadJsonConverter))]
public readonly record struct FieldQuad
{
    public readonly Vec3 center;
    public readonly Vec2 size;
    public readonly Vec2 halfSize;
    public readonly Vec2 uvOffset;
    public readonly float uvScale;

    private static readonly int[] TrisTemplate = { 0, 1, 2, 0, 2, 3 };
    private static readonly Vec3[] NormalsTemplate = { Vec3.UnitY, Vec3.UnitY, Vec3.UnitY, Vec3.UnitY };

    /// <summary>From the world positions of the rectangle's lowest and highest cells (cell centres).</summary>
    public FieldQuad(Vec3 min, Vec3 max, float uvScale)
    {
        center = (min + max) * 0.5f;
        size = new Vec2(max.X - min.X + 1f, max.Z - min.Z + 1f);
        halfSize = size * 0.5f;
        uvOffset = new Vec2(center.X, center.Z) - halfSize;
        this.uvScale = uvScale;
    }

    /// <summary>Exactly the stored values, as a template keeps them.</summary>
    public FieldQuad(Vec3 center, Vec2 size, Vec2 halfSize, Vec2 uvOffset, float uvScale)
    {
        this.center = center;
        this.size = size;
        this.halfSize = halfSize;
        this.uvOffset = uvOffset;
        this.uvScale = uvScale;
    }

    public Vec3[] Vertices => new[]
    {
        center + new Vec3(halfSize.X, 0f, halfSize.Y),
        center + new Vec3(halfSize.X, 0f, -halfSize.Y),
        center + new Vec3(-halfSize.X, 0f, -halfSize.Y),
        center + new Vec3(-halfSize.X, 0f, halfSize.Y),
    };

    /// <summary>Clockwise seen from above, which is the front side in the world frame.</summary>
    public int[] Tris => (int[])TrisTemplate.Clone();

    public Vec3[] Normals => (Vec3[])NormalsTemplate.Clone();

    public Vec2[] UVs => new[]
    {
        (uvOffset + size) * uvScale,
        (uvOffset + new Vec2(size.X, 0f)) * uvScale,
        uvOffset * uvScale,
        (uvOffset + new Vec2(0f, size.Y)) * uvScale,
    };
}
