namespace Game.Settings;

/// <summary>One authored sound effect: the clip's name in content/sounds and its volume.</summary>
public sealed class SfxClip
{
    public string? audioClip;
    public float volume = 1f;
}
