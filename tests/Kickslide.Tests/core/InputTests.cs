/*
 * Checks the two steps that turn finger input into moves. MobileInputController reads an
 * ITouchSource on each Tick and raises OnSwipe with the vector from where the finger began to
 * where it ended; DirectionController takes such vectors and fires an InputMove with a unit
 * direction on the SignalBus. Two fakes stand at the outer ends, so a test can raise a swipe or
 * edit the touch list by hand.
 */
using Engine.Input;
using Engine.Signals;
using Game.Input;
using Game.Settings;
using Game.Signals;

namespace Kickslide.Tests.Core;

public sealed class InputTests
{
    private sealed class FakeSwipes : IInputController
    {
        public event Action<Vec2>? OnSwipe;
        public void Raise(Vec2 v) => OnSwipe?.Invoke(v);
    }

    private sealed class FakeTouch : ITouchSource
    {
        public List<Touch> Touches { get; } = new();
        public int TouchCount => Touches.Count;
        public Touch GetTouch(int index) => Touches[index];
    }

    /// <summary>
    /// Screen y becomes world z. The longer axis wins, so (120, -80) gives +x, and the tie (-100,
    /// 100) goes to z. The squared length is held against 10000 times the threshold: 190 * 190 =
    /// 36100 is under 40000 for t = 4.
    /// </summary>
    [Theory]
    [InlineData(120, -80, 1, 1, 0, 0)]
    [InlineData(-100, 100, 1, 0, 0, 1)]
    [InlineData(0, -150, 1, 0, 0, -1)]
    [InlineData(-150, 20, 1, -1, 0, 0)]
    [InlineData(190, 0, 4, 0, 0, 0)]  // under 200 px with t = 4: ignored
    [InlineData(70, 70, 1, 0, 0, 0)]  // 9800 < 10000: ignored
    public void Swipes_become_one_of_four_directions(float x, float y, float threshold, float dx, float dy, float dz)
    {
        var bus = new SignalBus();
        GameSignals.DeclareAll(bus);
        var moves = new List<InputMove>();
        bus.Subscribe<InputMove>(moves.Add);
        var swipes = new FakeSwipes();
        var direction = new DirectionController(swipes, bus, new InputSettings { SwipeThreshold = threshold });
        direction.Initialize();
        swipes.Raise(new Vec2(x, y));
        if (dx == 0 && dz == 0) Assert.Empty(moves);
        else Assert.Equal(new Vec3(dx, dy, dz), Assert.Single(moves).Direction);
        direction.Dispose();
        // At 500 px this swipe is long enough for the thresholds in all rows, so in a row that
        // already fired a move only the unsubscribing in Dispose keeps the count at one.
        swipes.Raise(new Vec2(500, 0));
        Assert.True(moves.Count <= 1);
    }

    [Fact]
    public void Only_the_first_touch_counts_from_its_begin_to_its_end()
    {
        var touch = new FakeTouch();
        var input = new MobileInputController(touch);
        var swipes = new List<Vec2>();
        input.OnSwipe += swipes.Add;

        // Ends where it began: no swipe.
        touch.Touches.Add(new Touch(0, new Vec2(10, 10), TouchPhase.Began));
        input.Tick();
        touch.Touches[0] = new Touch(0, new Vec2(10, 10), TouchPhase.Ended);
        input.Tick();
        Assert.Empty(swipes);

        // Second finger ignored.
        touch.Touches[0] = new Touch(0, new Vec2(0, 0), TouchPhase.Began);
        // Had finger 1 counted, its path from (500, 500) to (900, 900) would have added a swipe of
        // (400, 400).
        touch.Touches.Add(new Touch(1, new Vec2(500, 500), TouchPhase.Began));
        input.Tick();
        touch.Touches[0] = new Touch(0, new Vec2(200, 0), TouchPhase.Ended);
        touch.Touches[1] = new Touch(1, new Vec2(900, 900), TouchPhase.Ended);
        input.Tick();
        Assert.Equal(new Vec2(200, 0), Assert.Single(swipes));

        // An end without a begin is measured from the last start.
        touch.Touches.Clear();
        // The last recorded start is (0, 0), from the second-finger case above, so the swipe
        // equals the end point.
        touch.Touches.Add(new Touch(2, new Vec2(0, -300), TouchPhase.Ended));
        input.Tick();
        Assert.Equal(new Vec2(0, -300), swipes[1]);
    }
}
