using System.Text;
using Engine;
using Game.Entity;
using Game.Grid;
using Game.Signals;
using Kickslide.App;
using Kickslide.Solver;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Solver;

/// <summary>
/// The solver's rules are a second copy of the turn loop. This plays random boards and random
/// lines through both, step by step, and demands the same signals, outcome, cells, facings and
/// goalkeeper places (to the bit). A second model is restored from a canonical snapshot after every
/// step, the way the search stores states, and must tell the same story.
/// </summary>
public class TurnLoopIdentityTests
{
    // Ten thousand boards by default; KICKSLIDE_IDENTITY_BOARDS=N runs more (or fewer, while working on the model).
    private static int Boards => int.TryParse(Environment.GetEnvironmentVariable("KICKSLIDE_IDENTITY_BOARDS"), out var n) ? n : 10_000;

    [Fact]
    public void Random_boards_and_lines_play_alike_in_the_model_and_the_turn_loop()
    {
        var content = Board.Content;
        using var player = StagePlayer.Create(content, 1);
        var trace = new List<(string, int)>();
        IGameGrid? grid = null;
        player.Bus.Fired += s =>
        {
            if (grid is null) return;
            switch (s)
            {
                case BaseTargetSignal t:
                    trace.Add((s.GetType().Name, IndexOf(grid, t.Target)));
                    break;
                case ScoreCollected or StageCompleted or GameOver:
                    trace.Add((s.GetType().Name, -1));
                    break;
                case GamePaused { IsPaused: true }:
                    trace.Add(("GamePaused", -1));
                    break;
            }
        };

        var failures = new List<string>();
        var boards = 0;
        var steps = 0;
        for (var seed = 0; boards < Boards && failures.Count < 3; seed++)
        {
            var r = new Random(seed);
            var schema = RandomBoards.Schema(r);
            var line = RandomBoards.Line(r);
            if (grid is Component old) old.GameObject.Destroy();
            grid = null;
            var loaded = player.Load(schema);
            if (loaded is null) continue;
            grid = loaded;
            boards++;
            var exact = BoardModel.FromGrid(grid);
            exact.Trace = new List<(string, int)>();
            var restored = exact.Clone();
            restored.Trace = new List<(string, int)>();
            var snap = new int[restored.StateSize];
            trace.Clear();

            for (var i = 0; i < line.Length && failures.Count < 3; i++)
            {
                steps++;
                Assert.True(LineStep.TryParse(line[i], out var step));
                if (step.IsWait)
                {
                    player.Driver.RunFrames(step.WaitFrames);
                    exact.RunFrames(step.WaitFrames);
                    restored.RunFrames(step.WaitFrames);
                }
                else
                {
                    player.Swipe(new Vec3(step.Dx, 0, step.Dy));
                    player.Settle();
                    exact.Swipe(step.Dx, step.Dy);
                    exact.Settle();
                    restored.Swipe(step.Dx, step.Dy);
                    restored.Settle();
                }
                restored.Save(snap, 0);
                restored.Canonicalize(snap, 0);
                restored.Load(snap, 0);

                var real = Describe(grid, player, facings: true);
                var model = Describe(exact, facings: true);
                var lean = Describe(restored, facings: false);
                var realLean = Describe(grid, player, facings: false);
                var where = $"seed {seed}, after \"{string.Join(' ', line.Take(i + 1))}\"\n{schema}";
                if (real != model) failures.Add($"{where}\nturn loop: {real}\nmodel:     {model}");
                else if (realLean != lean) failures.Add($"{where}\nturn loop: {realLean}\nrestored:  {lean}");
                else if (!trace.SequenceEqual(exact.Trace)) failures.Add($"{where}\nturn loop signals: {Join(trace)}\nmodel signals:     {Join(exact.Trace)}");
                else if (!trace.SequenceEqual(restored.Trace)) failures.Add($"{where}\nturn loop signals: {Join(trace)}\nrestored signals:  {Join(restored.Trace)}");
                if (player.Game.IsPaused) break;
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} divergences in {boards} boards, {steps} steps:\n" + string.Join("\n\n", failures));
        Assert.Equal(Boards, boards);
    }

    private static string Join(IEnumerable<(string, int)> t) => string.Join(", ", t.Select(x => $"{x.Item1}({x.Item2})"));

    private static int IndexOf(IGameGrid grid, Game.Enity.IGameEntityController? c)
    {
        for (var i = 0; i < grid.GameEntities.Count; i++)
            if (ReferenceEquals(grid.GameEntities[i], c)) return i;
        return -1;
    }

    private static string Describe(IGameGrid grid, StagePlayer player, bool facings)
    {
        var sb = new StringBuilder();
        sb.Append(player.Game.IsPaused ? "paused " : "").Append(player.Game.IsInTurn ? "in-turn " : "");
        for (var i = 0; i < grid.GameEntities.Count; i++)
        {
            var e = grid.GameEntities[i];
            if (!e.IsAttached)
            {
                sb.Append($"[{i} off]");
                continue;
            }
            var p = e.Position;
            sb.Append($"[{i} {p.X},{p.Y}");
            var resting = e is not BaseKineticController { IsMoving: true };
            if (facings || e is GoalkeeperController || e is EnemyController || !resting) sb.Append($" f{e.Direction.X},{e.Direction.Y}");
            if (e is GoalkeeperController k)
            {
                var w = k.GameObject.Position;
                sb.Append($" x{BitConverter.SingleToInt32Bits(w.X):x}z{BitConverter.SingleToInt32Bits(w.Z):x} r{k.PrevWayPointIndex}/{k.CurrentWayPointIndex}{(k.IsMoving ? " m" : "")}");
            }
            sb.Append(']');
        }
        return sb.ToString();
    }

    private static string Describe(BoardModel m, bool facings) => m.Describe(facings);
}
