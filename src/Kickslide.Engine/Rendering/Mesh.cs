namespace Engine.Rendering;

/// <summary>
/// Plain mesh data built by the game library and uploaded by the platform renderer: vertices, one
/// triangle list (indices, three per triangle, clockwise front faces in the world frame), normals
/// and one texture-coordinate channel.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
    public Vec3[] Vertices { get; set; } = Array.Empty<Vec3>();
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public Vec3[] Normals { get; set; } = Array.Empty<Vec3>();
    public Vec2[] Uv { get; set; } = Array.Empty<Vec2>();

    /// <summary>Bumped on every change so renderers know to upload again.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Triangles.Length / 3;

    public void MarkChanged() => Version++;

    public void Clear()
    {
        Vertices = Array.Empty<Vec3>();
        Triangles = Array.Empty<int>();
        Normals = Array.Empty<Vec3>();
        Uv = Array.Empty<Vec2>();
        MarkChanged();
    }
}
