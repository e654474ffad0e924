namespace Game.Settings;

public sealed class GameplaySettings
{
    /// <summary>Turns the undo buffer keeps; at least 1.</summary>
    public int UndoBufferCapacity { get; set; } = 10;
}
