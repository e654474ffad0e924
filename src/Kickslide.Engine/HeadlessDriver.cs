namespace Engine;

/// <summary>
/// Runs a world at a fixed step on virtual time: deterministic frames for tests and tools. The
/// steps are the window's (<see cref="FixedStepClock"/>); here nothing waits for real time.
/// </summary>
public sealed class HeadlessDriver
{
    public const float DefaultStep = FixedStepClock.DefaultStep;

    public HeadlessDriver(float step = DefaultStep)
    {
        Clock = new ManualTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        World = new World(Clock);
        Stepper = new FixedStepClock(World, step);
    }

    public World World { get; }

    /// <summary>The world's virtual time; tests may move it on between frames (time away from the game).</summary>
    public ManualTimeProvider Clock { get; }

    /// <summary>The steps: the same clock a window's host runs, handed one step at a time.</summary>
    public FixedStepClock Stepper { get; }

    public float Step => Stepper.Step;
    public long Frames => Stepper.Steps;

    /// <summary>Virtual seconds since the driver started.</summary>
    public double Seconds => Stepper.Seconds;

    // Timers due in this step fire first; their continuations are queued for the frame's pump.
    public void RunFrame() => Stepper.RunStep();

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
