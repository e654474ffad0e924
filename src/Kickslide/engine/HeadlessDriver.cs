using Microsoft.Extensions.Time.Testing;

namespace Engine;

/// <summary>Runs a world at a fixed step on virtual time: deterministic frames for tests and tools.</summary>
public sealed class HeadlessDriver
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessDriver(float step = DefaultStep)
    {
        Step = step;
        Clock = new FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        World = new World(Clock);
    }

    public World World { get; }
    public FakeTimeProvider Clock { get; }
    public float Step { get; }
    public long Frames { get; private set; }

    /// <summary>Virtual seconds since the driver started.</summary>
    public double Seconds => Frames * (double)Step;

    public void RunFrame()
    {
        // Timers due in this step fire first; their continuations are queued for the frame's pump.
        if (!World.Suspended) Clock.Advance(TimeSpan.FromSeconds(Step));
        World.Frame(Step);
        Frames++;
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds after a frame, or the limit is reached.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            RunFrame();
            if (done()) return true;
        }
        return false;
    }
}
