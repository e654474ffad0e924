namespace MeshHelpers.Perimeter;

/// <summary>The mesh of one corner ring.</summary>
public sealed record MinMeshData(Vec3[] Vertices, Vec3[] Normals, int[] Tris);
