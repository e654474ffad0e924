using Game.Input;

namespace Kickslide.App;

/// <summary>One swipe source made of several: every swipe of any of them is passed on.</summary>
public sealed class SwipeInputRelay : IInputController
{
    public SwipeInputRelay(IEnumerable<IInputController> sources)
    {
        foreach (var source in sources) source.OnSwipe += Relay;
    }

    public event Action<Vec2>? OnSwipe;

    private void Relay(Vec2 swipe) => OnSwipe?.Invoke(swipe);
}
