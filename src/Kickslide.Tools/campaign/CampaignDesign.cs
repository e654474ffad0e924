using System.Globalization;

namespace Kickslide.Campaign;

/// <summary>
/// The rules a campaign is designed by, beyond each stage being sound: every stage its own idea
/// (no shared line shape and pieces, no shape twice in a level or more than thrice in all, no two
/// stages in a row opening alike, goals on more than one side, most goals scored through the mouth),
/// and depth that grows (enough positions and dead ends after the first level, a move against
/// instinct on every optimal line after the fifth, little luck for a random hand, a difficulty that
/// climbs through each level and from level to level).
/// </summary>
public static class CampaignDesign
{
    /// <param name="Ordinal">The level's place in the whole campaign, from 0 (the player's "level N" is N - 1).</param>
    /// <param name="Depth">Null for a stage known only by its stored line: the rules on depth and difficulty pass over it.</param>
    public sealed record Stage(string Name, int League, int Level, int Ordinal, int Par, DepthReport? Depth, StageDesign Design)
    {
        public double? Difficulty => Depth?.Difficulty(Par);
    }

    /// <summary>The thresholds; the defaults are the campaign's.</summary>
    public sealed record Rules
    {
        public int MinStates { get; init; } = 50;
        public int DeepLevel { get; init; } = 5;
        public int MinDeepStates { get; init; } = 300;
        public int MaxShapeUses { get; init; } = 3;
        public double MaxRandomWinShare { get; init; } = 0.10;
    }

    /// <summary>The depth a stage is held to at its place in the campaign.</summary>
    public static List<string> CheckStage(Stage s, Rules? rules = null)
    {
        rules ??= new Rules();
        var failures = new List<string>();
        void Fail(Stage _, string why) => failures.Add(why);
        if (s.Depth is { } d)
        {
            if (s.Ordinal >= 1)
            {
                if (d.States < rules.MinStates) Fail(s, $"only {d.States} reachable positions (at least {rules.MinStates} after the first level)");
                if (d.DeadEnds == 0 && d.Complete) Fail(s, "no dead end: every position can still be won");
                if (d.RandomWinShare > rules.MaxRandomWinShare) Fail(s, $"random play at a human pace wins {Pct(d.RandomWinShare)} (at most {Pct(rules.MaxRandomWinShare)})");
            }
            if (s.Ordinal >= rules.DeepLevel)
            {
                if (d.States < rules.MinDeepStates) Fail(s, $"only {d.States} reachable positions (at least {rules.MinDeepStates} after level {rules.DeepLevel})");
                if (d.PlainOptimalLines > 0) Fail(s, $"{d.PlainOptimalLines} of {d.OptimalLines} optimal lines never take a ball away from its goal");
            }
        }
        return failures;
    }

    /// <summary>The rules between stages, for the whole campaign in order: each failure with the stage it belongs to ("campaign" for the whole).</summary>
    public static List<(string Stage, string Failure)> CheckAcross(IReadOnlyList<Stage> stages, Rules? rules = null)
    {
        rules ??= new Rules();
        var failures = new List<(string, string)>();
        void Fail(Stage s, string why) => failures.Add((s.Name, why));

        // Every stage its own idea.
        var byIdea = new Dictionary<(string, string), Stage>();
        foreach (var s in stages)
        {
            if (byIdea.TryGetValue((s.Design.Shape, s.Design.Pieces), out var twin)) Fail(s, $"the same line shape ({s.Design.Shape}) and pieces ({s.Design.Pieces}) as {twin.Name}");
            else byIdea[(s.Design.Shape, s.Design.Pieces)] = s;
        }
        foreach (var level in stages.GroupBy(s => (s.League, s.Level)))
        {
            var seen = new Dictionary<string, Stage>();
            foreach (var s in level)
                if (seen.TryGetValue(s.Design.Shape, out var twin)) Fail(s, $"its line shape ({s.Design.Shape}) is {twin.Name}'s, in the same level");
                else seen[s.Design.Shape] = s;
        }
        foreach (var shape in stages.GroupBy(s => s.Design.Shape).Where(g => g.Count() > rules.MaxShapeUses))
            foreach (var s in shape.Skip(rules.MaxShapeUses))
                Fail(s, $"its line shape ({shape.Key}) is the line of more than {rules.MaxShapeUses} stages, {string.Join(", ", shape.Take(rules.MaxShapeUses).Select(x => x.Name))} before it");
        for (var i = 1; i < stages.Count; i++)
        {
            var (a, b) = (stages[i - 1], stages[i]);
            if (a.Design.Opening.Length >= 5 && a.Design.Opening == b.Design.Opening) Fail(b, $"opens with the same three moves ({b.Design.Opening}) as {a.Name} before it");
        }
        if (stages.Count > 1)
        {
            var sides = stages.SelectMany(s => s.Design.GoalSides).Distinct().ToList();
            if (sides.Count < 2) failures.Add(("campaign", "every goal stands on one side of the pitch"));
            var mouth = stages.Count(s => s.Design.IntoMouth);
            // The count is in the table; the failure stays the same text while it stands, so that an
            // authoring change is not blamed for it.
            if (mouth * 2 <= stages.Count) failures.Add(("campaign", "the scoring move goes into the goal's mouth on half the stages or fewer"));
        }

        // Difficulty climbs: through each level, and from level to level in each league.
        foreach (var league in stages.GroupBy(s => s.League))
        {
            double? before = null;
            foreach (var level in league.GroupBy(s => s.Level))
            {
                var list = level.ToList();
                for (var i = 1; i < list.Count; i++)
                    if (list[i].Difficulty is { } here && list[i - 1].Difficulty is { } last && here < last)
                        Fail(list[i], $"difficulty {Num(here)} is below {list[i - 1].Name}'s {Num(last)} before it");
                // A level with a stage of unknown depth has no mean; the next level is not compared with it.
                double? mean = list.All(s => s.Difficulty is not null) ? list.Average(s => s.Difficulty!.Value) : null;
                if (before is { } b && mean is { } m && m <= b) Fail(list[0], $"its level's mean difficulty {Num(m)} is not above the level before ({Num(b)})");
                before = mean;
            }
        }
        return failures;
    }

    private static string Pct(double v) => v.ToString("P0", CultureInfo.InvariantCulture);
    private static string Num(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
