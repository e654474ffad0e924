namespace Game.Input;

/// <summary>A source of swipes: screen deltas in pixels, x right, y up.</summary>
public interface IInputController
{
    event Action<Vec2>? OnSwipe;
}
