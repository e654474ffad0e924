namespace Engine;

/// <summary>
/// Advances a world in steps of exactly one <see cref="Step"/>, whatever the frame rate. The rules
/// only ever see that step: a mover that slides a cell in some frames and half a cell in others can
/// meet a wall or a goalkeeper at another moment, and a line the solver proved at the step would
/// lose. Each step moves the world's timers (a <see cref="ManualTimeProvider"/>) by the step and then
/// runs one world frame, so delays, tweens and animations follow the same steps as the rules.
///
/// Headless callers run steps one by one; a window hands in the real time of each loop iteration
/// and gets as many steps as that time holds. Time left over is kept for the next iteration, so a
/// fast loop runs no step in some iterations; a long frame is caught up, up to
/// <see cref="MaxStepsPerFrame"/> steps, and the time beyond that is let go: a machine too slow to
/// keep up plays in slow motion, never by other rules.
/// </summary>
public sealed class FixedStepClock
{
    public const float DefaultStep = 1f / 60f;

    /// <summary>Eight steps a frame keep the game at full speed down to 7.5 frames a second.</summary>
    public const int DefaultMaxStepsPerFrame = 8;

    /// <summary>
    /// A frame this close to a whole number of steps counts as exactly that: a loop tied to the
    /// display's refresh measures a little above or below the step, and an accumulator left to that
    /// noise runs two steps in one frame and none in the next.
    /// </summary>
    public const double SnapSeconds = 0.0003;

    private readonly TimeSpan _stepSpan;
    private double _owed;

    public FixedStepClock(World world, float step = DefaultStep, int maxStepsPerFrame = DefaultMaxStepsPerFrame)
    {
        if (!(step > 0) || float.IsInfinity(step)) throw new ArgumentOutOfRangeException(nameof(step), "a step is a positive number of seconds");
        if (maxStepsPerFrame < 1) throw new ArgumentOutOfRangeException(nameof(maxStepsPerFrame), "a frame may run at least one step");
        World = world;
        Step = step;
        MaxStepsPerFrame = maxStepsPerFrame;
        _stepSpan = TimeSpan.FromSeconds(step);
        Timers = world.Time.Provider as ManualTimeProvider;
    }

    public World World { get; }
    public float Step { get; }
    public int MaxStepsPerFrame { get; }

    /// <summary>
    /// The world's timers when they are virtual and moved by this clock; null when the world's timer
    /// source runs by itself (a system clock), and then only the frames are stepped.
    /// </summary>
    public ManualTimeProvider? Timers { get; }

    /// <summary>Steps run so far.</summary>
    public long Steps { get; private set; }

    /// <summary>Virtual seconds run so far.</summary>
    public double Seconds => Steps * (double)Step;

    /// <summary>Real time handed in and not yet run as a step (below one step between frames).</summary>
    public double Owed => _owed;

    /// <summary>Real seconds let go because a frame held more than <see cref="MaxStepsPerFrame"/> steps.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>One step: due timers fire, then the world runs a frame of exactly one step.</summary>
    public void RunStep()
    {
        // While the game is suspended (an ad covers it) its time stands still; the frame still
        // runs, for the input and the covering layer.
        if (!World.Suspended) Timers?.Advance(_stepSpan);
        World.Frame(Step);
        Steps++;
    }

    /// <summary>
    /// Hands in <paramref name="realSeconds"/> of real time and runs the steps it completes, each
    /// after <paramref name="beforeStep"/>. Returns how many ran (zero to <see cref="MaxStepsPerFrame"/>).
    /// </summary>
    public int Advance(double realSeconds, Action? beforeStep = null)
    {
        if (!(realSeconds > 0)) realSeconds = 0; // NaN, negative: a clock that went wrong adds nothing
        _owed += Snap(realSeconds);
        var due = (int)Math.Min(MaxStepsPerFrame + 1, WholeSteps(_owed));
        if (due > MaxStepsPerFrame)
        {
            due = MaxStepsPerFrame;
            var beyond = _owed - due * (double)Step;
            var dropped = WholeSteps(beyond) * (double)Step;
            DroppedSeconds += dropped;
            _owed -= dropped;
        }
        for (var i = 0; i < due; i++)
        {
            _owed -= Step;
            beforeStep?.Invoke();
            RunStep();
        }
        if (_owed < 0) _owed = 0;
        return due;
    }

    // A hair's breadth short of a whole step counts as the step: the step is a float, real time a
    // double, and a frame of exactly 1/60 s must not wait a frame for want of 1e-8 s.
    private double WholeSteps(double seconds) => Math.Floor(seconds / Step + 1e-4);

    private double Snap(double seconds)
    {
        var steps = Math.Round(seconds / Step);
        if (steps >= 1 && steps <= MaxStepsPerFrame && Math.Abs(seconds - steps * Step) < SnapSeconds) return steps * (double)Step;
        return seconds;
    }
}
