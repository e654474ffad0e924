using Engine;

namespace Installers;

/// <summary>The authored settings asset: which settings asset of content/settings serves each role.</summary>
public sealed class SettingsAsset
{
    public const string Folder = "settings";
    public const string AssetName = "ProjectSettings";

    public string GameEntities { get; set; } = Game.Settings.GameEntities.CatalogueName;
    public string GameLevels { get; set; } = Game.Settings.GameLevels.AssetName;
    public string VisualSettings { get; set; } = nameof(Game.Settings.VisualSettings);
    public string InputSettings { get; set; } = nameof(Game.Settings.InputSettings);
    public string GameplaySettings { get; set; } = nameof(Game.Settings.GameplaySettings);
    public string SfxSettings { get; set; } = "SfxSettings";
    public string TutorialHints { get; set; } = Game.UI.TutorialHints.ASSET_NAME;

    /// <summary>The asset of a content folder; without one every role takes its built-in name, with a log line.</summary>
    public static SettingsAsset Read(ContentStore content)
    {
        var asset = content.Read<SettingsAsset>(Folder, AssetName);
        if (asset is not null) return asset;
        Log.Error($"No settings asset \"{AssetName}\": every setting takes its built-in value.");
        return new SettingsAsset();
    }

    /// <summary>
    /// The entity catalogue the game plays with. Tools that check or build a board outside the game
    /// take it from here too, so a board is never judged against another catalogue than the one it
    /// will be played with.
    /// </summary>
    public static Game.Settings.GameEntities Catalogue(ContentStore content) =>
        Game.Settings.GameEntities.Load(content, Read(content).GameEntities);
}
