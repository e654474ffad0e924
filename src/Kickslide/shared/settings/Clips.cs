/*
 * Groups the effect slots; each starts as its own SfxClip without a clip name.
 */
namespace Game.Settings;

/// <summary>The game's six sound effects.</summary>
public sealed class Clips
{
    public SfxClip Goal = new();
    public SfxClip Win = new();
    public SfxClip Fail = new();
    public SfxClip Charge = new();
    public SfxClip UiClick = new();
    public SfxClip Move = new();
}
