using System.Text.Json.Serialization;

namespace MeshHelpers.Perimeter;

/// <summary>
/// One straight piece of the outline between two corner points, with the unit directions into the
/// playable area at both ends. The directions are diagonals, so the piece's ends are mitred and
/// consecutive pieces meet without a gap.
/// </summary>
[JsonConverter(typeof(PerimeterQuadJsonConverter))]
public readonly record struct PerimeterQuad
{
    public readonly Vec3 position0;
    public readonly Vec3 direction0;
    public readonly Vec3 position1;
    public readonly Vec3 direction1;

    public static readonly IReadOnlyList<int> Tris = new[] { 0, 1, 2, 0, 2, 3 };
    public static readonly IReadOnlyList<Vec3> Normals = new[] { Vec3.UnitY, Vec3.UnitY, Vec3.UnitY, Vec3.UnitY };

    public PerimeterQuad(Vec3 position0, Vec3 direction0, Vec3 position1, Vec3 direction1)
    {
        this.position0 = position0;
        this.direction0 = direction0;
        this.position1 = position1;
        this.direction1 = direction1;
    }

    /// <summary>The strip's four corners, <paramref name="width"/> wide along the directions and shifted by <paramref name="offset"/> into the playable area.</summary>
    public Vec3[] GetVertices(float offset, float width)
    {
        var h = width * 0.5f;
        return new[]
        {
            position0 - (h - offset) * direction0,
            position1 - (h - offset) * direction1,
            position1 + (h + offset) * direction1,
            position0 + (h + offset) * direction0,
        };
    }
}
