using System.Globalization;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Templates;
using Kickslide.App;
using Kickslide.Editor;
using Kickslide.Solver;

namespace Kickslide.Campaign;

/// <summary>
/// Builds the campaign a plan describes: every stage generated (or kept as authored) and checked,
/// each level ordered from its easiest stage to its hardest (a stage that teaches stays first),
/// then the grid templates baked into content/grids, the catalogue's levels replaced, and the fair
/// lines and pars stored.
/// </summary>
public static class CampaignBuilder
{
    private sealed record Job(int League, int Level, int Index, CampaignPlan.StagePlan Plan, int Seed);

    private sealed record Found(Job Job, EditorBoard Board, StageReport Report, int Tried);

    public static JsonObject Build(ContentStore content, CampaignPlan plan, TextWriter log)
    {
        var clock = Stopwatch.StartNew();
        var jobs = new List<Job>();
        for (var l = 0; l < plan.Leagues.Count; l++)
        for (var v = 0; v < plan.Leagues[l].Levels.Count; v++)
        for (var s = 0; s < plan.Leagues[l].Levels[v].Stages.Count; s++)
            jobs.Add(new Job(l, v, s, plan.Leagues[l].Levels[v].Stages[s], unchecked(plan.Seed * 1_000_003 + l * 10_007 + v * 101 + s)));

        var found = new ConcurrentDictionary<Job, Found>();
        var tried = 0;
        var labs = new ThreadLocal<BoardLab>(() => new BoardLab(content), trackAllValues: true);
        // One search to a core (the cores this process may use); the longest searches start first
        // and each core takes the next job when it is done, so the build ends with the last search.
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) };
        var retried = 0;
        try
        {
            void Search(IEnumerable<Job> batch, Func<Job, (Job Job, double Seconds)> widen)
            {
                var queue = batch.OrderByDescending(j => widen(j).Seconds).ToList();
                Parallel.ForEach(Partitioner.Create(queue, EnumerablePartitionerOptions.NoBuffering), parallel, job =>
                {
                    var (search, seconds) = widen(job);
                    var f = Find(labs.Value!, content, search, seconds, null);
                    Interlocked.Add(ref tried, f?.Tried ?? 0);
                    if (f is not null) found[job] = f with { Job = job };
                    lock (log) log.WriteLine(f is null ? $"{Where(job)}: nothing kept" : $"{Where(job)}: par {f.Report.Par} after {f.Tried} candidates");
                });
            }

            Search(jobs, j => (j, SecondsOf(plan, j.Plan)));

            // A level left with fewer than three stages would not be shipped: its missing stages
            // are searched once more, with another seed, twice the time and a par range one lower
            // at the bottom.
            var again = jobs.Where(j => !found.ContainsKey(j) && jobs.Count(x => x.League == j.League && x.Level == j.Level && found.ContainsKey(x)) < 3).ToList();
            retried = again.Count;
            if (again.Count > 0)
            {
                lock (log) log.WriteLine($"{again.Count} stage(s) of short levels searched again");
                Search(again, j => (j with { Plan = Relaxed(j.Plan), Seed = unchecked(j.Seed + 500_009) }, 2 * SecondsOf(plan, j.Plan)));
            }

            // Mirror images of one another are told apart here, in plan order, so the outcome does not hang on thread timing.
            var seen = new HashSet<string>();
            foreach (var job in jobs)
            {
                if (!found.TryGetValue(job, out var f)) continue;
                var seed = job.Seed;
                while (!seen.Add(StageGenerator.MirrorKey(f.Board)))
                {
                    seed += 7919;
                    var other = Find(labs.Value!, content, job with { Seed = seed }, SecondsOf(plan, job.Plan), seen);
                    if (other is null)
                    {
                        found.TryRemove(job, out _);
                        break;
                    }
                    f = other;
                    found[job] = f;
                }
            }
        }
        finally
        {
            foreach (var lab in labs.Values) lab.Dispose();
            labs.Dispose();
        }

        // A stage the search could not find in its time is left out: a level is shipped with the
        // stages it has, and the gap is reported.
        var missing = jobs.Where(j => !found.ContainsKey(j)).ToList();
        foreach (var j in missing) log.WriteLine($"{Where(j)}: missing; the level is shipped without it");
        var leagues = Write(content, plan, jobs.Where(found.ContainsKey).Select(j => found[j]).ToList());
        return new JsonObject
        {
            ["stages"] = jobs.Count,
            ["missing"] = missing.Count,
            ["retried"] = retried,
            ["tried"] = tried,
            ["seconds"] = Math.Round(clock.Elapsed.TotalSeconds, 1),
            ["leagues"] = leagues,
        };
    }

    /// <summary>
    /// Fills the gaps a build left: the stages already in the campaign are matched to the plan's
    /// entries (same size, par in range, the kinds asked for), and each entry left without a stage
    /// is searched again with more time and a par range one lower at the bottom; then the
    /// campaign is written again as a whole, in the same order a full build gives.
    /// </summary>
    public static JsonObject Fill(ContentStore content, CampaignPlan plan, TextWriter log, double secondsPerStage)
    {
        var clock = Stopwatch.StartNew();
        var records = StageRecords.LoadForWriting(content); // written back whole below: a damaged file is named, not replaced
        var levels = Game.Settings.GameLevels.Load(content);
        var found = new List<Found>();
        var gaps = new List<Job>();
        var kept = new HashSet<string>();
        using var replays = new BoardLab(content);
        for (var l = 0; l < plan.Leagues.Count; l++)
        {
            var league = levels.Leagues.FirstOrDefault(x => x.name.ToString() == plan.Leagues[l].Name);
            for (var v = 0; v < plan.Leagues[l].Levels.Count; v++)
            {
                var entries = plan.Leagues[l].Levels[v].Stages;
                var existing = league is not null && v < league.Levels.Count ? league.Levels[v].Stages.Select(x => x.StageResource).ToList() : new List<string>();
                var free = Enumerable.Range(0, entries.Count).ToList();
                foreach (var name in existing)
                {
                    if (GridTemplate.Load(content, name) is not { } template || records.ParOf(name) is not { } par || !records.Lines.TryGetValue(name, out var line)) continue;
                    var board = BoardFormats.FromTemplate(template);
                    // A stage the campaign already has (maybe with a coin of its own) is kept once.
                    if (!kept.Add(StageGenerator.MirrorKey(board))) continue;
                    var match = free.FirstOrDefault(i => Fits(entries[i], board, par, name), -1);
                    if (match < 0) continue;
                    // A stored line is kept only while the game still wins with it: else the entry is searched again.
                    var fairPar = records.Pars.GetValueOrDefault(name)?.FairPar ?? par;
                    if (!StageGenerator.Keeps(replays, board, new StageReport(fairPar, line, 1, 0, 0, 0, Array.Empty<string>()))) continue;
                    free.Remove(match);
                    var job = new Job(l, v, match, entries[match], unchecked(plan.Seed * 1_000_003 + l * 10_007 + v * 101 + match));
                    found.Add(new Found(job, board, new StageReport(par, line, 1, 0, 0, 0, Array.Empty<string>()), 0));
                }
                gaps.AddRange(free.Select(i => new Job(l, v, i, entries[i], unchecked(plan.Seed * 1_000_003 + l * 10_007 + v * 101 + i + 500_009))));
            }
        }
        var seen = new HashSet<string>(found.Select(f => StageGenerator.MirrorKey(f.Board)));
        var filled = new ConcurrentBag<Found>();
        var labs = new ThreadLocal<BoardLab>(() => new BoardLab(content), trackAllValues: true);
        try
        {
            Parallel.ForEach(Partitioner.Create(gaps, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) }, job =>
            {
                HashSet<string> snapshot;
                lock (seen) snapshot = new HashSet<string>(seen);
                var f = Find(labs.Value!, content, job with { Plan = Relaxed(job.Plan) }, Math.Max(secondsPerStage, SecondsOf(plan, job.Plan)), snapshot);
                lock (seen)
                {
                    if (f is not null && seen.Add(StageGenerator.MirrorKey(f.Board))) filled.Add(f with { Job = job });
                    log.WriteLine(f is null ? $"{Where(job)}: still missing" : $"{Where(job)}: filled, par {f.Report.Par} after {f.Tried} candidates");
                }
            });
        }
        finally
        {
            foreach (var lab in labs.Values) lab.Dispose();
            labs.Dispose();
        }
        found.AddRange(filled);
        var leagues = Write(content, plan, found);
        return new JsonObject
        {
            ["gaps"] = gaps.Count,
            ["filled"] = filled.Count,
            ["missing"] = gaps.Count - filled.Count,
            ["seconds"] = Math.Round(clock.Elapsed.TotalSeconds, 1),
            ["leagues"] = leagues,
        };
    }

    private static bool Fits(CampaignPlan.StagePlan entry, EditorBoard board, int par, string name)
    {
        if (entry.Keep is { } keep) return keep == name || board.Entities.Length <= 3;
        var size = entry.Size.Split('x');
        if (board.Size.Width != int.Parse(size[0], CultureInfo.InvariantCulture) || board.Size.Height != int.Parse(size[1], CultureInfo.InvariantCulture)) return false;
        var range = entry.Par.Split("..");
        if (par < int.Parse(range[0], CultureInfo.InvariantCulture) || par > int.Parse(range[^1], CultureInfo.InvariantCulture)) return false;
        if (board.Entities.Count(e => e.Template == "ball") < entry.Balls || board.Entities.Count(e => e.Template == "goal") < entry.Goals) return false;
        return entry.Kinds.All(k => board.Entities.Any(e => StageGenerator.KindOf(e.Template) == k));
    }

    private static string Where(Job j) => $"league {j.League + 1} level {j.Level + 1} stage {j.Index + 1}";

    private static double SecondsOf(CampaignPlan plan, CampaignPlan.StagePlan stage) => stage.Keep is not null ? 0 : stage.Seconds ?? plan.SecondsPerStage;

    /// <summary>The entry with its par range one lower at the bottom, for a second search.</summary>
    private static CampaignPlan.StagePlan Relaxed(CampaignPlan.StagePlan p)
    {
        if (p.Keep is not null) return p;
        var range = p.Par.Split("..");
        // A stage that teaches stays short and more than one swipe.
        var low = Math.Max(p.Teaches is null ? 1 : 2, int.Parse(range[0], CultureInfo.InvariantCulture) - 1);
        return new CampaignPlan.StagePlan
        {
            Size = p.Size, Kinds = p.Kinds, Extra = p.Extra, Par = $"{low}..{range[^1]}", Balls = p.Balls, Goals = p.Goals,
            Keepers = p.Keepers, Patrol = p.Patrol, Require = p.Require, Teaches = p.Teaches, Seconds = p.Seconds, Crowd = p.Crowd,
        };
    }

    private static Found? Find(BoardLab lab, ContentStore content, Job job, double seconds, ISet<string>? seen)
    {
        var first = job.League == 0 && job.Level == 0;
        var checks = new CheckOptions { FirstLevel = first };
        if (job.Plan.Keep is { } keep)
        {
            var template = GridTemplate.Load(content, keep);
            if (template is null) return null;
            var board = BoardFormats.FromTemplate(template);
            var report = StageChecks.Check(lab, board, checks);
            return report.Ok && StageGenerator.Keeps(lab, board, report) ? new Found(job, board, report, 1) : null;
        }
        var size = job.Plan.Size.Split('x');
        var par = job.Plan.Par.Split("..");
        var request = new GenerateRequest
        {
            Width = int.Parse(size[0], CultureInfo.InvariantCulture), Height = int.Parse(size[1], CultureInfo.InvariantCulture),
            Kinds = job.Plan.Kinds, Extra = job.Plan.Extra, ParMin = int.Parse(par[0], CultureInfo.InvariantCulture), ParMax = int.Parse(par[^1], CultureInfo.InvariantCulture),
            Count = 1, Seed = job.Seed, Balls = job.Plan.Balls, Goals = job.Plan.Goals, Keepers = job.Plan.Keepers,
            Patrol = job.Plan.Patrol, Require = job.Plan.Require, Crowd = job.Plan.Crowd, MaxTries = 100_000, MaxSeconds = seconds, Checks = checks,
        };
        var run = StageGenerator.Run(lab, request, seen is null ? null : new HashSet<string>(seen));
        return run.Kept.Count == 0 ? null : new Found(job, run.Kept[0].Board, run.Kept[0].Report, run.Tried);
    }


    /// <summary>
    /// Writes the campaign as a whole, all or nothing: it is built in a copy of the content folder
    /// (grid templates, the campaign, lines and pars, coins), then switched into the real one in
    /// one transaction, which a kill leaves completed or rolled back for the next authoring run.
    /// The templates the new campaign no longer uses are deleted only after the switch: a kill
    /// in between leaves a few unused templates, never a campaign that names a missing one.
    /// </summary>
    private static JsonArray Write(ContentStore real, CampaignPlan plan, List<Found> all)
    {
        using var transaction = FileTransaction.Open(real.Root);
        // Written back whole: a damaged file is named, never replaced by what this run found alone.
        StageRecords.LoadForWriting(real);
        using var staging = ContentStaging.Of(real);
        var (report, gone) = WriteInto(staging.Content, plan, all);
        transaction.Commit(staging.Files(new[] { GridTemplate.Folder }, Switched));
        foreach (var name in gone)
        {
            var file = Path.Combine(real.Root, GridTemplate.Folder, name + ".json");
            if (File.Exists(file)) File.Delete(file);
        }
        return report;
    }

    private static readonly string[] Switched =
    {
        CampaignPlacement.RelativePath,
        $"{StageRecords.Folder}/{StageRecords.SolutionsName}.json",
        $"{StageRecords.Folder}/{StageRecords.ParsName}.json",
    };

    private static (JsonArray Report, List<string> Gone) WriteInto(ContentStore content, CampaignPlan plan, List<Found> all)
    {
        var path = Path.Combine(content.Root, CampaignPlacement.Folder, CampaignPlacement.File + ".json");
        var root = JsonNode.Parse(BoundedFile.ReadText(path, ContentStore.MaxFileBytes))!.AsObject();
        var catalogueLeagues = root["Leagues"]!.AsArray();
        var old = catalogueLeagues.SelectMany(l => l!["Levels"]!.AsArray().SelectMany(v => v!["Stages"]!.AsArray().Select(s => s!["StageResource"]!.GetValue<string>()))).ToHashSet();
        // The stored lines and pars of the leagues the plan does not name stay as they are.
        var records = StageRecords.LoadForWriting(content);
        var order = new List<string>();
        var names = new HashSet<string>();
        var report = new JsonArray();
        for (var l = 0; l < plan.Leagues.Count; l++)
        {
            var lp = plan.Leagues[l];
            var league = catalogueLeagues.FirstOrDefault(x => x!["name"]!.GetValue<string>() == lp.Name)?.AsObject()
                         ?? throw new InvalidOperationException($"the catalogue has no league \"{lp.Name}\"");
            var levels = new JsonArray();
            var levelReport = new JsonArray();
            for (var v = 0; v < lp.Levels.Count; v++)
            {
                // Easiest first; a stage that teaches opens its level.
                var stages = all.Where(f => f.Job.League == l && f.Job.Level == v)
                    .OrderBy(f => f.Job.Plan.Teaches is null ? 1 : 0).ThenBy(f => f.Report.Par).ThenBy(f => f.Job.Index).ToList();
                // A level needs three stages at least; one the search left shorter is not shipped.
                if (stages.Count < 3) continue;
                var arena = lp.Arenas.Count == 0 ? "stadium" : lp.Arenas[levels.Count % lp.Arenas.Count];
                var stageArray = new JsonArray();
                for (var s = 0; s < stages.Count; s++)
                {
                    var f = stages[s];
                    var name = $"{lp.Prefix}{levels.Count}s{s}";
                    if (EditorStore.Save(content, f.Board, name, out var error) is null) throw new IOException(error);
                    names.Add(name);
                    order.Add(name);
                    records.Lines[name] = f.Report.FairLine!;
                    records.Pars[name] = new StageRecords.ParRecord(f.Report.Par, f.Report.Par);
                    var sizeKey = $"{f.Board.Size.Width}x{f.Board.Size.Height}";
                    var camera = plan.Cameras.TryGetValue(sizeKey, out var c) ? c : Fitted(f.Board.Size.Width);
                    stageArray.Add(new JsonObject
                    {
                        ["StageResource"] = name,
                        ["Arena"] = arena,
                        ["StageSchemaJson"] = "",
                        ["CameraPosition"] = new JsonArray(camera.Select(x => (JsonNode)JsonValue.Create(x)!).ToArray()),
                    });
                    levelReport.Add(new JsonObject
                    {
                        ["stage"] = name,
                        ["size"] = sizeKey,
                        ["par"] = f.Report.Par,
                        ["line"] = f.Report.FairLine,
                        ["teaches"] = f.Job.Plan.Teaches,
                        ["kinds"] = new JsonArray(f.Board.Entities.Select(e => StageGenerator.KindOf(e.Template)).OfType<string>().Distinct().Order()
                            .Select(k => (JsonNode)JsonValue.Create(k)!).ToArray()),
                        ["balls"] = f.Board.Entities.Count(e => e.Template == "ball"),
                        ["goals"] = f.Board.Entities.Count(e => e.Template == "goal"),
                        ["waits"] = f.Report.WaitFrames > 0,
                        ["tried"] = f.Tried,
                    });
                }
                levels.Add(new JsonObject { ["Stages"] = stageArray });
            }
            league["Levels"] = levels;
            report.Add(new JsonObject { ["league"] = lp.Name, ["stages"] = levelReport });
        }
        if (!AtomicFile.TryWriteText(path, CampaignPlacement.Authored(root), out var e2)) throw new IOException(e2);
        // Templates of the old campaign that no stage uses any more would only be found by accident.
        // Only those no league uses: a plan that names some leagues leaves the others' stages alone.
        var campaign = catalogueLeagues.SelectMany(l => l!["Levels"]!.AsArray().SelectMany(v => v!["Stages"]!.AsArray().Select(s => s!["StageResource"]!.GetValue<string>()))).ToList();
        var gone = old.Where(n => !names.Contains(n) && !campaign.Contains(n) && ContentStore.IsValidName(n)).ToList();
        foreach (var g in gone) records.Remove(g);
        records.Save(content, campaign);
        AddCoinsInto(content, plan, log: null);
        return (report, gone);
    }

    /// <summary>
    /// Gives every n-th stage of each level (as the plan says) a coin worth a detour, on the
    /// campaign as built; a stage that has a coin already is left alone.
    /// </summary>
    public static int AddCoins(ContentStore real, CampaignPlan plan, TextWriter? log)
    {
        using var transaction = FileTransaction.Open(real.Root);
        using var staging = ContentStaging.Of(real);
        var added = AddCoinsInto(staging.Content, plan, log);
        transaction.Commit(staging.Files(new[] { GridTemplate.Folder }, Array.Empty<string>()));
        return added;
    }

    private static int AddCoinsInto(ContentStore content, CampaignPlan plan, TextWriter? log)
    {
        var records = StageRecords.Load(content);
        var added = 0;
        using var lab = new BoardLab(content);
        for (var l = 0; l < plan.Leagues.Count; l++)
        {
            var lp = plan.Leagues[l];
            if (lp.CoinEvery <= 0) continue;
            for (var v = 0; v < lp.Levels.Count; v++)
            {
                if (l == 0 && v == 0) continue;
                for (var s = lp.CoinEvery - 1; ; s += lp.CoinEvery)
                {
                    var name = $"{lp.Prefix}{v}s{s}";
                    if (!content.Exists(GridTemplate.Folder, name) || GridTemplate.Load(content, name) is not { } template) break;
                    var board = BoardFormats.FromTemplate(template);
                    if (board.Entities.Any(e => e.Template == "coin")) continue;
                    if (!records.Lines.TryGetValue(name, out var line) || records.ParOf(name) is not { } par) continue;
                    var with = CoinPlacer.Place(lab, board, LineStep.ParseLine(line), par, unchecked(plan.Seed * 31 + l * 1009 + v * 37 + s));
                    if (ReferenceEquals(with, board)) continue;
                    // The stage keeps its stored line: with the coin on the board the game must still win by it.
                    if (lab.Refute(with, line, LineStep.Swipes(LineStep.ParseLine(line))) is not null) continue;
                    if (EditorStore.Save(content, with, name, out var error) is null) throw new IOException(error);
                    added++;
                    log?.WriteLine($"{name}: a coin on {with.Entities[^1].Cell.X},{with.Entities[^1].Cell.Y}");
                }
            }
        }
        return added;
    }

    private static float[] Fitted(int w) => new[] { w / 2f, MathF.Round(1.345f * w + 3.2f, 2), MathF.Round(-(0.27f * w + 0.9f), 2) };
}
