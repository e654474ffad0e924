/*
 * Turns a stage file or a board code into schema JSON, loads it into a StagePlayer and feeds it
 * the move tokens one at a time. A handler on the player's bus gathers signals and the outcome
 * while the moves run, so the result is put together only after the last token. Input it refuses
 * ends in a VerbException; a run that finishes returns 0 whether the stage was won, lost or is
 * still being played.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Signals;
using Kickslide.App;
using Serialization;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// sim STAGE.json --moves "R U Z W L" [--max-seconds 30]: plays a stage headless and prints what
/// happened as one JSON object.
/// </summary>
public static class SimVerb
{
    /// <summary>
    /// Matched by exact runtime type, so a subclass of a listed signal is dropped. The outcome
    /// depends on this set too: the handler returns before looking at a type missing here.
    /// </summary>
    private static readonly HashSet<Type> Reported = new()
    {
        typeof(GamePaused), typeof(GoalReached), typeof(TargetCaught), typeof(VictimKilled),
        typeof(ItemCollected), typeof(ScoreCollected), typeof(StageCompleted), typeof(GameOver),
    };

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, string? contentDir = null)
    {
        var opts = VerbArgs.Parse(args, new HashSet<string> { "--moves", "--max-seconds", "--content", "--seed", BoardCodeArgument.Option }, new HashSet<string>());
        var code = opts.Get(BoardCodeArgument.Option);
        if (opts.Positional.Count != (code is null ? 1 : 0))
            throw new VerbException("sim needs exactly one stage file or --code CODE: sim STAGE.json --moves \"R U\"");
        var maxSeconds = opts.GetDouble("--max-seconds", 30);
        var seed = opts.GetInt("--seed", 1);
        var tokens = (opts.Get("--moves") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Checked before anything is loaded, and by exact case: "R u" is refused at "u". The swipe
        // below relies on this, as its last arm takes whatever is left to be R.
        foreach (var t in tokens)
            if (t is not ("U" or "D" or "L" or "R" or "Z" or "W"))
                throw new VerbException($"unknown move token \"{t}\" (use U D L R Z W)");

        var content = new ContentStore(ContentStore.Locate(opts.Get("--content") ?? contentDir));
        var path = code is null ? opts.Positional[0] : "the board code";
        string json;
        try
        {
            json = code is null ? File.ReadAllText(path) : BoardCodeArgument.Schema(code, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new VerbException($"cannot read {path}: {e.Message}");
        }
        json = BoardCodeArgument.SchemaOfTemplateFile(json, path, content);

        using var player = StagePlayer.Create(content, seed);
        var signals = new JsonArray();
        var outcome = "playing";
        // Subscribed before Load, so signals fired during loading are reported too.
        player.Bus.Fired += s =>
        {
            if (!Reported.Contains(s.GetType())) return;
            // A win is final and replaces an earlier loss: GameOver then StageCompleted gives
            // "won", and so does the reverse order.
            if (s is StageCompleted) outcome = "won";
            else if (s is GameOver && outcome == "playing") outcome = "lost";
            signals.Add(SignalJson.Describe(s, new JsonObject { ["frame"] = player.Driver.Frames }));
        };

        var grid = player.Load(json);
        if (grid is null) throw new VerbException($"{path} does not load as a stage schema");

        var accepted = 0;
        foreach (var t in tokens)
        {
            switch (t)
            {
                // Runs exactly 60 frames and skips the Settle below, so a following move can
                // arrive in mid-turn.
                case "W":
                    player.Driver.RunFrames(60);
                    continue;
                case "Z":
                    player.Undo();
                    break;
                default:
                    // Tested before the swipe, which may itself start a turn. A swipe made while
                    // paused or in a turn is still sent but not counted, and an undo takes nothing
                    // off: "R Z R" counts 2 if the game is idle before each R.
                    if (!player.Game.IsPaused && !player.Game.IsInTurn) accepted++;
                    player.Swipe(t switch
                    {
                        "U" => new Vec3(0, 0, 1),
                        "D" => new Vec3(0, 0, -1),
                        "L" => new Vec3(-1, 0, 0),
                        _ => new Vec3(1, 0, 0),
                    });
                    break;
            }
            player.Settle(maxSeconds);
        }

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
            ["outcome"] = outcome,
            ["acceptedMoves"] = accepted,
            ["frames"] = player.Driver.Frames,
            ["signals"] = signals,
            ["entities"] = entities,
        };
        stdout.WriteLine(result.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
        return 0;
    }
}
