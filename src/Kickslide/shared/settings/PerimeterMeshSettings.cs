using Engine;

namespace MeshHelpers.Perimeter;

/// <summary>The authored perimeter settings asset (content/settings/PerimeterMeshSettings.json).</summary>
public sealed class PerimeterMeshSettings
{
    public const string Folder = "settings";
    public const string AssetName = nameof(PerimeterMeshSettings);

    public PerimeterMeshSettingsData Data { get; set; } = new();

    /// <summary>The asset from content, or a new one with the defaults when content has none.</summary>
    public static PerimeterMeshSettings Load(ContentStore content) =>
        content.Exists(Folder, AssetName) ? content.Read<PerimeterMeshSettings>(Folder, AssetName) ?? new() : new();
}
