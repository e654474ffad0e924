namespace Engine;

/// <summary>
/// Virtual time that moves only when told to: the timer source of a world whose frames are
/// stepped by a <see cref="FixedStepClock"/>, headless as in the window. Timers that come due in an
/// advance fire inside it, earliest due first and, at one due time, in the order they were scheduled;
/// while they fire the clock already reads the time advanced to. A timer made or changed to be due
/// at once fires at once (from inside another timer's callback: once that callback returns). These are the rules the game's timed behaviour was first written against,
/// so runs stay the same frame for frame.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly object _gate = new();
    private readonly List<ManualTimer> _scheduled = new();
    private DateTimeOffset _now;
    private long _made;
    private bool _firing;

    public ManualTimeProvider(DateTimeOffset start) => _now = start;

    /// <summary>Virtual time starting at the real time of now (a window's clock).</summary>
    public static ManualTimeProvider StartingNow() => new(System.GetUtcNow());

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate) return _now;
    }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (_gate) return _now.UtcTicks;
    }

    /// <summary>Moves time on by <paramref name="delta"/> and fires the timers due by then.</summary>
    public void Advance(TimeSpan delta)
    {
        if (delta < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(delta), "time does not run backwards");
        lock (_gate) _now += delta;
        FireDue();
    }

    /// <summary>Sets the time (never earlier than it is) and fires the timers due by then.</summary>
    public void SetUtcNow(DateTimeOffset value)
    {
        lock (_gate)
        {
            if (value < _now) throw new ArgumentOutOfRangeException(nameof(value), $"time does not run backwards: {value:O} is before {_now:O}");
            _now = value;
        }
        FireDue();
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ManualTimer timer;
        lock (_gate) timer = new ManualTimer(this, callback, state, ++_made);
        timer.Change(dueTime, period);
        return timer;
    }

    private void Schedule(ManualTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        lock (_gate)
        {
            _scheduled.Remove(timer);
            if (timer.Disposed || dueTime == Timeout.InfiniteTimeSpan) return;
            timer.ScheduledTicks = _now.UtcTicks;
            timer.DueTicks = _now.UtcTicks + dueTime.Ticks;
            timer.PeriodTicks = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
            _scheduled.Add(timer);
        }
        FireDue();
    }

    private void Unschedule(ManualTimer timer)
    {
        lock (_gate) _scheduled.Remove(timer);
    }

    private void FireDue()
    {
        lock (_gate)
        {
            // A callback that makes a timer due at once, or moves the clock on, is served by the
            // loop already running once it returns, not by a nested one.
            if (_firing) return;
            _firing = true;
        }
        try
        {
            while (true)
            {
                ManualTimer? next = null;
                lock (_gate)
                {
                    var now = _now.UtcTicks;
                    foreach (var t in _scheduled)
                        if (t.DueTicks <= now && (next is null || Earlier(t, next)))
                            next = t;
                    if (next is null) return;
                    if (next.PeriodTicks > 0) next.DueTicks += next.PeriodTicks;
                    else _scheduled.Remove(next);
                }
                next.Fire();
            }
        }
        finally
        {
            lock (_gate) _firing = false;
        }
    }

    // Earliest due first; at one due time the one scheduled first, then the one made first.
    private static bool Earlier(ManualTimer a, ManualTimer b) =>
        a.DueTicks != b.DueTicks ? a.DueTicks < b.DueTicks
        : a.ScheduledTicks != b.ScheduledTicks ? a.ScheduledTicks < b.ScheduledTicks
        : a.Order < b.Order;

    private sealed class ManualTimer : ITimer
    {
        private readonly ManualTimeProvider _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;

        public ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state, long order)
        {
            _owner = owner;
            _callback = callback;
            _state = state;
            Order = order;
        }

        public long Order { get; }
        public long DueTicks { get; set; }
        public long ScheduledTicks { get; set; }
        public long PeriodTicks { get; set; }
        public bool Disposed { get; private set; }

        public void Fire() => _callback(_state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime < TimeSpan.Zero && dueTime != Timeout.InfiniteTimeSpan) throw new ArgumentOutOfRangeException(nameof(dueTime));
            if (period < TimeSpan.Zero && period != Timeout.InfiniteTimeSpan) throw new ArgumentOutOfRangeException(nameof(period));
            if (Disposed) return false;
            _owner.Schedule(this, dueTime, period);
            return true;
        }

        public void Dispose()
        {
            Disposed = true;
            _owner.Unschedule(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
