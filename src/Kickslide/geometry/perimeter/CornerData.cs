using System.Text.Json.Serialization;

namespace MeshHelpers.Perimeter;

/// <summary>
/// An outer corner of the outline. <see cref="startAngle"/> is the angle of the corner's inward
/// diagonal plus 45 degrees: the ring runs from there down through 90 degrees, 45 on either side
/// of the diagonal.
/// </summary>
[JsonConverter(typeof(CornerDataJsonConverter))]
public readonly record struct CornerData
{
    private const float Deg2Rad = 0.017453292f;

    public readonly Vec3 position;
    public readonly float startAngle;

    public CornerData(Vec3 position, float startAngle)
    {
        this.position = position;
        this.startAngle = startAngle;
    }

    /// <summary>Stations of the ring: enough steps to cover 90 degrees, plus the closing one.</summary>
    public int GetSegmentsCount(float segmentAngle) => (int)MathF.Ceiling(90f / segmentAngle) + 1;

    public Vec3 GetOffsetDir()
    {
        var a = (startAngle - 45f) * Deg2Rad;
        return new Vec3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>
    /// The ring as pairs of inner and outer vertices per station; the last station is clamped to
    /// exactly 90 degrees when the step does not divide it.
    /// </summary>
    public MinMeshData GetData(float offset, float segmentAngle, float length, float width)
    {
        var n = GetSegmentsCount(segmentAngle);
        var shift = offset * GetOffsetDir();
        var vertices = new Vec3[n * 2];
        var normals = new Vec3[n * 2];
        for (var j = 0; j < n; j++)
        {
            var angle = (startAngle - MathF.Min(90f, j * segmentAngle)) * Deg2Rad;
            var r = new Vec3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var inner = position + r * length + shift;
            vertices[2 * j] = inner;
            vertices[2 * j + 1] = inner + r * width;
            normals[2 * j] = Vec3.UnitY;
            normals[2 * j + 1] = Vec3.UnitY;
        }
        var tris = new int[(n - 1) * 6];
        for (var j = 0; j < n - 1; j++)
        {
            var t = j * 6;
            tris[t] = 2 * j;
            tris[t + 1] = 2 * j + 1;
            tris[t + 2] = 2 * j + 2;
            tris[t + 3] = 2 * j + 2;
            tris[t + 4] = 2 * j + 1;
            tris[t + 5] = 2 * j + 3;
        }
        return new MinMeshData(vertices, normals, tris);
    }
}
