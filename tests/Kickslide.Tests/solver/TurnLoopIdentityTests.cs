/*
 * Runs each seeded board through three players in lockstep: the real turn loop in one reused
 * StagePlayer, a BoardModel read from its grid, and a clone of that model which is saved,
 * canonicalized and reloaded after each step. Each state is then written out as text and compared,
 * followed by the signal traces, and the first difference ends the board. One bus handler fills
 * the trace and the frame events, and the grid variable switches it on once a board is loaded. The
 * frame events feed a tally, which shows at the end whether the generators still produce the
 * coincidences the test relies on.
 */
using System.Globalization;
using Game;
using System.Text;
using Engine;
using Game.Entity;
using Game.Grid;
using Game.Signals;
using Kickslide.App;
using Kickslide.Solver;
using Kickslide.Tests.Fixtures;
using Xunit.Abstractions;

namespace Kickslide.Tests.Solver;

/// <summary>
/// The solver's rules are a second copy of the turn loop. This plays random boards and random
/// lines through both, step by step, and demands the same outcome, signals, cells, facings and
/// goalkeeper places (to the bit). A second model is restored from a canonical snapshot after every
/// step, the way the search stores states, and must tell the same story. Every other board is
/// built for coincidences (<see cref="RandomBoards.Coincidence"/>): frames in which a catch, a
/// send-off and goals fall together are where two copies of the rules drift apart unseen.
/// </summary>
public class TurnLoopIdentityTests
{
    private readonly ITestOutputHelper _output;

    public TurnLoopIdentityTests(ITestOutputHelper output) => _output = output;

    // Ten thousand boards by default; KICKSLIDE_IDENTITY_BOARDS=N runs more (or fewer, while working on the model).
    private static int Boards => int.TryParse(Environment.GetEnvironmentVariable("KICKSLIDE_IDENTITY_BOARDS"), out var n) ? n : 10_000;

    [Fact]
    public void Random_boards_and_lines_play_alike_in_the_model_and_the_turn_loop()
    {
        var content = Board.Content;
        using var player = StagePlayer.Create(content, 1);
        var trace = new List<(string, int)>();
        var frameEvents = new List<(long Frame, string Signal)>();
        IGameGrid? grid = null;
        player.Bus.Fired += s =>
        {
            // Null while one board is swapped for the next, so signals fired during teardown or
            // loading stay out of the trace.
            if (grid is null) return;
            switch (s)
            {
                // A signal about a target carries that entity's index in the grid, the others
                // carry -1. The models must write the same names and numbers, since the traces are
                // compared element by element.
                case BaseTargetSignal t:
                    trace.Add((s.GetType().Name, IndexOf(grid, t.Target)));
                    frameEvents.Add((player.Driver.Frames, s.GetType().Name));
                    break;
                case ScoreCollected or StageCompleted or GameOver:
                    trace.Add((s.GetType().Name, -1));
                    frameEvents.Add((player.Driver.Frames, s.GetType().Name));
                    break;
                // Goes into the trace only, as the tally has no use for pauses. The end of a pause
                // is not recorded.
                case GamePaused { IsPaused: true }:
                    trace.Add(("GamePaused", -1));
                    break;
            }
        };

        var failures = new List<string>();
        var divergentBoards = 0;
        var outcomeDivergences = 0;
        var boards = 0;
        var steps = 0;
        var tally = new CoincidenceTally();
        // Counts boards that loaded, not seeds: a schema the player refuses is skipped, so the
        // seed can run past the number of boards.
        for (var seed = 0; boards < Boards; seed++)
        {
            // Board and line both come from this one generator, so the seed in a failure message
            // is enough to replay it.
            var r = new Random(seed);
            var biased = seed % 2 == 1;
            var (schema, line) = biased ? RandomBoards.Coincidence(r) : (RandomBoards.Schema(r), RandomBoards.Line(r));
            // Must come before grid is cleared, because the old board is reached through it.
            if (grid is Component old) old.GameObject.Destroy();
            grid = null;
            var loaded = player.Load(schema);
            if (loaded is null) continue;
            grid = loaded;
            boards++;
            // Read before the first step, so that all three start from the same position.
            var exact = BoardModel.FromGrid(grid);
            exact.Trace = new List<(string, int)>();
            var restored = exact.Clone();
            restored.Trace = new List<(string, int)>();
            var snap = new int[restored.StateSize];
            trace.Clear();
            frameEvents.Clear();

            for (var i = 0; i < line.Length; i++)
            {
                steps++;
                Assert.True(LineStep.TryParse(line[i], out var step));
                if (step.IsWait)
                {
                    // All three run the same number of frames, 15 for W0.25 and 60 for W.
                    player.Driver.RunFrames(step.WaitFrames);
                    exact.RunFrames(step.WaitFrames);
                    restored.RunFrames(step.WaitFrames);
                }
                else
                {
                    // The board's Y runs along the world's Z, so Dy goes into the third component.
                    player.Swipe(new Vec3(step.Dx, 0, step.Dy));
                    player.Settle();
                    exact.Swipe(step.Dx, step.Dy);
                    exact.Settle();
                    restored.Swipe(step.Dx, step.Dy);
                    restored.Settle();
                }
                // Done before the comparison, so anything the snapshot loses shows up now or in a
                // later step, which starts from the reloaded state.
                restored.Save(snap, 0);
                restored.Canonicalize(snap, 0);
                restored.Load(snap, 0);

                var outcome = player.Outcome.Text();
                var real = outcome + " " + Describe(grid, player, facings: true);
                var model = Outcome(exact) + " " + Describe(exact, facings: true);
                // Compared without the facings of resting players and balls; the exact model above
                // has to match those as well.
                var lean = Outcome(restored) + " " + Describe(restored, facings: false);
                var realLean = outcome + " " + Describe(grid, player, facings: false);
                var where = $"{(biased ? "coincidence board" : "board")} seed {seed}, after \"{string.Join(' ', line.Take(i + 1))}\"\n{schema}";
                string? failure = null;
                // States are compared before signals, and only the first mismatch is reported. The
                // traces cover the whole line so far, as they are cleared once per board.
                if (real != model) failure = $"{where}\nturn loop: {real}\nmodel:     {model}";
                else if (realLean != lean) failure = $"{where}\nturn loop: {realLean}\nrestored:  {lean}";
                else if (!trace.SequenceEqual(exact.Trace)) failure = $"{where}\nturn loop signals: {Join(trace)}\nmodel signals:     {Join(exact.Trace)}";
                else if (!trace.SequenceEqual(restored.Trace)) failure = $"{where}\nturn loop signals: {Join(trace)}\nrestored signals:  {Join(restored.Trace)}";
                if (failure is not null)
                {
                    // One divergence spoils the rest of the line; count the board and move on.
                    divergentBoards++;
                    if (outcome != Outcome(exact) || outcome != Outcome(restored)) outcomeDivergences++;
                    // Only the first three are kept in full, while the counters go on over all
                    // boards.
                    if (failures.Count < 3) failures.Add(failure);
                    break;
                }
                // Comes after the comparison, so the step that paused the game is still checked.
                if (player.Game.IsPaused) break;
            }
            // Also reached when a board diverged, with the events up to that step.
            tally.Add(frameEvents, biased);
        }
        _output.WriteLine($"{boards} boards, {steps} steps; {divergentBoards} boards diverged, {outcomeDivergences} of them in the outcome");
        _output.WriteLine(tally.ToString());
        Assert.True(failures.Count == 0, $"{divergentBoards} boards diverged ({outcomeDivergences} in the outcome) in {boards} boards, {steps} steps:\n" + string.Join("\n\n", failures));
        Assert.Equal(Boards, boards);
        // A stage ends once, however much happens in its last frame.
        Assert.True(tally.BothOutcomes == 0, $"a frame raised both outcomes:\n{tally}");
        // The bias is what makes this check worth its time: a generator change that stops producing
        // catch-and-score frames would leave the rule for them unchecked without a word. (A short
        // run, KICKSLIDE_IDENTITY_BOARDS below a thousand, is too small to count on them.)
        if (Boards >= 1000)
        {
            // At least one such frame per thousand boards, multiplied out to avoid integer
            // division: 10000 boards need 10.
            Assert.True(tally.CatchAndGoal * 1000 >= Boards, $"only {tally.CatchAndGoal} catch-and-goal frames in {Boards} boards:\n{tally}");
            Assert.True(tally.TwoGoals * 1000 >= Boards, $"only {tally.TwoGoals} frames with two goals in {Boards} boards:\n{tally}");
        }
    }

    /// <summary>
    /// The words must equal those of the player's outcome text, as the two are compared as strings.
    /// </summary>
    private static string Outcome(BoardModel m) => m.IsWon ? "won" : m.IsLost ? "lost" : "playing";

    /// <summary>Frames in which more than one thing that decides a stage happened, by kind.</summary>
    private sealed class CoincidenceTally
    {
        public int Frames, FromBiased, CatchAndGoal, SendOffAndGoal, TwoGoals, CatchAndSendOff, BothOutcomes, BothOutcomesBiased;

        /// <summary>
        /// Expects the events of a single board. The kinds overlap: a frame with one catch and two
        /// goals adds one to Frames, to CatchAndGoal and to TwoGoals.
        /// </summary>
        public void Add(List<(long Frame, string Signal)> events, bool biased)
        {
            foreach (var frame in events.GroupBy(e => e.Frame))
            {
                var names = frame.Select(e => e.Signal).ToList();
                int Count(string n) => names.Count(x => x == n);
                var caught = Count(nameof(TargetCaught));
                var killed = Count(nameof(VictimKilled));
                var goals = Count(nameof(GoalReached));
                if (caught + killed + goals < 2) continue;
                Frames++;
                if (biased) FromBiased++;
                if (caught > 0 && goals > 0) CatchAndGoal++;
                if (killed > 0 && goals > 0) SendOffAndGoal++;
                if (goals > 1) TwoGoals++;
                if (caught > 0 && killed > 0) CatchAndSendOff++;
                if (Count(nameof(GameOver)) > 0 && Count(nameof(StageCompleted)) > 0)
                {
                    BothOutcomes++;
                    if (biased) BothOutcomesBiased++;
                }
            }
        }

        public override string ToString() =>
            $"coincidence frames: {Frames} ({FromBiased} on coincidence boards): catch and goal {CatchAndGoal}, send-off and goal {SendOffAndGoal}, " +
            $"two goals {TwoGoals}, catch and send-off {CatchAndSendOff}; both outcomes raised {BothOutcomes} ({BothOutcomesBiased} on coincidence boards)";
    }

    private static string Join(IEnumerable<(string, int)> t) => string.Join(", ", t.Select(x => $"{x.Item1}({x.Item2})"));

    /// <summary>
    /// Finds the controller by identity, not equality; null or an entity outside the grid gives -1.
    /// </summary>
    private static int IndexOf(IGameGrid grid, Game.Enity.IGameEntityController? c)
    {
        for (var i = 0; i < grid.GameEntities.Count; i++)
            if (ReferenceEquals(grid.GameEntities[i], c)) return i;
        return -1;
    }

    /// <summary>
    /// The format must match BoardModel.Describe character for character, so a change here needs
    /// the same change there.
    /// </summary>
    private static string Describe(IGameGrid grid, StagePlayer player, bool facings)
    {
        var sb = new StringBuilder();
        sb.Append(player.Game.IsPaused ? "paused " : "").Append(player.Game.IsInTurn ? "in-turn " : "");
        for (var i = 0; i < grid.GameEntities.Count; i++)
        {
            var e = grid.GameEntities[i];
            if (!e.IsAttached)
            {
                // A detached entity keeps its index but shows no cell, so the entries after it
                // still line up.
                sb.Append(CultureInfo.InvariantCulture, $"[{i} off]");
                continue;
            }
            var p = e.Position;
            sb.Append(CultureInfo.InvariantCulture, $"[{i} {p.X},{p.Y}");
            // An entity that is not kinetic counts as resting.
            var resting = e is not BaseKineticController { IsMoving: true };
            if (facings || e is GoalkeeperController || e is EnemyController || !resting) sb.Append(CultureInfo.InvariantCulture, $" f{e.Direction.X},{e.Direction.Y}");
            if (e is GoalkeeperController k)
            {
                var w = k.GameObject.Position;
                // World coordinates are written as the raw bits of the float, so 1.0 appears as
                // 3f800000 and even a difference in the last bit fails the comparison, which
                // rounded decimals could hide.
                sb.Append(CultureInfo.InvariantCulture, $" x{BitConverter.SingleToInt32Bits(w.X):x}z{BitConverter.SingleToInt32Bits(w.Z):x} r{k.PrevWayPointIndex}/{k.CurrentWayPointIndex}{(k.IsMoving ? " m" : "")}");
            }
            sb.Append(']');
        }
        return sb.ToString();
    }

    private static string Describe(BoardModel m, bool facings) => m.Describe(facings);
}
