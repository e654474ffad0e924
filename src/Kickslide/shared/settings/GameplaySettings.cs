namespace Game.Settings;

public sealed class GameplaySettings
{
    /// <summary>Most turns the undo buffer keeps: far past any stage's par, far below what would eat the memory.</summary>
    public const int MaxUndoBufferCapacity = 1000;

    /// <summary>Turns the undo buffer keeps; at least 1, at most <see cref="MaxUndoBufferCapacity"/>.</summary>
    public int UndoBufferCapacity { get; set; } = 10;
}
