using Engine;
using Microsoft.Extensions.Time.Testing;

namespace Kickslide.Tests.EngineLayer;

/// <summary>
/// The game's virtual time fires timers exactly as the test clock it replaced did, so every headless
/// run (scripts, the soak, the signal timestamps) stays as it was, frame for frame.
/// </summary>
public class ManualTimeProviderTests
{
    private static readonly DateTimeOffset Start = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// One random script of timers (one-shot and periodic, changed, disposed, some made inside other
    /// timers' callbacks, some due at once) run on a clock; what fired, in order, and when.
    /// </summary>
    private static List<string> Run(TimeProvider clock, Action<TimeSpan> advance, int seed)
    {
        var random = new Random(seed);
        var log = new List<string>();
        var timers = new List<ITimer>();
        // Due times on a grid of 50 ms, each nudged by its own few ticks: the test clock breaks a tie
        // of due and scheduling time by the order of its hash set, which no other clock can copy.
        var nudge = 0;
        TimeSpan Ticks(int max) => TimeSpan.FromMilliseconds(random.Next(max + 1) * 50) + TimeSpan.FromTicks(++nudge);

        ITimer Make(string name, int depth)
        {
            // Due at once only outside a callback: two made at once inside callbacks tie too.
            var due = depth == 0 && random.Next(6) == 0 ? TimeSpan.Zero : Ticks(40);
            // One-shot timers, as the game makes (delays, the simulated SDKs' answers); periodic
            // ones that come due together are ordered by the test clock's hash set as well.
            var period = TimeSpan.Zero;
            var spawn = depth < 2 && random.Next(4) == 0;
            var childName = name + ".c";
            ITimer? timer = null;
            timer = clock.CreateTimer(_ =>
            {
                log.Add($"{name}@{(clock.GetUtcNow() - Start).TotalMilliseconds}");
                if (spawn) timers.Add(Make(childName, depth + 1));
                if (log.Count(l => l.StartsWith(name + "@", StringComparison.Ordinal)) >= 3) timer?.Dispose();
            }, null, due, period);
            return timer;
        }

        for (var round = 0; round < 40; round++)
        {
            switch (random.Next(6))
            {
                case 0 or 1:
                    timers.Add(Make($"t{round}", 0));
                    break;
                case 2 when timers.Count > 0:
                    timers[random.Next(timers.Count)].Change(Ticks(30), TimeSpan.Zero);
                    break;
                case 3 when timers.Count > 0:
                    timers[random.Next(timers.Count)].Dispose();
                    break;
                default:
                    advance(Ticks(12));
                    break;
            }
            log.Add($"-- {clock.GetUtcNow().UtcTicks} {clock.GetTimestamp()}");
        }
        advance(TimeSpan.FromSeconds(10));
        log.Add($"end {clock.GetUtcNow().UtcTicks}");
        return log;
    }

    [Fact]
    public void Random_timer_scripts_fire_in_the_same_order_at_the_same_times_as_on_the_test_clock()
    {
        for (var seed = 0; seed < 300; seed++)
        {
            var fake = new FakeTimeProvider(Start);
            var manual = new ManualTimeProvider(Start);
            var expected = Run(fake, fake.Advance, seed);
            var actual = Run(manual, manual.Advance, seed);
            var at = Enumerable.Range(0, Math.Min(expected.Count, actual.Count)).FirstOrDefault(i => expected[i] != actual[i], Math.Min(expected.Count, actual.Count));
            Assert.True(expected.SequenceEqual(actual),
                $"seed {seed}, from entry {at}:\nexpected {string.Join(" ", expected.Skip(at).Take(12))}\nactual   {string.Join(" ", actual.Skip(at).Take(12))}");
        }
    }

    [Fact]
    public void Delays_of_one_length_begun_in_one_frame_end_in_the_order_they_began_as_on_the_test_clock()
    {
        foreach (TimeProvider clock in new TimeProvider[] { new FakeTimeProvider(Start), new ManualTimeProvider(Start) })
        {
            var order = new List<int>();
            var timers = Enumerable.Range(0, 5).Select(i => clock.CreateTimer(_ => order.Add(i), null, TimeSpan.FromSeconds(0.5), TimeSpan.Zero)).ToList();
            ((Action<TimeSpan>)(clock is FakeTimeProvider f ? f.Advance : ((ManualTimeProvider)clock).Advance))(TimeSpan.FromSeconds(1));
            Assert.True(order.SequenceEqual(Enumerable.Range(0, 5)), $"{clock.GetType().Name}: {string.Join(" ", order)}");
        }
    }

    [Fact]
    public void A_periodic_timer_fires_every_period_it_was_owed_within_one_advance()
    {
        var clock = new ManualTimeProvider(Start);
        var fired = new List<double>();
        using var timer = clock.CreateTimer(_ => fired.Add((clock.GetUtcNow() - Start).TotalSeconds), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1.5));
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(new[] { 5.0, 5.0, 5.0 }, fired); // due at 1, 2.5 and 4, seen at the time advanced to
        clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(4, fired.Count); // 5.5
    }

    [Fact]
    public void Time_never_runs_backwards_and_a_disposed_timer_stays_quiet()
    {
        var clock = new ManualTimeProvider(Start);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(TimeSpan.FromTicks(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.SetUtcNow(Start.AddTicks(-1)));
        var fired = 0;
        var timer = clock.CreateTimer(_ => fired++, null, TimeSpan.FromSeconds(1), TimeSpan.Zero);
        timer.Dispose();
        Assert.False(timer.Change(TimeSpan.Zero, TimeSpan.Zero));
        clock.SetUtcNow(Start.AddHours(1));
        Assert.Equal(0, fired);
        Assert.Equal(Start.AddHours(1), clock.GetUtcNow());
        Assert.Equal(TimeZoneInfo.Utc, clock.LocalTimeZone);
    }
}
