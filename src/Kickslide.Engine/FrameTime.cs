namespace Engine;

/// <summary>The frame clock: what game code knows about time.</summary>
public sealed class FrameTime
{
    public FrameTime(TimeProvider provider, TimeProvider? calendar = null)
    {
        Provider = provider;
        Calendar = calendar ?? provider;
    }

    /// <summary>Seconds since the previous frame (scaled by <see cref="TimeScale"/>).</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time since the world started.</summary>
    public float Time { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public long FrameCount { get; private set; }

    /// <summary>Frames per second the game asks the platform for; -1 means the platform's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Clock for timers and delays: the game's own time, moved by the frame steps (virtual time,
    /// headless as in the window), so a delay lasts as many frames wherever the game runs.
    /// </summary>
    public TimeProvider Provider { get; }

    /// <summary>
    /// What the date and the hour are, for records that outlive a run (analytics timestamps, session
    /// gaps). The window reads the system clock here: game time stands still while an ad covers the
    /// game and falls behind on a machine too slow to keep up, which a calendar must not. Headless
    /// it is the same virtual clock as <see cref="Provider"/>.
    /// </summary>
    public TimeProvider Calendar { get; }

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
