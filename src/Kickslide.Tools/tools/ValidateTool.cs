using System.Globalization;
using System.Text.Json;
using Engine;
using Game;
using Game.Boards;
using Game.Grid;
using Game.Settings;
using Game.Templates;
using Kickslide.Campaign;
using Kickslide.Editor;
using Kickslide.Solver;
using MeshHelpers;
using MeshHelpers.Perimeter;
using Search = Kickslide.Solver.StageSolver;

namespace Kickslide.App;

/// <summary>
/// Checks the campaign (or the stages named): every grid and arena template loads through the
/// strict reader, the baked turf and boards are what a fresh bake gives, the stored line wins in
/// the real turn loop, is fair and has exactly the stored fair par of swipes, and every coin can
/// be picked up on some winning line. With proving, the solver also confirms the stored par and
/// fair par; writing stores what the solver found (the fair line, or the shortest win when no
/// fair line is known).
/// </summary>
public sealed class ValidateTool
{
    private readonly ContentStore _content;
    private readonly GameEntities _catalogue;
    private readonly StageRecords _records;

    public ValidateTool(ContentStore content)
    {
        _content = content;
        _catalogue = Installers.SettingsAsset.Catalogue(content);
        // Strict: a damaged Solutions.json or Pars.json is named, never read as empty and written back so.
        _records = StageRecords.LoadForWriting(content);
    }

    public sealed record Row(string Stage, string Size, int? Par, int? FairPar, string? Stored, List<string> Failures)
    {
        public bool Ok => Failures.Count == 0;

        /// <summary>
        /// What the campaign's design rules find (depth, keepers that only time the swipes, timing
        /// both ways, variety, difficulty order): failures only when asked for, since the shipped
        /// campaign is not yet rebuilt to them.
        /// </summary>
        public List<string> Warnings { get; init; } = new();

        /// <summary>The depth measures (with the content checks), beside par.</summary>
        public DepthReport? Depth { get; init; }

        /// <summary>What tells this stage from the others (with the content checks and a stored line that plays).</summary>
        public StageDesign? Design { get; init; }

        /// <summary>The stored line's timing margin in frames (on a board where something moves on its own).</summary>
        public int? Margin { get; init; }

        public double? Difficulty => Depth is { } d && Par is { } p ? d.Difficulty(p) : null;
    }

    /// <param name="Quality">Also hold each stage to the campaign's content checks (every piece matters, few optimal lines, ball turns, random play, coins within par + 2) and the campaign to no two stages alike under mirroring.</param>
    /// <param name="Design">What becomes of the design rules (with the content checks): warnings, failures, or not looked at (the depth search behind them is most of validate's time).</param>
    public sealed record Options(bool Prove = false, bool Write = false, int MaxStates = 1_000_000, int CoinStates = 200_000, bool Quality = true, long? MaxBytes = null,
        DesignRules Design = DesignRules.Warn);

    public enum DesignRules { Warn, Fail, Skip }

    /// <summary>The campaign's stages as (grid template, arena template), in campaign order.</summary>
    public IReadOnlyList<(string Grid, string Arena)> Campaign()
    {
        var levels = GameLevels.Load(_content);
        return levels.Leagues.SelectMany(l => l.Levels.SelectMany(v => v.Stages.Select(s => (s.StageResource, s.Arena)))).ToList();
    }

    /// <param name="store">
    /// With writing, what stores the records' files (paths relative to the content folder, with
    /// their texts), so that the caller can switch them together with others; by default they are
    /// written into this tool's content folder.
    /// </param>
    public List<Row> Run(IReadOnlyList<string>? names, Options options,
        Action<IReadOnlyList<(string Path, string Text)>>? store = null, CancellationToken cancel = default)
    {
        var campaign = Campaign();
        var stages = names is { Count: > 0 }
            ? names.Select(n => campaign.FirstOrDefault(c => c.Grid == n) is { Grid: not null } c ? c : (n, "")).ToList()
            : campaign.ToList();
        // Stages are independent: each is checked in a headless world of its own, several at once.
        var rows = new Row[stages.Count];
        var parallel = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 8) };
        var places = Places(GameLevels.Load(_content));
        try
        {
            Parallel.For(0, stages.Count, parallel, i => rows[i] = CheckOrFail(stages[i].Item1, stages[i].Item2, options, places.GetValueOrDefault(stages[i].Item1)));
        }
        catch (AggregateException e) when (e.InnerExceptions.OfType<ReplayDisagreementException>().FirstOrDefault() is { } disagreement)
        {
            // Nothing is stored when one line the solver found does not win in the game.
            throw disagreement;
        }
        if (options.Quality)
        {
            CheckMirrors(rows, names is { Count: > 0 } ? campaign.Select(c => c.Grid).ToList() : null);
            // The rules between stages read the campaign as a whole, in its order; stages named
            // alone are compared with the others as their stored lines describe them.
            if (options.Design != DesignRules.Skip) CheckDesign(rows, places, names is not { Count: > 0 }, options.Design == DesignRules.Fail);
        }
        if (options.Write)
        {
            var order = campaign.Select(c => c.Grid).ToList();
            if (store is null) _records.Save(_content, order);
            else store(_records.Files(order));
        }
        CheckHints(rows);
        return rows.ToList();
    }

    /// <summary>Each stage's league, level in it, and level in the whole campaign.</summary>
    private static Dictionary<string, (int League, int Level, int Ordinal)> Places(GameLevels levels)
    {
        var places = new Dictionary<string, (int, int, int)>();
        var ordinal = 0;
        for (var l = 0; l < levels.Leagues.Count; l++)
        for (var v = 0; v < levels.Leagues[l].Levels.Count; v++, ordinal++)
            foreach (var s in levels.Leagues[l].Levels[v].Stages)
                places.TryAdd(s.StageResource, (l, v, ordinal));
        return places;
    }

    /// <param name="whole">The rows are the whole campaign; otherwise the other stages are read from their stored lines, without depth, and only the rows' own findings kept.</param>
    private void CheckDesign(Row[] rows, Dictionary<string, (int League, int Level, int Ordinal)> places, bool whole, bool asFailures)
    {
        if (rows.Length == 0) return;
        var checkedRows = rows.Where(r => r.Depth is not null && r.Design is not null && r.Par is not null && places.ContainsKey(r.Stage)).ToDictionary(r => r.Stage);
        var stages = new List<CampaignDesign.Stage>();
        foreach (var (name, place) in places.OrderBy(p => p.Value.Ordinal))
        {
            if (checkedRows.TryGetValue(name, out var r))
                stages.Add(new CampaignDesign.Stage(r.Stage, place.League, place.Level, place.Ordinal, r.Par!.Value, r.Depth!, r.Design!));
            else if (!whole && StoredDesign(name) is { } other)
                stages.Add(new CampaignDesign.Stage(name, place.League, place.Level, place.Ordinal, other.Par, null, other.Design));
        }
        var mine = rows.Select(r => r.Stage).ToHashSet();
        foreach (var (stage, finding) in CampaignDesign.CheckAcross(stages))
        {
            if (stage != "campaign" && !mine.Contains(stage)) continue;
            var row = rows.FirstOrDefault(r => r.Stage == stage) ?? rows[0];
            (asFailures ? row.Failures : row.Warnings).Add(stage == "campaign" ? $"the campaign: {finding}" : finding);
        }
    }

    /// <summary>A stage's design as its stored line and par describe it, or null when either is missing or the line does not parse.</summary>
    private (int Par, StageDesign Design)? StoredDesign(string name)
    {
        string? stored;
        int? par;
        lock (_records)
        {
            stored = _records.Lines.GetValueOrDefault(name);
            par = _records.Pars.GetValueOrDefault(name)?.Par;
        }
        if (stored is null || par is null || GridTemplate.Load(_content, name) is not { } template) return null;
        try
        {
            var line = LineStep.ParseLine(stored);
            var board = BoardFormats.FromTemplate(template);
            using var lab = new BoardLab(_content);
            return lab.Model(board, out _) is { } model ? (par.Value, StageDesign.Of(model, board, line)) : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    // Two stages that are one another's mirror image play alike: the campaign keeps only one.
    // Stages named alone are held against every other stage of the campaign, before or after them.
    private void CheckMirrors(Row[] rows, IReadOnlyList<string>? campaign)
    {
        string? KeyOf(string stage) => GridTemplate.Load(_content, stage) is { } template ? StageGenerator.MirrorKey(BoardFormats.FromTemplate(template)) : null;
        var seen = new Dictionary<string, string>();
        if (campaign is not null)
        {
            var named = rows.Select(r => r.Stage).ToHashSet();
            foreach (var stage in campaign.Where(s => !named.Contains(s)))
                if (KeyOf(stage) is { } key) seen.TryAdd(key, stage);
        }
        foreach (var row in rows)
        {
            if (KeyOf(row.Stage) is not { } key) continue;
            if (seen.TryGetValue(key, out var other)) row.Failures.Add($"the same stage as {other} (or its mirror image)");
            else seen[key] = row.Stage;
        }
    }

    // A stage whose check throws is that stage's failure line, not the end of the run: the other
    // stages are still checked and the table still printed.
    private Row CheckOrFail(string name, string arena, Options options, (int League, int Level, int Ordinal) place)
    {
        try
        {
            return Check(name, arena, options, place);
        }
        catch (Exception e) when (e is not (ReplayDisagreementException or OperationCanceledException or OutOfMemoryException))
        {
            return new Row(name, "?", null, null, null, new List<string> { $"cannot be checked: {Excerpt.Message(e.Message)} ({e.GetType().Name})" });
        }
    }

    private Row Check(string name, string arena, Options options, (int League, int Level, int Ordinal) place)
    {
        var firstLevel = place.Ordinal == 0;
        var failures = new List<string>();
        string? stored;
        StageRecords.ParRecord? pars;
        lock (_records)
        {
            stored = _records.Lines.GetValueOrDefault(name);
            pars = _records.Pars.GetValueOrDefault(name);
        }
        if (!string.IsNullOrEmpty(arena) && ArenaTemplate.Load(_content, arena) is null) failures.Add($"arena template \"{arena}\" does not load");
        var read = BoardReader.ReadTemplate(_content, name, _catalogue);
        if (read.Board is not { } board)
        {
            failures.Add(read.Error ?? "does not load");
            return new Row(name, "?", pars?.Par, pars?.FairPar, stored, failures);
        }
        var size = $"{board.Size.Width}x{board.Size.Height}";
        using var loaded = LoadedBoard.Open(_content, board);
        CheckBake(loaded, board, failures);

        int? par = pars?.Par, fairPar = pars?.FairPar;
        if (options.Prove || options.Write)
        {
            var r = Search.Solve(loaded.Model, new SolveOptions { MaxStates = options.MaxStates, MaxBytes = options.MaxBytes ?? SolveOptions.DefaultMaxBytes });
            if (r.Outcome != SolveOutcome.Solved) failures.Add(r.Outcome == SolveOutcome.Unsolvable ? "no winning line exists" : $"not solved within the bound ({r.Bound})");
            if (options.Write && r.Outcome != SolveOutcome.Solved)
            {
                lock (_records) _records.Pars[name] = new StageRecords.ParRecord(null, null);
                pars = _records.Pars[name];
            }
            if (options.Write && r.Outcome == SolveOutcome.Solved)
            {
                // The fair line when there is one; otherwise the shortest win, and no fair par. Where
                // something moves on its own, the line kept is the one with the widest timing margin
                // on both sides, among the par lines when one of them is fair, else the fair line's waits centred.
                var line = r.FairSolution ?? r.Solution!;
                if (loaded.Model.HasDynamic && r.FairSteps is { } fairSteps)
                {
                    var graph = new DepthGraph(loaded.Model, new CheckOptions().DepthStates);
                    var candidates = r.FairPar == r.Par ? DepthMeasures.OptimalPlays(graph, 16) : new List<IReadOnlyList<LineStep>>();
                    candidates.Add(fairSteps);
                    if (TimingFairness.Widest(loaded.Model, candidates) is { } widest && LineStep.Swipes(widest.Line) == r.FairPar)
                        line = LineStep.Format(widest.Line);
                }
                LineCheck.Require(_content, board, line, r.FairSolution is not null ? r.FairPar!.Value : r.Par!.Value);
                lock (_records)
                {
                    _records.Lines[name] = line;
                    _records.Pars[name] = new StageRecords.ParRecord(r.Par, r.FairPar);
                }
                stored = line;
                par = r.Par;
                fairPar = r.FairPar;
            }
            else if (r.Outcome == SolveOutcome.Solved)
            {
                if (pars?.Par != r.Par) failures.Add($"stored par {pars?.Par?.ToString(CultureInfo.InvariantCulture) ?? "none"}, the solver proves {r.Par}");
                if (pars?.FairPar != r.FairPar) failures.Add($"stored fair par {pars?.FairPar?.ToString(CultureInfo.InvariantCulture) ?? "none"}, the solver finds {r.FairPar?.ToString(CultureInfo.InvariantCulture) ?? "none"}");
            }
        }

        IReadOnlyList<LineStep>? storedSteps = null;
        if (stored is null) failures.Add("no stored line");
        else storedSteps = CheckStoredLine(loaded, stored, par, fairPar, failures);
        if (pars is null && !options.Write) failures.Add("no stored par");
        else if (pars is { Par: null } && !options.Prove && !options.Write) failures.Add("no par is known: the solver has not proved this stage");

        foreach (var coin in loaded.Model.Coins)
        {
            var at = loaded.Model.EntityAt(coin);
            var r = Search.Solve(loaded.Model, new SolveOptions { Fair = false, RequireCoin = coin, MaxStates = options.CoinStates, MaxBytes = options.MaxBytes ?? SolveOptions.DefaultMaxBytes });
            if (r.Outcome == SolveOutcome.Unsolvable) failures.Add($"the coin on {at.X},{at.Y} is on no winning line");
            else if (r.Outcome == SolveOutcome.Unknown) failures.Add($"the coin on {at.X},{at.Y} is not proven collectable within {options.CoinStates} states");
        }
        DepthReport? depth = null;
        StageDesign? design = null;
        int? margin = null;
        // The design rules' findings on this stage alone.
        var findings = new List<string>();
        if (options.Quality && board.Template is { } grid)
        {
            using var lab = new BoardLab(_content);
            var skip = options.Design == DesignRules.Skip;
            var report = StageChecks.Check(lab, BoardFormats.FromTemplate(grid), new CheckOptions { FirstLevel = firstLevel, Design = !skip });
            // What the stored-line checks above already said is not said twice.
            foreach (var f in report.Failures)
                if (f != "no fair line is known" && f != "no winning line exists") failures.Add(f);
            findings.AddRange(report.DesignFailures);
        }
        if (options.Quality && options.Design != DesignRules.Skip && board.Template is { } designed)
        {
            var edited = BoardFormats.FromTemplate(designed);
            var graph = new DepthGraph(loaded.Model, new CheckOptions().DepthStates);
            depth = DepthMeasures.Measure(graph, loaded.Model, edited, storedSteps);
            if (storedSteps is not null && loaded.Model.HasDynamic) margin = CheckTiming(loaded.Model, graph, storedSteps, par, findings);
            if (storedSteps is not null) design = StageDesign.Of(loaded.Model, edited, storedSteps);
            if (par is { } p)
                findings.AddRange(CampaignDesign.CheckStage(new CampaignDesign.Stage(name, place.League, place.Level, place.Ordinal, p, depth,
                    design ?? new StageDesign("", "", "", Array.Empty<string>(), false))));
        }
        if (options.Design == DesignRules.Fail) failures.AddRange(findings);
        return new Row(name, size, par, fairPar, stored, failures) { Depth = depth, Design = design, Margin = margin, Warnings = options.Design == DesignRules.Warn ? findings : new() };
    }

    /// <summary>
    /// A stored line on a board that moves on its own must survive a human's timing on both sides,
    /// win with each wait a quarter second off, and have the widest margin of the par lines. Returns its margin.
    /// </summary>
    private static int? CheckTiming(BoardModel model, DepthGraph graph, IReadOnlyList<LineStep> stored, int? par, List<string> failures)
    {
        var text = LineStep.Format(stored);
        if (!TimingFairness.IsFairBothWays(model, stored))
            failures.Add($"the stored line \"{text}\" is not fair both ways: a swipe up to 0.25 s early or 0.5 s late loses");
        if (!TimingFairness.WinsWithWaitsOff(model, stored))
            failures.Add($"the stored line \"{text}\" loses with a wait 0.25 s off");
        var margin = TimingFairness.Margin(model, stored);
        if (par is { } p && LineStep.Swipes(stored) == p && margin is { } m
            && TimingFairness.Widest(model, DepthMeasures.OptimalPlays(graph, 16)) is { } widest && widest.Margin > m)
            failures.Add($"\"{LineStep.Format(widest.Line)}\" wins in as many swipes with a wider timing margin ({Seconds(widest.Margin)} against {Seconds(m)})");
        return margin;
    }

    private static string Seconds(int frames) => frames == int.MaxValue ? "any" : (frames / 60.0).ToString("0.00", CultureInfo.InvariantCulture) + " s";

    /// <summary>
    /// Each tutorial hint points along the swipe its stage is won by: the openers of the first two
    /// levels by their first swipe, the second step of the two-ball opener by the swipe after its first goal.
    /// </summary>
    private void CheckHints(Row[] rows)
    {
        var hints = Game.UI.TutorialHints.Load(_content);
        var levels = GameLevels.Load(_content);
        var cases = new (string Trigger, int Level, bool AfterFirstGoal)[]
        {
            (Game.UI.TutorialController.Stage1Animation, 0, false),
            (Game.UI.TutorialController.Stage2Animation, 1, false),
            (Game.UI.TutorialController.Stage3Animation, 1, true),
        };
        foreach (var (trigger, level, afterFirstGoal) in cases)
        {
            if (!hints.Hints.TryGetValue(trigger, out var hint) || levels.Leagues.Count == 0 || levels.Leagues[0].Levels.Count <= level) continue;
            var stage = levels.Leagues[0].Levels[level].Stages.FirstOrDefault()?.StageResource;
            var row = rows.FirstOrDefault(r => r.Stage == stage);
            if (row is null || row.Stored is null) continue;
            IReadOnlyList<LineStep> line;
            try
            {
                line = LineStep.ParseLine(row.Stored);
            }
            catch (FormatException)
            {
                continue;
            }
            var swipes = line.Where(x => !x.IsWait).ToList();
            var next = afterFirstGoal ? SwipesUntilFirstGoal(stage!, line) : 0;
            if (next >= swipes.Count) row.Failures.Add($"the hint \"{trigger}\" has no swipe to point at in \"{row.Stored}\"");
            else if (swipes[next].Swipe.ToString() != hint.Move)
                row.Failures.Add($"the hint \"{trigger}\" points {hint.Move}, but swipe {next + 1} of \"{row.Stored}\" is {swipes[next].Swipe}");
        }
    }

    private int SwipesUntilFirstGoal(string stage, IReadOnlyList<LineStep> line)
    {
        using var loaded = LoadedBoard.Open(_content, stage);
        var goals = 0;
        loaded.Player.Bus.Fired += s => goals += s is Game.Signals.GoalReached ? 1 : 0;
        var swipes = 0;
        foreach (var step in line)
        {
            loaded.Player.Perform(new Move(step.IsWait ? MoveKind.Wait : MoveKind.Swipe, step.Swipe, step.WaitFrames / (double)BoardModel.FramesPerSecond));
            if (!step.IsWait) swipes++;
            if (goals > 0) return swipes;
        }
        return swipes;
    }

    /// <summary>The stored line's steps when it wins in the turn loop, else null; what is wrong with it goes to <paramref name="failures"/>.</summary>
    private static IReadOnlyList<LineStep>? CheckStoredLine(LoadedBoard loaded, string stored, int? par, int? fairPar, List<string> failures)
    {
        IReadOnlyList<LineStep> line;
        try
        {
            line = LineStep.ParseLine(stored);
        }
        catch (FormatException e)
        {
            failures.Add($"stored line: {e.Message}");
            return null;
        }
        var outcome = loaded.Play(line);
        if (outcome != Game.StageOutcome.Won)
        {
            failures.Add($"the stored line \"{stored}\" does not win in the turn loop ({outcome.Text()})");
            return null;
        }
        if (!Search.IsFair(loaded.Model, line)) failures.Add($"the stored line \"{stored}\" is not fair: a late swipe loses");
        var swipes = LineStep.Swipes(line);
        if (fairPar is null) failures.Add("no fair line is known");
        else if (swipes != fairPar) failures.Add($"the stored line has {swipes} swipes, the fair par is {fairPar}");
        if (par is { } p && fairPar is { } f && p > f) failures.Add($"par {p} is above the fair par {f}");
        return line;
    }

    private void CheckBake(LoadedBoard loaded, BoardDescription board, List<string> failures)
    {
        var template = board.Template!;
        using var player = StagePlayer.Create(_content);
        var root = template.Instantiate(player.Scene, player.App.Resolve<GameEntities>());
        var grid = root.GetComponent<IGameGrid>()!;
        var settings = template.PerimeterSettings ?? PerimeterMeshSettings.Load(_content).Data;
        GeometryBakeResult fresh;
        try
        {
            fresh = GeometryBaker.Bake(grid, root, settings);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failures.Add($"the bake fails: {e.Message}");
            return;
        }
        if (!Same(template.FieldQuads, fresh.FieldQuads)) failures.Add("the baked turf differs from a fresh bake");
        if (!Same(template.PerimeterQuads, fresh.PerimeterQuads) || !Same(template.Corners, fresh.Corners)) failures.Add("the baked boards differ from a fresh bake");
    }

    private static bool Same<T>(T? stored, T fresh) =>
        JsonSerializer.Serialize(stored, ContentStore.JsonOptions) == JsonSerializer.Serialize(fresh, ContentStore.JsonOptions);

    /// <summary>
    /// The table: stage, size, par, fairPar, stored, the depth measures (reachable positions, a +
    /// when the exploration was cut short; share of dead ends; first swipes that keep the stage
    /// winnable; moves of the stored line against instinct; optimal lines without one, of all;
    /// greedy and human-paced random win shares; difficulty), verdict.
    /// </summary>
    public static void Print(IReadOnlyList<Row> rows, TextWriter o)
    {
        o.WriteLine($"{"stage",-8} {"size",-6} {"par",4} {"fairPar",7}  {"stored",-28} {"states",7} {"dead",5} {"first",5} {"away",4} {"plain",7} {"greedy",6} {"random",6} {"diff",5} {"margin",6} verdict");
        foreach (var r in rows)
        {
            var d = r.Depth;
            var depth = d is null
                ? $"{"-",7} {"-",5} {"-",5} {"-",4} {"-",7} {"-",6} {"-",6} {"-",5}"
                : $"{d.States.ToString(CultureInfo.InvariantCulture) + (d.Complete ? "" : "+"),7} {Pct(d.DeadEndShare),5} {d.WinnableFirstMoves + "/4",5} {d.CounterIntuitiveOnLine,4} {$"{d.PlainOptimalLines}/{d.OptimalLines}",7} {Pct(d.GreedyWinShare),6} {Pct(d.RandomWinShare),6} {r.Difficulty?.ToString("0.0", CultureInfo.InvariantCulture) ?? "-",5}";
            var margin = r.Margin is { } m ? Seconds(m).Replace(" s", "", StringComparison.Ordinal) : "-";
            o.WriteLine($"{r.Stage,-8} {r.Size,-6} {Num(r.Par),4} {Num(r.FairPar),7}  {Trim(r.Stored ?? "-", 28),-28} {depth} {margin,6} {(!r.Ok ? "FAIL" : r.Warnings.Count > 0 ? "warn" : "ok")}");
        }
    }

    private static string Pct(double v) => (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    private static string Num(int? v) => v?.ToString(CultureInfo.InvariantCulture) ?? "-";
    private static string Trim(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";
}
