using Engine;
using Game.Settings;
using Game.Templates;
using Kickslide.Editor;

namespace Kickslide.App;

/// <summary>
/// Changes to the campaign that must leave it passing validate: placing a grid template, taking
/// one out, saving over a template a stage of the campaign is built from. Each change is made
/// first in a copy of the content folder, the changed stage proved and its line and par stored
/// there (the line replayed through the turn loop first), and the stages the change touches
/// validated as they would then be, compared with the rest of the campaign through its stored
/// lines (a depth search over every stage would take the better part of a minute); only a change
/// that brings no new failure is switched into the real files, together, through a
/// <see cref="FileTransaction"/>. A refused change writes nothing. What the design rules find is
/// reported as warnings and stops nothing.
/// </summary>
public static class CampaignAuthoring
{
    /// <param name="Ok">The change was made.</param>
    /// <param name="Failures">What validate rejects in the campaign as it would be; each "stage: reason". Empty when made.</param>
    /// <param name="Known">Failures the campaign already had before the change, which do not stop it.</param>
    /// <param name="Row">The changed stage's row as validated after the change, when it stays in the campaign.</param>
    /// <param name="Recovered">What was done about an earlier change that had been cut short, or null.</param>
    public sealed record Outcome(bool Ok, IReadOnlyList<string> Failures, IReadOnlyList<string> Known, ValidateTool.Row? Row, string? Recovered)
    {
        /// <summary>What the design rules find on the stages the change touches, each "stage: reason"; these stop nothing.</summary>
        public IReadOnlyList<string> Warnings { get; init; } = Array.Empty<string>();
    }

    /// <summary>
    /// Places <paramref name="grid"/> (0-based spot, as <see cref="CampaignPlacement.Plan"/>).
    /// Throws <see cref="CampaignInputException"/> for a placement that cannot be,
    /// <see cref="InvalidDataException"/> for damaged records, <see cref="FileTransactionException"/>
    /// when the files cannot be switched, <see cref="ReplayDisagreementException"/> when the
    /// solver's line does not win in the game.
    /// </summary>
    public static (Outcome Outcome, CampaignPlacement.Placed Placed) Place(ContentStore content, string grid, int league, int level, int? stage, Action<string>? step = null)
    {
        using var transaction = FileTransaction.Open(content.Root);
        StageRecords.LoadForWriting(content);
        var plan = CampaignPlacement.Plan(content, grid, league, level, stage, out var error) ?? throw new CampaignInputException(error);
        var outcome = Change(content, transaction, new[] { (CampaignPlacement.RelativePath, plan.Text) }, grid, Placed(grid), step);
        return (outcome, plan.Placed);
    }

    /// <summary>Takes <paramref name="grid"/> out of the campaign and its stored line and par with it; throws as <see cref="Place"/>.</summary>
    public static (Outcome Outcome, (int League, int Level, int Stage) From, bool LevelRemoved) Unplace(ContentStore content, string grid, Action<string>? step = null)
    {
        using var transaction = FileTransaction.Open(content.Root);
        var records = StageRecords.LoadForWriting(content);
        var plan = CampaignPlacement.PlanRemoval(content, grid, out var error) ?? throw new CampaignInputException(error);
        records.Remove(grid);
        var order = OrderWithout(content, grid);
        var edits = new List<(string, string)> { (CampaignPlacement.RelativePath, plan.Text) };
        edits.AddRange(records.Files(order));
        return (Change(content, transaction, edits, null, Touched(plan.From, plan.LevelRemoved), step), plan.From, plan.LevelRemoved);
    }

    /// <summary>
    /// Saves <paramref name="templateJson"/> as the grid template <paramref name="grid"/> that a
    /// stage of the campaign is built from: the stage is proved again and its line and par stored
    /// with it, or nothing is written when the campaign would fail validate. Throws as <see cref="Place"/>.
    /// </summary>
    public static Outcome SaveStage(ContentStore content, string grid, string templateJson, Action<string>? step = null)
    {
        if (!ContentStore.IsValidName(grid)) throw new CampaignInputException($"\"{Quote.Short(grid)}\" is not a grid template name");
        using var transaction = FileTransaction.Open(content.Root);
        StageRecords.LoadForWriting(content);
        return Change(content, transaction, new[] { ($"{GridTemplate.Folder}/{grid}.json", templateJson) }, grid, _ => (new[] { grid }, new[] { grid }), step);
    }

    /// <summary>Whether <paramref name="grid"/> is a stage of the campaign, and where (0-based).</summary>
    public static (int League, int Level, int Stage)? Where(ContentStore content, string grid) => CampaignPlacement.Find(content, grid);

    private static List<string> OrderWithout(ContentStore content, string grid) =>
        new ValidateTool(content).Campaign().Select(c => c.Grid).Where(g => g != grid).ToList();

    /// <summary>
    /// The stages whose checks a removal can change, by their places after it (0-based): the rest
    /// of the level it leaves, or the level that moves up into its place (a stage's checks depend on
    /// whether it opens the campaign, on the stage before it and on its level), and the openers of
    /// the first two levels, whose tutorial hints point along their lines.
    /// </summary>
    private static Func<ContentStore, (IReadOnlyList<string>, IReadOnlyList<string>)> Touched((int League, int Level, int Stage) from, bool levelRemoved) => staged =>
    {
        var levels = GameLevels.Load(staged);
        var names = new List<string>();
        if (from.League < levels.Leagues.Count)
        {
            var league = levels.Leagues[from.League];
            if (from.Level < league.Levels.Count) names.AddRange(league.Levels[from.Level].Stages.Select(s => s.StageResource));
            else if (levelRemoved && from.League + 1 < levels.Leagues.Count && levels.Leagues[from.League + 1].Levels.Count > 0)
                names.AddRange(levels.Leagues[from.League + 1].Levels[0].Stages.Select(s => s.StageResource));
        }
        var moved = names.ToList();
        if (levels.Leagues.Count > 0)
            foreach (var level in levels.Leagues[0].Levels.Take(2))
                if (level.Stages.FirstOrDefault() is { } opener) names.Add(opener.StageResource);
        return (names.Distinct().ToList(), moved);
    };

    /// <summary>
    /// The stages whose checks placing <paramref name="grid"/> can change: itself, the openers of
    /// the first two levels (their hints), and, when it opens the campaign in a level of its own,
    /// the level pushed back from first place (it loses the first level's leniency).
    /// </summary>
    private static Func<ContentStore, (IReadOnlyList<string>, IReadOnlyList<string>)> Placed(string grid) => staged =>
    {
        var levels = GameLevels.Load(staged);
        var names = new List<string> { grid };
        if (levels.Leagues.Count > 0)
        {
            var first = levels.Leagues[0].Levels;
            foreach (var level in first.Take(2))
                if (level.Stages.FirstOrDefault() is { } opener) names.Add(opener.StageResource);
            if (first.Count > 1 && first[0].Stages.Any(s => s.StageResource == grid)) names.AddRange(first[1].Stages.Select(s => s.StageResource));
        }
        return (names.Distinct().ToList(), new[] { grid });
    };

    private static Outcome Change(ContentStore content, FileTransaction transaction, IReadOnlyList<(string Path, string Text)> edits, string? prove,
        Func<ContentStore, (IReadOnlyList<string> Check, IReadOnlyList<string> Warn)> touchedIn, Action<string>? step)
    {
        using var staging = ContentStaging.Of(content);
        foreach (var (path, text) in edits) staging.Write(path, text);
        // The stage is proved in the copy and its records stored there, the line replayed first.
        if (prove is not null) new ValidateTool(staging.Content).Run(new[] { prove }, new ValidateTool.Options(Write: true));
        // The design warnings are told for the stages the change is about, not for those checked
        // only because a neighbour's move could change their verdict.
        var (touched, warnOf) = touchedIn(staging.Content);
        var after = touched.Count == 0 ? new List<ValidateTool.Row>() : new ValidateTool(staging.Content).Run(touched, new ValidateTool.Options());
        var failing = after.Where(r => !r.Ok).ToList();
        // A stage that failed before the change does not stop it; a new failure does.
        var campaign = new ValidateTool(content).Campaign().Select(c => c.Grid).ToHashSet();
        var others = failing.Select(r => r.Stage).Where(s => s != prove && campaign.Contains(s)).ToList();
        var before = others.Count == 0
            ? new HashSet<string>()
            : new ValidateTool(content).Run(others, new ValidateTool.Options()).SelectMany(r => r.Failures.Select(f => $"{r.Stage}: {f}")).ToHashSet();
        var all = failing.SelectMany(r => r.Failures.Select(f => $"{r.Stage}: {f}")).ToList();
        var fresh = all.Where(f => !before.Contains(f)).ToList();
        var known = all.Where(before.Contains).ToList();
        var warnings = after.Where(r => warnOf.Contains(r.Stage)).SelectMany(r => r.Warnings.Select(w => $"{r.Stage}: {w}")).ToList();
        var row = prove is null ? null : after.FirstOrDefault(r => r.Stage == prove);
        if (fresh.Count > 0) return new Outcome(false, fresh, known, row, transaction.Recovered) { Warnings = warnings };
        var files = edits.Select(e => e.Path)
            .Concat(new[] { $"{StageRecords.Folder}/{StageRecords.SolutionsName}.json", $"{StageRecords.Folder}/{StageRecords.ParsName}.json" })
            .Distinct()
            .Select(p => (p, staging.Read(p)))
            .ToList();
        transaction.Commit(files, step);
        return new Outcome(true, Array.Empty<string>(), known, row, transaction.Recovered) { Warnings = warnings };
    }
}
