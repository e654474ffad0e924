namespace Installers;

/// <summary>The authored settings asset: which settings asset of content/settings serves each role.</summary>
public sealed class SettingsAsset
{
    public string GameEntities { get; set; } = Game.Settings.GameEntities.CatalogueName;
    public string GameLevels { get; set; } = Game.Settings.GameLevels.AssetName;
    public string VisualSettings { get; set; } = nameof(Game.Settings.VisualSettings);
    public string InputSettings { get; set; } = nameof(Game.Settings.InputSettings);
    public string GameplaySettings { get; set; } = nameof(Game.Settings.GameplaySettings);
    public string SfxSettings { get; set; } = "SfxSettings";
    public string TutorialHints { get; set; } = Game.UI.TutorialHints.ASSET_NAME;
}
