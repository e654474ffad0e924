using Game.Input;

namespace Kickslide.App;

/// <summary>A swipe source driven by code (the headless script runner, tests).</summary>
public sealed class ScriptedSwipes : IInputController
{
    /// <summary>Length of a scripted swipe in pixels, far above any authored threshold.</summary>
    public const float Length = 1000f;

    public event Action<Vec2>? OnSwipe;

    /// <summary>Swipes in a screen direction: x right, y up.</summary>
    public void Swipe(Vec2 direction) => OnSwipe?.Invoke(Vector2Normalize(direction) * Length);

    private static Vec2 Vector2Normalize(Vec2 v) => v == Vec2.Zero ? v : Vec2.Normalize(v);
}
