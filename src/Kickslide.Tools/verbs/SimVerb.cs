/*
 * Plays one board through a fixed list of moves with no window and prints a single JSON line with
 * the outcome, selected signals and the final entities. The command's action packs the parsed
 * arguments into the options record and hands them to Run, which checks the moves and the board
 * source before it opens the content. A StagePlayer then loads the board and plays the moves,
 * while a bus handler collects signals into an array that goes into the result.
 */
using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Signals;
using Kickslide.App;
using Serialization;
using Game;

namespace Kickslide.Verbs;

/// <summary>
/// sim BOARD --moves "R U Z W L" [--max-seconds 30]: plays a stage schema or grid template headless
/// and prints what happened as one JSON object.
/// </summary>
public static class SimVerb
{
    public sealed record Options(string? Board, string? Moves, double MaxSeconds, int Seed, string? Content, string? Code = null);

    /// <summary>
    /// Looked up by a signal's exact runtime type, so a type derived from one of these would not be
    /// reported.
    /// </summary>
    private static readonly HashSet<Type> Reported = new()
    {
        typeof(GamePaused), typeof(GoalReached), typeof(TargetCaught), typeof(VictimKilled),
        typeof(ItemCollected), typeof(ScoreCollected), typeof(StageCompleted), typeof(GameOver),
    };

    public static Command Command(VerbIo io)
    {
        // Optional because the board can come as a code through the other option instead.
        var board = new Argument<string?>("BOARD") { Description = "A stage schema or grid template file, or a grid template name", Arity = ArgumentArity.ZeroOrOne };
        var moves = CommonOptions.Moves($"Moves to play, one turn each: {MoveSequence.Letters} (Z undoes, W waits a second)");
        var maxSeconds = CommonOptions.PositiveSeconds("--max-seconds", "How long one turn may run before the next move", 30);
        var seed = CommonOptions.Seed(1);
        var content = CommonOptions.Content();
        var code = BoardCodeArgument.Option();
        var command = new Command("sim", "Play a stage headless on virtual time and print the outcome, the signals and where every entity ended")
        {
            board, moves, maxSeconds, seed, content, code,
        };
        command.SetAction(r => Run(new Options(r.GetValue(board)!, r.GetValue(moves), r.GetValue(maxSeconds), r.GetValue(seed), r.GetValue(content), r.GetValue(code)), io));
        return command;
    }

    public static int Run(Options o, VerbIo io)
    {
        if (!MoveSequence.TryParse(o.Moves, out var moves, out var error)) throw new VerbException(error);
        BoardCodeArgument.CheckOne("sim", o.Board is null ? 0 : 1, o.Code);

        var content = new ContentStore(ContentStore.Locate(o.Content));
        using var player = StagePlayer.Create(content, o.Seed);
        // A code takes precedence over the board argument. The null-forgiving read of the argument
        // relies on the check above having refused a call with neither.
        var board = o.Code is { } c ? BoardCodeArgument.Read(c, content) : player.Read(o.Board!) is var read && read.Board is { } b ? b : throw new VerbException(read.Error!);
        var signals = new JsonArray();
        // Subscribed before the board is loaded, so that signals fired during loading are
        // collected too. The frame is read as each signal fires.
        player.Bus.Fired += s =>
        {
            if (Reported.Contains(s.GetType())) signals.Add(SignalJson.Describe(s, new JsonObject { ["frame"] = player.Driver.Frames }));
        };

        var grid = player.Load(board);
        player.Play(moves, o.MaxSeconds);

        // Read only after the last move, so these are final positions and directions.
        var entities = new JsonArray();
        foreach (var e in grid.GameEntities)
        {
            var p = e.Position;
            var d = e.Direction;
            entities.Add(new JsonObject
            {
                ["type"] = SchemaDeclaration.TypeStringOf(e),
                ["x"] = p.X, ["y"] = p.Y, ["dirX"] = d.X, ["dirY"] = d.Y,
                ["attached"] = e.IsAttached,
            });
        }
        var result = new JsonObject
        {
            ["outcome"] = player.Outcome.Text(),
            ["acceptedMoves"] = player.AcceptedMoves,
            ["frames"] = player.Driver.Frames,
            ["signals"] = signals,
            ["entities"] = entities,
        };
        io.Out.WriteLine(result.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
        // A lost or unfinished stage also exits with 0, so callers must read "outcome"; bad input
        // leaves through VerbException.
        return 0;
    }
}
