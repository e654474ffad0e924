using Engine;
using Microsoft.Extensions.Time.Testing;

namespace Kickslide.Tests.EngineLayer;

/// <summary>
/// The window's steps: real frame times of any shape become steps of exactly 1/60 s, and the
/// world's timers move with the steps, not with the frames.
/// </summary>
public class FixedStepClockTests
{
    private const double Step = 1.0 / 60.0;

    private static FixedStepClock NewClock(out World world)
    {
        world = new World(new ManualTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero)));
        return new FixedStepClock(world);
    }

    /// <summary>Frames of the given real times; the steps each one ran.</summary>
    private static int[] Feed(FixedStepClock clock, IEnumerable<double> frames) => frames.Select(f => clock.Advance(f)).ToArray();

    public static TheoryData<string, double, int, int, int, int> Rates => new()
    {
        // name, real seconds per frame, frames, total steps, fewest and most steps in one frame
        { "60 fps", 1 / 60.0, 120, 120, 1, 1 },
        { "144 fps", 1 / 144.0, 288, 120, 0, 1 },
        { "steady 10 fps", 0.1, 20, 120, 6, 6 },
        { "9 fps", 1 / 9.0, 18, 120, 6, 7 },
        // Below 7.5 frames a second the game falls behind real time rather than take bigger steps.
        { "5 fps", 0.2, 10, 80, 8, 8 },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void A_steady_frame_rate_runs_the_steps_real_time_holds_up_to_the_bound(string name, double frame, int frames, int total, int fewest, int most)
    {
        var clock = NewClock(out var world);
        var steps = Feed(clock, Enumerable.Repeat(frame, frames));
        Assert.True(steps.Sum() == total, $"{name}: {steps.Sum()} steps");
        Assert.Equal((fewest, most), (steps.Min(), steps.Max()));
        Assert.Equal(total, world.Time.FrameCount);
        Assert.Equal((float)(total * Step), world.Time.Time, 3);
        Assert.Equal(1f / 60f, world.Time.DeltaTime);
    }

    [Fact]
    public void Uneven_frames_keep_the_leftover_a_stall_is_let_go_and_a_broken_frame_time_adds_nothing()
    {
        var clock = NewClock(out _);
        // Frames of a third of a step: the third one completes a step.
        Assert.Equal(new[] { 0, 0, 1, 0, 0, 1 }, Feed(clock, Enumerable.Repeat(clock.Step / 3.0, 6)));

        // A two-second stall catches up eight steps and lets the rest go.
        Assert.Equal(8, clock.Advance(2.0));
        Assert.Equal(2.0 - 8 * Step, clock.DroppedSeconds, 6);
        Assert.True(clock.Owed < Step);

        var before = clock.Steps;
        Assert.Equal(new[] { 0, 0, 0 }, Feed(clock, new[] { double.NaN, -1.0, 0.0 }));
        Assert.Equal(before, clock.Steps);
    }

    [Fact]
    public void A_display_locked_loop_that_measures_a_little_off_the_step_runs_one_step_every_frame()
    {
        var clock = NewClock(out _);
        var random = new Random(7);
        var steps = Feed(clock, Enumerable.Range(0, 600).Select(_ => Step + (random.NextDouble() - 0.5) * 0.0004));
        Assert.All(steps, s => Assert.Equal(1, s));
    }

    /// <summary>
    /// A delay lasts its steps whatever the frames look like, stands still while the world is
    /// suspended (an ad covers the game), and ends on the step it ends on headless.
    /// </summary>
    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(1 / 144.0)]
    [InlineData(0.1)]
    [InlineData(0.05)]
    [InlineData(0.5)]
    public void A_delay_ends_on_the_same_step_at_any_frame_rate_as_headless(double frame)
    {
        long EndOfDelay(World world, Func<long> steps, Action<int> run, Action<double> runFor)
        {
            long endedAt = -1;
            world.Invoke(async () =>
            {
                await world.Time.Delay(500);
                endedAt = steps();
            });
            run(10);
            world.Suspended = true;
            run(60);
            world.Suspended = false;
            while (endedAt < 0 && steps() < 1000) runFor(frame);
            return endedAt;
        }

        var driver = new HeadlessDriver();
        var headless = EndOfDelay(driver.World, () => driver.Frames, driver.RunFrames, _ => driver.RunFrame());
        // Half a second of game time is 30 or 31 steps (the step is a float, time in whole ticks),
        // counted before the step the awaiting code goes on in; the 60 suspended steps do not count.
        Assert.InRange(headless + 1 - 60, 30, 31);

        var clock = NewClock(out var world);
        var stepped = EndOfDelay(world, () => clock.Steps, n =>
        {
            for (var i = 0; i < n; i++) clock.RunStep();
        }, seconds => clock.Advance(seconds));
        Assert.Equal(headless, stepped);
    }
}
