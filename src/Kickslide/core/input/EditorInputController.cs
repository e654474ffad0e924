using Engine;
using Engine.Input;

namespace Game.Input;

/// <summary>Swipes from the primary pointer button: from where it went down to where it went up.</summary>
public sealed class EditorInputController : IInputController, ITickable
{
    private readonly IPointerSource _pointer;
    private Vec3 _touchPosition;

    public EditorInputController(IPointerSource pointer) => _pointer = pointer;

    public event Action<Vec2>? OnSwipe;

    public void Tick()
    {
        var p = _pointer.PointerPosition;
        if (_pointer.PrimaryWentDown) _touchPosition = new Vec3(p.X, p.Y, 0);
        if (!_pointer.PrimaryWentUp) return;
        var delta = new Vec3(p.X, p.Y, 0) - _touchPosition;
        if (delta != Vec3.Zero) OnSwipe?.Invoke(new Vec2(delta.X, delta.Y));
    }
}
