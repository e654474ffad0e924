namespace Engine;

/// <summary>The frame clock: what game code knows about time.</summary>
public sealed class FrameTime
{
    public FrameTime(TimeProvider provider) => Provider = provider;

    /// <summary>Seconds since the previous frame (scaled by <see cref="TimeScale"/>).</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time since the world started.</summary>
    public float Time { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public long FrameCount { get; private set; }

    /// <summary>Frames per second the game asks the platform for; -1 means the platform's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Clock for timers and delays: virtual time headless, the system clock on the desktop.</summary>
    public TimeProvider Provider { get; }

    internal void Advance(float dt)
    {
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }

    /// <summary>Waits on the frame clock's timer (virtual time in tests).</summary>
    public Task Delay(int milliseconds, CancellationToken token = default) =>
        Task.Delay(TimeSpan.FromMilliseconds(milliseconds), Provider, token);
}
