/*
 * Searches for new stages and prints them as JSON, or builds a campaign from a plan. Command turns
 * option texts into a GenerateRequest, using the Parse methods for size, par range and kinds, and
 * Run then takes one of two ways. With a plan, RunPlan hands over to CampaignBuilder and the rest
 * of Run is skipped. Otherwise StageGenerator.Run searches on a BoardLab, optionally steered away
 * from the campaign's boards by the keys CampaignKeys collects, and each kept board becomes an
 * entry that may also be saved as a template. Results go to io.Out and remarks to io.Err, so the
 * output stays one JSON object.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Game.Boards;
using Kickslide.Campaign;
using Kickslide.Editor;

namespace Kickslide.Verbs;

/// <summary>
/// generate --size 7x10 --kinds enemy,referee --par 5..8 --count 50 --seed N [--write PREFIX]:
/// proposes boards, keeps those the solver proves and the content checks accept, and prints them
/// (with the run's figures: tried, kept, seconds) as one JSON object; --write also stores each kept
/// board, baked, as the grid template content/grids/PREFIX-NN for curation in the editor.
/// generate --plan FILE builds the whole campaign a plan describes.
/// </summary>
public static class GenerateVerb
{
    /// <summary>
    /// When Plan is set, only MaxSeconds is read from Request; CoinsOnly and Fill have an effect
    /// only then.
    /// </summary>
    public sealed record Options(GenerateRequest Request, string? Write, string? Plan, string? Content, bool CoinsOnly = false, bool Fill = false)
    {
        /// <summary>
        /// Read only when there is no plan, since Run returns before the campaign's keys are
        /// collected.
        /// </summary>
        public bool AgainstCampaign { get; init; }
    }

    public static Command Command(VerbIo io)
    {
        var size = new Option<string>("--size") { Description = "Board size, WxH (default 7x10)", HelpName = "WxH", DefaultValueFactory = _ => "7x10" };
        var kinds = new Option<string>("--kinds") { Description = "Kinds every kept stage has: wall, cone, enemy, referee, goalkeeper, coin (ball is always there)", HelpName = "LIST", DefaultValueFactory = _ => "" };
        var par = new Option<string>("--par") { Description = "Par range, MIN..MAX (default 2..4)", HelpName = "MIN..MAX", DefaultValueFactory = _ => "2..4" };
        // PositiveInt options hold null when left out. Their defaults are applied with ?? in the
        // action below, so a changed default must be changed there and in the description.
        var count = CommonOptions.PositiveInt("--count", "Stages to keep (default 1)");
        var seed = CommonOptions.Seed(1);
        var balls = CommonOptions.PositiveInt("--balls", "Balls on a stage (default 1)");
        var goals = CommonOptions.PositiveInt("--goals", "Goals on a stage (default 1)");
        var keepers = CommonOptions.PositiveInt("--keepers", "Goalkeepers on a stage with the goalkeeper kind (default 1)");
        var patrol = CommonOptions.PositiveInt("--patrol", "Cells a goalkeeper's patrol spans at least (default 2)");
        var extra = new Option<string>("--extra") { Description = "Kinds a kept stage may also have, where they come to matter", HelpName = "LIST", DefaultValueFactory = _ => "" };
        var require = new Option<string>("--require") { Description = "Kinds without which a kept stage cannot be won", HelpName = "LIST", DefaultValueFactory = _ => "" };
        var tries = CommonOptions.PositiveInt("--tries", "Candidates to propose at most (default 5000)");
        var seconds = new Option<double?>("--max-seconds") { Description = "A time budget on top of --tries (a run it stops depends on the machine's speed; with --plan, default 120)", HelpName = "SECONDS" };
        seconds.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<double?>();
            // Writing !(x > 0) rather than x <= 0 also refuses NaN, for which each such comparison
            // is false. 0, -1 and infinity are refused, 0.5 passes, and null passes as no budget
            // given.
            if (v is { } x && (!(x > 0) || double.IsInfinity(x))) r.AddError("option --max-seconds needs a positive number of seconds");
        });
        var depth = new Option<bool>("--depth") { Description = "Also report each kept stage's depth: reachable positions, dead ends, first swipes that keep it winnable, moves against instinct, greedy and random win shares, difficulty" };
        var fresh = new Option<bool>("--against-campaign") { Description = "Reject boards that near-duplicate a stage of the campaign (moved, mirrored, or the same line shape and pieces)" };
        var crowd = new Option<bool>("--crowd") { Description = "Start each candidate crowded with spares of the kinds asked for, for the refinement to thin out" };
        var first = new Option<bool>("--first-level") { Description = "Hold the stages to the first level's checks (no ball-turn, walking or random-play limits)" };
        var write = new Option<string?>("--write") { Description = "Store the kept boards as grid templates PREFIX-01, PREFIX-02 … in content/grids", HelpName = "PREFIX" };
        var coinsOnly = new Option<bool>("--coins-only") { Description = "With --plan: only give the built campaign's stages the coins the plan asks for" };
        var fill = new Option<bool>("--fill") { Description = "With --plan: search again, with more time, for the stages a build could not find, and write the campaign anew" };
        var plan = new Option<string?>("--plan") { Description = "Build the campaign described by this plan file (grids, catalogue, lines and pars)", HelpName = "FILE" };
        var content = CommonOptions.Content();
        var command = new Command("generate", "Propose stages and keep the ones the solver proves and the content checks accept")
        {
            size, kinds, extra, par, count, seed, balls, goals, keepers, patrol, require, crowd, tries, seconds, depth, fresh, first, write, plan, coinsOnly, fill, content,
        };
        // These texts are parsed before Run is called, so a malformed --size, --par or kind list
        // ends the verb even when --plan would not use it.
        command.SetAction(r =>
        {
            var (w, h) = ParseSize(r.GetValue(size)!);
            var (min, max) = ParseRange(r.GetValue(par)!);
            // MaxSeconds stays null when not given, unlike the counts, because its meaning depends
            // on the mode: no time budget for a search, 120 seconds for a plan.
            var request = new GenerateRequest
            {
                Width = w, Height = h,
                Kinds = ParseKinds(r.GetValue(kinds)!, "--kinds"),
                Extra = ParseKinds(r.GetValue(extra)!, "--extra"),
                ParMin = min, ParMax = max,
                Count = r.GetValue(count) ?? 1,
                Seed = r.GetValue(seed),
                Balls = r.GetValue(balls) ?? 1,
                Goals = r.GetValue(goals) ?? 1,
                Keepers = r.GetValue(keepers) ?? 1,
                Patrol = r.GetValue(patrol) ?? 2,
                Require = ParseKinds(r.GetValue(require)!, "--require"),
                Crowd = r.GetValue(crowd),
                MaxTries = r.GetValue(tries) ?? 5000,
                MaxSeconds = r.GetValue(seconds),
                Depth = r.GetValue(depth),
                Checks = new CheckOptions { FirstLevel = r.GetValue(first) },
            };
            return Run(new Options(request, r.GetValue(write), r.GetValue(plan), r.GetValue(content), r.GetValue(coinsOnly), r.GetValue(fill)) { AgainstCampaign = r.GetValue(fresh) }, io);
        });
        return command;
    }

    /// <summary>
    /// Returns 0 for a finished search, even one that kept too few stages; with a plan the exit
    /// code is RunPlan's.
    /// </summary>
    public static int Run(Options o, VerbIo io)
    {
        // Checked first, so a bad prefix is refused before time is spent on a search whose boards
        // could not be saved.
        if (o.Write is { } prefix && !ContentStore.IsValidName(prefix)) throw new VerbException($"\"{Excerpt.Of(prefix, 40)}\" is not a grid template name prefix: use letters, digits, '_' and '-'");
        // Writing is authoring: into the source tree's content, not the copy beside the executable.
        var writes = o.Write is not null || o.Plan is not null;
        // An explicit --content wins. Otherwise a writing run tries the source tree and falls back
        // to Locate when LocateSource gives null, while a run that only prints goes straight to
        // Locate.
        var content = new ContentStore(o.Content ?? (writes ? ContentStore.LocateSource() : null) ?? ContentStore.Locate());
        if (o.Plan is not null) return RunPlan(o.Plan, content, io, o.CoinsOnly, o.Fill, o.Request.MaxSeconds ?? 120);

        using var lab = new BoardLab(content);
        // Both sets stay null unless --against-campaign is given, and the generator then gets no
        // campaign keys to compare with.
        HashSet<string>? seen = null, ideas = null;
        if (o.AgainstCampaign) (seen, ideas) = CampaignKeys(content);
        var result = StageGenerator.Run(lab, o.Request, seen, ideas);
        var stages = new JsonArray();
        for (var i = 0; i < result.Kept.Count; i++)
        {
            var k = result.Kept[i];
            // A null par is printed as null, but Depth needs a number for its difficulty figure
            // and gets 0 instead. "depth" is null when the kept stage has no depth report.
            var entry = new JsonObject
            {
                ["par"] = k.Report.Par,
                ["line"] = k.Report.FairLine,
                ["optimalLines"] = k.Report.OptimalLines,
                ["ballTurns"] = k.Report.BallTurns,
                ["randomWins"] = Math.Round(k.Report.RandomWinShare, 3),
                ["candidate"] = k.Candidate,
                ["depth"] = k.Depth is { } d ? Depth(d, k.Report.Par ?? 0) : null,
                ["board"] = new JsonArray(BoardText.Rows(k.Board).Select(r => (JsonNode)JsonValue.Create(r)!).ToArray()),
            };
            if (o.Write is { } p)
            {
                // Numbers follow the order of Kept and start at 1, with at least two digits:
                // prefix "a" gives a-01 for i = 0, a-10 for i = 9 and a-100 for i = 99.
                var name = $"{p}-{i + 1:00}";
                // A save that returns null throws, which ends the run before the JSON below is
                // printed.
                if (EditorStore.Save(content, k.Board, name, out var error) is null) throw new VerbException(error);
                entry["template"] = name;
            }
            stages.Add(entry);
        }
        // The reasons for rejection are sorted by count, largest first, so the check that refused
        // the most candidates leads the list.
        io.Out.WriteLine(new JsonObject
        {
            ["tried"] = result.Tried,
            ["kept"] = result.Kept.Count,
            ["seconds"] = Math.Round(result.Seconds, 2),
            ["outOfTime"] = result.OutOfTime,
            ["rejected"] = new JsonObject(result.Rejected.OrderByDescending(kv => kv.Value).Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
            ["stages"] = stages,
        }.ToJsonString());
        // Falling short is a remark, not a failure: the tries or the time may run out first. It
        // goes to io.Err so that io.Out still holds only JSON.
        if (result.Kept.Count < o.Request.Count)
            io.Err.WriteLine($"kept {result.Kept.Count} of the {o.Request.Count} asked for after {result.Tried} candidates");
        return 0;
    }

    /// <summary>
    /// The par is used only for the difficulty; the other figures come straight from the report,
    /// with the shares rounded to three places.
    /// </summary>
    private static JsonObject Depth(DepthReport d, int par) => new()
    {
        ["states"] = d.States,
        ["complete"] = d.Complete,
        ["deadEnds"] = Math.Round(d.DeadEndShare, 3),
        ["winnableFirstMoves"] = d.WinnableFirstMoves,
        ["counterIntuitive"] = d.CounterIntuitiveOnLine,
        ["optimalLines"] = d.OptimalLines,
        ["plainOptimalLines"] = d.PlainOptimalLines,
        ["greedyWins"] = Math.Round(d.GreedyWinShare, 3),
        ["randomWins"] = Math.Round(d.RandomWinShare, 3),
        ["difficulty"] = Math.Round(d.Difficulty(par), 2),
    };

    /// <summary>The campaign's stages as the generator's keys: mirror keys, and near-duplicate keys with their stored lines.</summary>
    private static (HashSet<string> Seen, HashSet<string> Ideas) CampaignKeys(ContentStore content)
    {
        // The two sets stay apart because the generator takes them as separate arguments: seen
        // holds the mirror keys, ideas holds both the shift keys and the line-based idea keys.
        var seen = new HashSet<string>();
        var ideas = new HashSet<string>();
        var records = Kickslide.App.StageRecords.Load(content);
        foreach (var league in Game.Settings.GameLevels.Load(content).Leagues)
        foreach (var level in league.Levels)
        foreach (var stage in level.Stages)
        {
            // A stage whose template does not load adds no keys, and the walk goes on with the
            // next one.
            if (Game.Templates.GridTemplate.Load(content, stage.StageResource) is not { } grid) continue;
            var board = BoardFormats.FromTemplate(grid);
            // These two keys need only the board, so they are added before the stored line is
            // looked at. A stage with no line, or with one that IdeaKey cannot read, is still
            // represented by them.
            seen.Add(StageGenerator.MirrorKey(board));
            ideas.Add(StageGenerator.ShiftKey(board));
            if (records.Lines.TryGetValue(stage.StageResource, out var line))
            {
                try
                {
                    ideas.Add(StageGenerator.IdeaKey(board, line));
                }
                catch (FormatException)
                {
                    // A damaged stored line is validate's to report; the board's other keys still count.
                }
            }
        }
        return (seen, ideas);
    }

    /// <summary>
    /// Runs one of three jobs on the campaign: coins only, fill, or a full build. When both flags
    /// are set coinsOnly wins, because it returns before fill is looked at. The seconds reach only
    /// Fill; Build and AddCoins run without them.
    /// </summary>
    private static int RunPlan(string path, ContentStore content, VerbIo io, bool coinsOnly, bool fill, double seconds)
    {
        var plan = CampaignPlan.Load(path, out var error) ?? throw new VerbException(error);
        if (coinsOnly)
        {
            // This job prints only what AddCoins returns and ends with 0, without the "missing"
            // test that the other two go through.
            io.Out.WriteLine(new JsonObject { ["coins"] = AuthoringErrors.Run(() => CampaignBuilder.AddCoins(content, plan, io.Err)) }.ToJsonString());
            return 0;
        }
        // Damaged records, or files that cannot be switched, end the run with one line and exit 1: nothing was written.
        var built = AuthoringErrors.Run(() => fill ? CampaignBuilder.Fill(content, plan, io.Err, seconds) : CampaignBuilder.Build(content, plan, io.Err));
        io.Out.WriteLine(built.ToJsonString());
        // The report is printed either way, and the exit code tells whether the plan was met: 0
        // when no stage is missing, otherwise 1. The builder's JSON must therefore hold "missing"
        // as an integer.
        return built["missing"]!.GetValue<int>() == 0 ? 0 : 1;
    }

    /// <summary>
    /// Reads width first, then height: "7x10" and "7X10" both give (7, 10). Anything else throws a
    /// VerbException that quotes a short excerpt of the text.
    /// </summary>
    public static (int W, int H) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only, so signs and spaces are refused: "7 x10" and
        // "+7x10" fail. "7x" fails on its empty second part, "7x10x2" on having three parts, and
        // "2x10" on the lower limit of 3.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 3 and <= EditorBoard.MaxSide && h is >= 3 and <= EditorBoard.MaxSide)
            return (w, h);
        throw new VerbException($"--size wants WxH with each side from 3 to {EditorBoard.MaxSide}, not \"{Excerpt.Of(text, 20)}\"");
    }

    /// <summary>
    /// Both ends are inclusive in the check, so "5..8" gives (5, 8) and "30" gives (30, 30), while
    /// "0..4", "8..5" and "5..31" are refused.
    /// </summary>
    public static (int Min, int Max) ParseRange(string text)
    {
        var parts = text.Split("..");
        // A single number stands for a range of one value: "5" becomes "5", "5" and so (5, 5). An
        // empty text also takes this path and then fails to parse.
        if (parts.Length == 1) parts = new[] { parts[0], parts[0] };
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var b) && a >= 1 && a <= b && b <= 30)
            return (a, b);
        throw new VerbException($"--par wants MIN..MAX with 1 <= MIN <= MAX <= 30, not \"{Excerpt.Of(text, 20)}\"");
    }

    /// <summary>
    /// Turns a comma-separated list into distinct kinds in the order first named, with blanks
    /// dropped: "enemy, ball,,enemy" gives just enemy, and an empty text gives an empty list. The
    /// option's name is passed in only for the error message, as three options share this method.
    /// </summary>
    public static IReadOnlyList<string> ParseKinds(string text, string option)
    {
        // "ball" is accepted but removed here, before the check below, because KnownKinds does not
        // have to list it; the error message names it separately.
        var kinds = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(k => k != "ball").Distinct().ToList();
        foreach (var k in kinds)
            if (!GenerateRequest.KnownKinds.Contains(k))
                throw new VerbException($"{option}: \"{Excerpt.Of(k, 20)}\" is not a kind (ball, {string.Join(", ", GenerateRequest.KnownKinds)})");
        return kinds;
    }
}
