using Engine;
using Engine.Signals;
using Game.Settings;
using Game.Signals;

namespace Game.Input;

/// <summary>
/// Turns long enough swipes into one of four world directions, fixed to the screen: up is +z,
/// right is +x. Vertical wins a tie.
/// </summary>
public sealed class DirectionController : IDirectionController, IInitializable, IDisposable
{
    private readonly IInputController _inputController;
    private readonly SignalBus _signalBus;
    private readonly InputSettings _inputSettings;

    public DirectionController(IInputController inputController, SignalBus signalBus, InputSettings inputSettings)
    {
        _inputController = inputController;
        _signalBus = signalBus;
        _inputSettings = inputSettings;
    }

    public void Initialize() => _inputController.OnSwipe += IInputControllerOnSwipe;

    public void Dispose() => _inputController.OnSwipe -= IInputControllerOnSwipe;

    public void IInputControllerOnSwipe(Vec2 swipe)
    {
        if (swipe.X * swipe.X + swipe.Y * swipe.Y < _inputSettings.SwipeThreshold * 10000f) return;
        Vec3 direction;
        if (swipe.Y * swipe.Y >= swipe.X * swipe.X) direction = swipe.Y >= 0 ? Vec3.UnitZ : -Vec3.UnitZ;
        else direction = swipe.X >= 0 ? Vec3.UnitX : -Vec3.UnitX;
        _signalBus.Fire(new InputMove { Direction = direction });
    }
}
