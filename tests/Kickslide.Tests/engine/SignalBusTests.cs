/*
 * Checks the rules of SignalBus with small handlers that record their calls: delivery order,
 * unsubscribing during a dispatch, refusal of undeclared signals and duplicate handlers, and the
 * default record. A signal must be declared before it is fired or subscribed to, so the tests
 * declare theirs first, except where the refusal is the point.
 */
using Engine.Signals;
using Game.Signals;

namespace Kickslide.Tests.EngineLayer;

public sealed class SignalBusTests
{
    [Fact]
    public void Delivery_is_synchronous_in_subscription_order_and_survives_unsubscribing_mid_dispatch()
    {
        var bus = new SignalBus();
        bus.DeclareSignal<GameOver>();
        var calls = new List<string>();
        // Declared ahead of the subscriptions because the handlers capture these variables and
        // dispose them later, when Fire runs and both are set.
        IDisposable? second = null;
        IDisposable? third = null;
        bus.Subscribe<GameOver>(_ =>
        {
            calls.Add("first");
            // The second handler is removed before its turn, so it is skipped even in the dispatch
            // already under way.
            second!.Dispose();
        });
        second = bus.Subscribe<GameOver>(_ => calls.Add("second"));
        third = bus.Subscribe<GameOver>(_ =>
        {
            calls.Add("third");
            third!.Dispose(); // a one-shot handler
        });
        bus.Subscribe<GameOver>(_ => calls.Add("fourth"));
        bus.Fire<GameOver>();
        Assert.Equal(new[] { "first", "third", "fourth" }, calls);
        bus.Fire<GameOver>();
        Assert.Equal(new[] { "first", "third", "fourth", "first", "fourth" }, calls);
        // Four subscribed, two disposed during the first Fire.
        Assert.Equal(2, bus.SubscriberCount<GameOver>());
    }

    /// <summary>
    /// Offers one handler without a parameter and one that takes the record, as Subscribe accepts
    /// both and each form must be recognised as a duplicate.
    /// </summary>
    private sealed class Listener
    {
        public int Calls;
        public void OnGameOver() => Calls++;
        public void OnGameOverRecord(GameOver _) => Calls++;
    }

    [Fact]
    public void Undeclared_signals_are_refused()
    {
        var bus = new SignalBus();
        Assert.Throws<InvalidOperationException>(() => bus.Fire<GameOver>());
        Assert.Throws<InvalidOperationException>(() => bus.Subscribe<GameOver>(() => { }));
        bus.DeclareSignal<GameOver>();
        bus.Fire<GameOver>(); // declared with no subscriber: nothing happens
    }

    /// <summary>A method group makes a new delegate at every use: the same handler must still be seen as one.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_same_handler_subscribed_twice_is_refused_and_called_once_until_it_unsubscribes(bool takesTheRecord)
    {
        var bus = new SignalBus();
        bus.DeclareSignal<GameOver>();
        var listener = new Listener();
        IDisposable Subscribe() => takesTheRecord ? bus.Subscribe<GameOver>(listener.OnGameOverRecord) : bus.Subscribe<GameOver>(listener.OnGameOver);
        var subscription = Subscribe();
        Assert.Throws<InvalidOperationException>(() => Subscribe());
        bus.Fire<GameOver>();
        Assert.Equal(1, listener.Calls);

        subscription.Dispose();
        using var again = Subscribe(); // gone, so welcome again
        bus.Fire<GameOver>();
        Assert.Equal(2, listener.Calls);
        Assert.Equal(1, bus.SubscriberCount<GameOver>());
    }

    [Fact]
    public void Firing_without_a_record_delivers_a_default_one()
    {
        var bus = new SignalBus();
        GameSignals.DeclareAll(bus);
        // Starts as null so that the test can tell a handler that was not called from one that got
        // a default record.
        RevertTurn? got = null;
        bus.Subscribe<RevertTurn>(s => got = s);
        bus.Fire<RevertTurn>();
        Assert.NotNull(got);
        Assert.False(got!.Force);
        // Pins how many signals DeclareAll declares; adding or removing one there means changing
        // this number.
        Assert.Equal(19, bus.DeclaredSignals.Count);
    }
}
