namespace Engine.Signals;

/// <summary>
/// Typed synchronous signal bus. Signals must be declared before use; delivery is synchronous in
/// subscription order; a handler may unsubscribe (itself or others) during delivery; subscribing
/// the same handler twice is refused.
/// </summary>
public sealed class SignalBus
{
    private readonly Dictionary<Type, IChannel> _channels = new();
    private readonly List<Type> _declared = new();

    public IReadOnlyList<Type> DeclaredSignals => _declared;

    public void DeclareSignal<T>() where T : class, new()
    {
        if (_channels.ContainsKey(typeof(T))) throw new InvalidOperationException($"Signal {typeof(T).Name} is declared twice.");
        _channels[typeof(T)] = new Channel<T>();
        _declared.Add(typeof(T));
    }

    public bool IsDeclared<T>() => _channels.ContainsKey(typeof(T));

    public IDisposable Subscribe<T>(Action<T> handler) where T : class, new() => Get<T>().Subscribe(handler, handler);

    // The handler itself, not the wrapper that drops the record, is what a second subscription is checked against.
    public IDisposable Subscribe<T>(Action handler) where T : class, new() => Get<T>().Subscribe(handler, _ => handler());

    public int SubscriberCount<T>() where T : class, new() => Get<T>().Count;

    public void Fire<T>(T signal) where T : class, new() => Get<T>().Fire(signal);

    /// <summary>Fires a default record of the signal type.</summary>
    public void Fire<T>() where T : class, new() => Get<T>().Fire(new T());

    /// <summary>Called for every signal fired, before its subscribers, so a trace lists signals in firing order (tools only).</summary>
    public event Action<object>? Fired;

    private Channel<T> Get<T>() where T : class, new()
    {
        if (!_channels.TryGetValue(typeof(T), out var ch))
            throw new InvalidOperationException($"Signal {typeof(T).Name} was fired or subscribed without being declared.");
        var channel = (Channel<T>)ch;
        channel.Bus = this;
        return channel;
    }

    private interface IChannel { }

    private sealed class Channel<T> : IChannel where T : class
    {
        private Subscription[] _subs = Array.Empty<Subscription>();
        public SignalBus? Bus;

        public int Count => _subs.Length;

        public IDisposable Subscribe(Delegate key, Action<T> handler)
        {
            ArgumentNullException.ThrowIfNull(key);
            foreach (var s in _subs)
                if (s.Key.Equals(key)) throw new InvalidOperationException($"Handler is already subscribed to {typeof(T).Name}.");
            var sub = new Subscription(this, key, handler);
            var next = new Subscription[_subs.Length + 1];
            _subs.CopyTo(next, 0);
            next[^1] = sub;
            _subs = next;
            return sub;
        }

        private void Remove(Subscription sub)
        {
            var i = Array.IndexOf(_subs, sub);
            if (i < 0) return;
            var next = new Subscription[_subs.Length - 1];
            Array.Copy(_subs, 0, next, 0, i);
            Array.Copy(_subs, i + 1, next, i, _subs.Length - i - 1);
            _subs = next;
        }

        public void Fire(T signal)
        {
            // Iterate the snapshot; subscriptions ended during delivery are skipped.
            Bus?.Fired?.Invoke(signal);
            var subs = _subs;
            for (var i = 0; i < subs.Length; i++)
                if (subs[i].Active) subs[i].Handler(signal);
        }

        private sealed class Subscription : IDisposable
        {
            private readonly Channel<T> _channel;

            public Subscription(Channel<T> channel, Delegate key, Action<T> handler)
            {
                _channel = channel;
                Key = key;
                Handler = handler;
            }

            /// <summary>What the subscriber handed in; two subscriptions with equal keys are one handler twice.</summary>
            public Delegate Key { get; }
            public Action<T> Handler { get; }
            public bool Active { get; private set; } = true;

            public void Dispose()
            {
                if (!Active) return;
                Active = false;
                _channel.Remove(this);
            }
        }
    }
}
