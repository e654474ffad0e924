namespace Game.Settings;

/// <summary>The authored sound effects asset (content/settings/SfxSettings.json).</summary>
public sealed class SfxSettings
{
    public Clips SfxClips = new();
}
