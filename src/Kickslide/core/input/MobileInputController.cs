using Engine;
using Engine.Input;

namespace Game.Input;

/// <summary>
/// Swipes from the first touch on the screen: from where it began to where it ended. The strokes
/// the touch source completed in this frame (keys, swipes of code) are swipes of their own, raised
/// first, so they reach the turn loop in the frame they are read.
/// </summary>
public sealed class MobileInputController : IInputController, ITickable
{
    private readonly ITouchSource _touch;
    private Vec2 _touchPosition;

    public MobileInputController(ITouchSource touch) => _touch = touch;

    public event Action<Vec2>? OnSwipe;

    public void Tick()
    {
        for (var i = 0; i < _touch.StrokeCount; i++)
        {
            var stroke = _touch.GetStroke(i);
            if (stroke != Vec2.Zero) OnSwipe?.Invoke(stroke);
        }
        if (_touch.TouchCount == 0) return;
        var touch = _touch.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) _touchPosition = touch.Position;
        if (touch.Phase != TouchPhase.Ended) return;
        // A touch that ended without a recorded beginning is measured from the last start position.
        var delta = touch.Position - _touchPosition;
        if (delta != Vec2.Zero) OnSwipe?.Invoke(delta);
    }
}
