using System.CommandLine;
using Engine;
using Game.Boards;
using Kickslide.App;

namespace Kickslide.Verbs;

/// <summary>
/// validate [STAGE...] [--prove] [--write] [--design]: checks the campaign's stages (or the ones
/// named) and prints a table; exit 1 listing every failure on stderr. The design rules' findings
/// are listed as warnings (exit 0) until --design makes them failures; --no-design leaves them out. --prove also has the solver confirm the
/// stored par and fair par; --write stores what the solver finds (lines, par, fair par).
/// </summary>
public static class ValidateVerb
{
    public sealed record Options(IReadOnlyList<string> Stages, bool Prove, bool Write, int MaxStates, string? Content, int CoinStates = 200_000, bool Basic = false, int? MaxMemoryMb = null, ValidateTool.DesignRules Design = ValidateTool.DesignRules.Warn);

    public static Command Command(VerbIo io)
    {
        var stages = new Argument<string[]>("STAGE") { Description = "Grid template names of the campaign (default: all of them)", Arity = ArgumentArity.ZeroOrMore };
        var prove = new Option<bool>("--prove") { Description = "Also solve every stage and compare its par and fair par with the stored ones" };
        var write = new Option<bool>("--write") { Description = "Solve every stage and store its fair line, par and fair par in content/levels" };
        var maxStates = CommonOptions.PositiveInt("--max-states", "Most board states one search may store (default 1000000)");
        var maxMemory = CommonOptions.PositiveInt("--max-memory", "Most megabytes one search's tables may take (default: half the free memory, at most 448)", "MB");
        var coinStates = CommonOptions.PositiveInt("--coin-states", "Most board states the search for a win through each coin may store (default 200000)");
        var basic = new Option<bool>("--basic") { Description = "Skip the content checks: every piece matters, at most two optimal lines, ball turns, random play, coins within par + 2, no mirrored pairs" };
        var design = new Option<bool>("--design") { Description = "Fail on the design rules (depth, goalkeepers that only time the swipes, timing both ways, variety, difficulty order) instead of warning" };
        var noDesign = new Option<bool>("--no-design") { Description = "Leave the design rules out (and the depth columns): only the checks that fail without --design, in a third of the time" };
        var content = CommonOptions.Content();
        var command = new Command("validate", "Check that every stage of the campaign loads, is baked, is won by its stored fair line, and has its coins within reach")
        {
            stages, prove, write, maxStates, maxMemory, coinStates, basic, design, noDesign, content,
        };
        command.SetAction(r => r.GetValue(design) && r.GetValue(noDesign)
            ? throw new VerbException("--design and --no-design cannot be given together")
            : Run(new Options(r.GetValue(stages)!, r.GetValue(prove), r.GetValue(write), r.GetValue(maxStates) ?? 1_000_000, r.GetValue(content),
            r.GetValue(coinStates) ?? 200_000, r.GetValue(basic), r.GetValue(maxMemory),
            r.GetValue(design) ? ValidateTool.DesignRules.Fail : r.GetValue(noDesign) ? ValidateTool.DesignRules.Skip : ValidateTool.DesignRules.Warn), io));
        return command;
    }

    public static int Run(Options o, VerbIo io)
    {
        // Writing is authoring: into the source tree's content, not the copy beside the executable.
        var content = new ContentStore(o.Content ?? (o.Write ? ContentStore.LocateSource() : null) ?? ContentStore.Locate());
        // A change another authoring run left half made is completed or undone before anything is read;
        // a read-only run on a folder with no journal takes no lock (the folder may not be writable).
        using var transaction = o.Write || File.Exists(Path.Combine(content.Root, FileTransaction.JournalName))
            ? AuthoringErrors.Run(() => FileTransaction.Open(content.Root))
            : null;
        if (transaction?.Recovered is { } recovered) io.Err.WriteLine($"kickslide: {recovered}");
        // A folder that is unusable as a whole (a campaign that does not parse, an entity without a
        // class) fails here, one line each: the stage checks would find an empty campaign or crash.
        var broken = ContentCheck.Failures(content);
        if (broken.Count > 0)
        {
            foreach (var f in broken) io.Err.WriteLine(f);
            io.Err.WriteLine($"kickslide: the content folder {content.Root} has {broken.Count} {(broken.Count == 1 ? "failure" : "failures")} that stop its stages from being checked");
            return 1;
        }
        var tool = AuthoringErrors.Run(() => new ValidateTool(content));
        var campaign = tool.Campaign().Select(c => c.Grid).ToHashSet();
        foreach (var s in o.Stages)
            if (!campaign.Contains(s)) throw new VerbException($"\"{Excerpt.Of(s, 40)}\" is not a stage of the campaign");
        var rows = AuthoringErrors.Run(() => tool.Run(o.Stages, new ValidateTool.Options(o.Prove, o.Write, o.MaxStates, o.CoinStates, Quality: !o.Basic,
            MaxBytes: o.MaxMemoryMb is { } mb ? (long)mb << 20 : null, Design: o.Design),
            store: o.Write ? files => transaction!.Commit(files) : null));
        ValidateTool.Print(rows, io.Out);
        foreach (var r in rows)
        foreach (var w in r.Warnings)
            io.Err.WriteLine($"design warning: {r.Stage}: {w}");
        var warned = rows.Count(r => r.Warnings.Count > 0);
        if (warned > 0) io.Err.WriteLine($"kickslide: {warned} of {rows.Count} stages fall short of the design rules (warnings; --design fails on them)");
        var failed = rows.Where(r => !r.Ok).ToList();
        foreach (var r in failed)
        foreach (var f in r.Failures)
            io.Err.WriteLine($"{r.Stage}: {f}");
        if (o.Write) io.Err.WriteLine($"stored the lines and pars of {rows.Count} stages in {Path.Combine(content.Root, "levels")}");
        return failed.Count == 0 ? 0 : 1;
    }
}
