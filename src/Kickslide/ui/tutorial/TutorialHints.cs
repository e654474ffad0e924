using Engine;

namespace Game.UI;

/// <summary>
/// What each tutorial hint shows, by its animation trigger: the swipe it draws, as a move letter of
/// the stored winning lines (U D L R), and its caption. Authored with the stages it teaches, since a
/// hint that points another way than the stage is won sends a new player astray.
/// </summary>
public sealed class TutorialHints
{
    public const string ASSET_NAME = "TutorialHints";

    public sealed class Hint
    {
        public string Move { get; set; } = "U";
        public string Caption { get; set; } = "";
    }

    public Dictionary<string, Hint> Hints { get; set; } = new()
    {
        [TutorialController.Stage1Animation] = new Hint { Move = "U", Caption = "Swipe to slide" },
        [TutorialController.Stage2Animation] = new Hint { Move = "U", Caption = "Kick every ball into the goal" },
        [TutorialController.Stage3Animation] = new Hint { Move = "U", Caption = "One more ball to go!" },
    };

    /// <summary>The on-screen direction of a move letter; screen y grows downward. Null for anything else.</summary>
    public static Vec2? ScreenDirection(string? move) => move?.Trim().ToUpperInvariant() switch
    {
        "U" => new Vec2(0, -1),
        "D" => new Vec2(0, 1),
        "L" => new Vec2(-1, 0),
        "R" => new Vec2(1, 0),
        _ => null,
    };

    /// <summary>The authored hints, or the built-in ones (logged) when the asset is missing; a hint with a bad move is dropped with a log line.</summary>
    public static TutorialHints Load(ContentStore content, string name = ASSET_NAME)
    {
        var hints = content.Read<TutorialHints>("settings", name);
        if (hints?.Hints is null)
        {
            Log.Warning($"Tutorial hints \"{name}\" could not be read: using the built-in hints.");
            return new TutorialHints();
        }
        foreach (var (trigger, hint) in hints.Hints.ToList())
        {
            if (hint is not null && ScreenDirection(hint.Move) is not null) continue;
            Log.Error($"Tutorial hint \"{trigger}\" in settings/{name} has move \"{hint?.Move}\": a move is one of U D L R; the hint is left out.");
            hints.Hints.Remove(trigger);
        }
        return hints;
    }
}
