/*
 * Checks how the signal bus declares, subscribes and fires. A signal type has to be declared
 * before it is fired, and handlers run inside Fire, so the tests can read their effects on the
 * next line.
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
        IDisposable? second = null;
        bus.Subscribe<GameOver>(_ =>
        {
            calls.Add("first");
            // The first handler removes the second while the signal is being delivered: the second
            // must be skipped in that same round, and the third must still run. The variable is
            // filled in before Fire, so it is not null here.
            second!.Dispose();
        });
        second = bus.Subscribe<GameOver>(_ => calls.Add("second"));
        bus.Subscribe<GameOver>(_ => calls.Add("third"));
        bus.Fire<GameOver>();
        Assert.Equal(new[] { "first", "third" }, calls);
        bus.Fire<GameOver>();
        Assert.Equal(new[] { "first", "third", "first", "third" }, calls);
    }

    [Fact]
    public void Undeclared_signals_and_double_subscriptions_are_refused()
    {
        var bus = new SignalBus();
        Assert.Throws<InvalidOperationException>(() => bus.Fire<GameOver>());
        bus.DeclareSignal<GameOver>();
        Action<GameOver> handler = _ => { };
        bus.Subscribe(handler);
        Assert.Throws<InvalidOperationException>(() => bus.Subscribe(handler));
        bus.Fire<GameOver>(); // no subscriber problem
    }

    [Fact]
    public void Firing_without_a_record_delivers_a_default_one()
    {
        var bus = new SignalBus();
        GameSignals.DeclareAll(bus);
        RevertTurn? got = null;
        bus.Subscribe<RevertTurn>(s => got = s);
        bus.Fire<RevertTurn>();
        Assert.NotNull(got);
        Assert.False(got!.Force);
        // This count has to change along with the signals that DeclareAll declares.
        Assert.Equal(19, bus.DeclaredSignals.Count);
    }
}
