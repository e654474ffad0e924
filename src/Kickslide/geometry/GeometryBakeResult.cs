using Engine.Rendering;
using MeshHelpers.Perimeter;

namespace MeshHelpers;

/// <summary>What baking a grid gives: the lists a template stores and the meshes built from them.</summary>
public sealed record GeometryBakeResult(
    FieldQuad[] FieldQuads,
    PerimeterQuad[] PerimeterQuads,
    CornerData[] Corners,
    PerimeterMeshSettingsData PerimeterSettings,
    Mesh FieldMesh,
    Mesh PerimeterMesh);
