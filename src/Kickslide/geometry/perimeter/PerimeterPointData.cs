namespace MeshHelpers.Perimeter;

/// <summary>A corner of a traced outline: where it is, which way the playable area lies, and whether it is an inner corner.</summary>
public readonly record struct PerimeterPointData(Vec3 Position, Vec3 OffsetDirection, bool InnerCorner);
