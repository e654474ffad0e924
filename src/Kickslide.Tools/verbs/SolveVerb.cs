using System.CommandLine;
using Engine;
using Game.Boards;
using Game.Settings;
using Kickslide.App;
using Kickslide.Solver;

namespace Kickslide.Verbs;

/// <summary>
/// solve BOARD [--max-states N] [--max-memory MB] [--max-seconds S] [--fair] [--moves "R W0.5 U"]: proves a board and prints one JSON
/// object (exit 0 solved, 1 proven unsolvable, 3 a bound was hit, 4 the solver's line does not
/// win in the turn loop: an internal error, reported on stderr with the board's code), or plays a given line through
/// the real turn loop and prints its outcome and where every entity ended.
/// </summary>
public static class SolveVerb
{
    public sealed record Options(IReadOnlyList<string> Boards, int MaxStates, bool Fair, string? Moves, string? Content, string? Code = null,
        int? MaxMemoryMb = null, double? MaxSeconds = null);

    public static Command Command(VerbIo io)
    {
        var boards = new Argument<string[]>("BOARD") { Description = "A grid template name (gr0s3) or a board file", Arity = ArgumentArity.ZeroOrMore };
        var maxStates = CommonOptions.PositiveInt("--max-states", "Most board states stored before giving up (default 1000000)");
        var maxMemory = CommonOptions.PositiveInt("--max-memory", $"Most megabytes the search's tables may take (default {SolveOptions.DefaultMaxBytes >> 20}: half the free memory, at most 768)", "MB");
        var maxSeconds = new Option<double?>("--max-seconds") { Description = "Most seconds the search may take (default: no limit)", HelpName = "SECONDS" };
        maxSeconds.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<double?>() is { } v && (!(v > 0) || double.IsInfinity(v))) r.AddError("option --max-seconds needs a positive number of seconds");
        });
        var fair = new Option<bool>("--fair") { Description = "Also find the shortest line that wins when each swipe comes up to half a second late" };
        var moves = CommonOptions.Moves($"Play this line instead of solving: {MoveSequence.Letters}");
        var content = CommonOptions.Content();
        var code = BoardCodeArgument.Option();
        var command = new Command("solve", "Prove a board: par, the solution with its waits, and the shortest fair line")
        {
            boards, maxStates, maxMemory, maxSeconds, fair, moves, content, code,
        };
        command.SetAction(r => Run(new Options(r.GetValue(boards)!, r.GetValue(maxStates) ?? 1_000_000, r.GetValue(fair),
            r.GetValue(moves), r.GetValue(content), r.GetValue(code), r.GetValue(maxMemory), r.GetValue(maxSeconds)), io));
        return command;
    }

    /// <param name="search">The search to prove with; the stage solver when null (tests hand in one whose line the game refutes).</param>
    public static int Run(Options o, VerbIo io, SolveTool.Search? search = null)
    {
        IReadOnlyList<LineStep>? given = null;
        if (o.Moves is not null)
        {
            try
            {
                given = LineStep.ParseLine(o.Moves);
            }
            catch (FormatException e)
            {
                throw new VerbException(e.Message);
            }
        }
        BoardCodeArgument.CheckOne("solve", o.Boards.Count, o.Code);
        if (o.Boards.Count > 1) throw new VerbException("solve takes one board at a time");
        var content = new ContentStore(ContentStore.Locate(o.Content));
        BoardDescription board;
        if (o.Code is { } c) board = BoardCodeArgument.Read(c, content);
        else
        {
            var read = BoardReader.Read(o.Boards[0], content, global::Installers.SettingsAsset.Catalogue(content));
            board = read.Board ?? throw new VerbException(read.Error!);
        }

        if (given is not null)
        {
            var (played, playedCode) = SolveTool.PlayLine(content, board, given);
            io.Out.WriteLine(played.ToJsonString());
            return playedCode;
        }
        var answer = SolveTool.Prove(content, board, o.MaxStates, o.Fair, search,
            o.MaxMemoryMb is { } mb ? (long)mb << 20 : null, o.MaxSeconds is { } sec ? TimeSpan.FromSeconds(sec) : null);
        if (answer.Disagreement is { } d)
        {
            // Not a verdict: the line the search found does not win in the game. The whole report
            // goes to stderr (no excerpt: the board code is what reproduces it), and stdout stays empty.
            io.Err.WriteLine($"kickslide: {d.Message}");
            io.Err.WriteLine(d.Code);
            return answer.Code;
        }
        io.Out.WriteLine(answer.Json!.ToJsonString());
        return answer.Code;
    }
}
