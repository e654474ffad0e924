using Engine;
using Game.Templates;
using Kickslide.Editor;

namespace Kickslide.App;

/// <summary>
/// Changes to the campaign that must leave it passing validate: placing a grid template, taking
/// one out, saving over a template a stage of the campaign is built from. Each change is made
/// first in a copy of the content folder, the changed stage proved and its line and par stored
/// there (the line replayed through the turn loop first), and the whole campaign validated as it
/// would then be; only a change that brings no new failure is switched into the real files,
/// together, through a <see cref="FileTransaction"/>. A refused change writes nothing.
/// </summary>
public static class CampaignAuthoring
{
    /// <param name="Ok">The change was made.</param>
    /// <param name="Failures">What validate rejects in the campaign as it would be; each "stage: reason". Empty when made.</param>
    /// <param name="Known">Failures the campaign already had before the change, which do not stop it.</param>
    /// <param name="Row">The changed stage's row as validated after the change, when it stays in the campaign.</param>
    /// <param name="Recovered">What was done about an earlier change that had been cut short, or null.</param>
    public sealed record Outcome(bool Ok, IReadOnlyList<string> Failures, IReadOnlyList<string> Known, ValidateTool.Row? Row, string? Recovered);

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
        var outcome = Change(content, transaction, new[] { (CampaignPlacement.RelativePath, plan.Text) }, grid, step);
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
        return (Change(content, transaction, edits, null, step), plan.From, plan.LevelRemoved);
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
        return Change(content, transaction, new[] { ($"{GridTemplate.Folder}/{grid}.json", templateJson) }, grid, step);
    }

    /// <summary>Whether <paramref name="grid"/> is a stage of the campaign, and where (0-based).</summary>
    public static (int League, int Level, int Stage)? Where(ContentStore content, string grid) => CampaignPlacement.Find(content, grid);

    private static List<string> OrderWithout(ContentStore content, string grid) =>
        new ValidateTool(content).Campaign().Select(c => c.Grid).Where(g => g != grid).ToList();

    private static Outcome Change(ContentStore content, FileTransaction transaction, IReadOnlyList<(string Path, string Text)> edits, string? prove, Action<string>? step)
    {
        using var staging = ContentStaging.Of(content);
        foreach (var (path, text) in edits) staging.Write(path, text);
        // The stage is proved in the copy and its records stored there, the line replayed first.
        if (prove is not null) new ValidateTool(staging.Content).Run(new[] { prove }, new ValidateTool.Options(Write: true));
        var after = new ValidateTool(staging.Content).Run(null, new ValidateTool.Options());
        var failing = after.Where(r => !r.Ok).ToList();
        // A stage that failed before the change does not stop it; a new failure does.
        var others = failing.Select(r => r.Stage).Where(s => s != prove).ToList();
        // The whole campaign, not only those stages: the rules between stages are checked only on the whole.
        var before = others.Count == 0
            ? new HashSet<string>()
            : new ValidateTool(content).Run(null, new ValidateTool.Options()).Where(r => others.Contains(r.Stage)).SelectMany(r => r.Failures.Select(f => $"{r.Stage}: {f}")).ToHashSet();
        var all = failing.SelectMany(r => r.Failures.Select(f => $"{r.Stage}: {f}")).ToList();
        var fresh = all.Where(f => !before.Contains(f)).ToList();
        var known = all.Where(before.Contains).ToList();
        var row = prove is null ? null : after.FirstOrDefault(r => r.Stage == prove);
        if (fresh.Count > 0) return new Outcome(false, fresh, known, row, transaction.Recovered);
        var files = edits.Select(e => e.Path)
            .Concat(new[] { $"{StageRecords.Folder}/{StageRecords.SolutionsName}.json", $"{StageRecords.Folder}/{StageRecords.ParsName}.json" })
            .Distinct()
            .Select(p => (p, staging.Read(p)))
            .ToList();
        transaction.Commit(files, step);
        return new Outcome(true, Array.Empty<string>(), known, row, transaction.Recovered);
    }
}
