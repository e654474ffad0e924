using Game;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Engine;
using Kickslide.App;
using Serialization;

namespace Kickslide.Tests.Stage;

/// <summary>
/// Every stored campaign line played as the window plays it: real frames of uneven length fed to
/// the host's fixed-step clock, the line's swipes handed in before the steps they belong to, as a
/// scripted input is. Whatever the frames, the world must run the very steps of the headless
/// player: the same signals at the same steps, the same number of steps, the same cells.
/// </summary>
public class SteppedCampaignTests
{
    private static readonly ContentStore Content = new(ContentStore.Locate());

    /// <summary>Real frame times: the frame's index and a per-stage random source give its seconds.</summary>
    private static readonly (string Name, Func<int, Random, double> Frame)[] Patterns =
    {
        ("60 fps", (_, _) => 1 / 60.0),
        ("one 0.1 s hitch in 40 frames", (i, _) => i % 40 == 39 ? 0.1 : 1 / 60.0),
        ("steady 10 fps", (_, _) => 0.1),
        ("9 fps", (_, _) => 1 / 9.0),
        ("144 fps", (_, _) => 1 / 144.0),
        ("jitter of 4 to 40 ms", (_, r) => 0.004 + r.NextDouble() * 0.036),
        // Slower than the clock catches up: slow motion, by the same rules.
        ("5 fps", (_, _) => 0.2),
        ("a 0.7 s stall in 50 frames", (i, _) => i % 50 == 49 ? 0.7 : 1 / 60.0),
    };

    private sealed record Trace(string Outcome, long Steps, string Signals, string Cells);

    /// <summary>
    /// A line played step by step: before each step, what <see cref="StagePlayer.Play"/> would do
    /// before it (the next swipe once a turn has ended, a wait counted in steps).
    /// </summary>
    private sealed class LineRunner
    {
        private readonly StagePlayer _player;
        private readonly Func<long> _steps;
        private readonly float _step;
        private readonly Queue<Move> _moves;
        private readonly List<string> _signals = new();
        private int _waitLeft;
        private bool _settling;
        private double _limit;

        public LineRunner(StagePlayer player, string line, Func<long> steps, float step)
        {
            _player = player;
            _steps = steps;
            _step = step;
            _moves = new Queue<Move>(MoveSequence.Parse(line).Moves);
            player.Bus.Fired += s => { if (Result is null) _signals.Add($"{steps()}:{s.GetType().Name}"); };
        }

        public Trace? Result { get; private set; }

        public void BeforeStep()
        {
            while (Result is null && _waitLeft == 0 && !_settling)
            {
                if (_moves.Count == 0 || _player.Outcome != global::Game.StageOutcome.Playing)
                {
                    Result = new Trace(_player.Outcome.Text(), _steps(), string.Join(' ', _signals), Cells(_player));
                    return;
                }
                var move = _moves.Dequeue();
                switch (move.Kind)
                {
                    case MoveKind.Wait:
                        _waitLeft = (int)Math.Round(move.Seconds / _step);
                        continue;
                    case MoveKind.Undo:
                        _player.Undo();
                        break;
                    default:
                        _player.Swipe(move.WorldDirection);
                        break;
                }
                _settling = true;
                _limit = _steps() * (double)_step + 30;
            }
        }

        public void AfterStep()
        {
            if (_waitLeft > 0) _waitLeft--;
            else if (_settling && !(_player.Game.IsInTurn && !_player.Game.IsPaused && _steps() * (double)_step < _limit)) _settling = false;
        }
    }

    private static string Cells(StagePlayer player) => string.Join(", ", player.Grid!.GameEntities.Select(e =>
    {
        var at = ((Component)e).GameObject.Position;
        return string.Create(CultureInfo.InvariantCulture,
            $"{SchemaDeclaration.TypeStringOf(e)} {e.Position.X},{e.Position.Y}{(e.IsAttached ? "" : " off")} ({at.X:R} {at.Y:R} {at.Z:R})");
    }));

    private static StagePlayer Start(string stage, World? world)
    {
        var player = StagePlayer.Create(Content, new StagePlayerOptions { World = world });
        player.Load(player.Read(stage).Board!);
        return player;
    }

    /// <summary>Headless, the tools' way: <see cref="StagePlayer.Play"/> on the player's own driver.</summary>
    private static Trace Headless(string stage, string line)
    {
        using var player = Start(stage, null);
        var signals = new List<string>();
        player.Bus.Fired += s => signals.Add($"{player.Driver.Frames}:{s.GetType().Name}");
        player.Play(MoveSequence.Parse(line), stopAtOutcome: true);
        return new Trace(player.Outcome.Text(), player.Driver.Frames, string.Join(' ', signals), Cells(player));
    }

    /// <summary>As the window: the host's clock fed real frame times.</summary>
    private static Trace Windowed(string stage, string line, Func<int, Random, double> frame, int seed)
    {
        var world = new World(new ManualTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero)));
        var clock = new FixedStepClock(world);
        using var player = Start(stage, world);
        var runner = new LineRunner(player, line, () => clock.Steps, clock.Step);
        var random = new Random(seed);
        // The runner judges a step once it has run: before the next one, or when the frame's steps are done.
        var unjudged = false;
        void BeforeStep()
        {
            if (unjudged) runner.AfterStep();
            runner.BeforeStep();
            unjudged = true;
        }
        for (var i = 0; runner.Result is null && i < 200_000; i++)
        {
            clock.Advance(frame(i, random), BeforeStep);
            if (unjudged) runner.AfterStep();
            unjudged = false;
            runner.BeforeStep();
        }
        return runner.Result ?? new Trace("never finished", clock.Steps, "", "");
    }

    [Fact]
    public void Every_stored_line_wins_on_the_same_cells_frame_for_frame_whatever_the_real_frame_times()
    {
        var solutions = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Content.Root, "levels", "Solutions.json")))!
            .OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        Assert.Equal(147, solutions.Count);
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(solutions.Select((kv, index) => (kv.Key, kv.Value, index)), s =>
        {
            var headless = Headless(s.Key, s.Value);
            if (headless.Outcome != "won") failures.Add($"{s.Key} headless: {headless.Outcome}");
            foreach (var (name, frame) in Patterns)
            {
                var windowed = Windowed(s.Key, s.Value, frame, s.index);
                if (windowed == headless) continue;
                failures.Add($"{s.Key} at {name}: {windowed.Outcome} after {windowed.Steps} steps, headless {headless.Outcome} after {headless.Steps}" +
                    (windowed.Signals != headless.Signals ? $"; signals {windowed.Signals} / {headless.Signals}" : "") +
                    (windowed.Cells != headless.Cells ? $"; cells {windowed.Cells} / {headless.Cells}" : ""));
            }
        });
        Assert.True(failures.IsEmpty, $"{failures.Count} runs differ:\n{string.Join("\n", failures.OrderBy(f => f, StringComparer.Ordinal).Take(20))}");
    }
}
