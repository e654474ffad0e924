using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using Engine;
using Game.Settings;
using Game.UI;

namespace Game.Debug;

/// <summary>
/// What the in-game debug console offers: a jump to a level and stage, and wiping the stored
/// preferences. The console lists the members by their categories.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    private static DebugOptions? _current;

    public static DebugOptions Current => _current ??= new DebugOptions();

    /// <summary>The running game the actions work on; set when the console comes up.</summary>
    public World? World { get; set; }

    public IPreferences? Preferences { get; set; }

    /// <summary>The level catalogue a jump is checked against; set when the console comes up.</summary>
    public GameLevels? Levels { get; set; }

    /// <summary>Why the last jump was refused, for the console to show; empty when it went ahead.</summary>
    public string Message { get; private set; } = "";

    [Category("LevelStageChange"), Range(1, 10000)]
    public int Level { get; set; }

    [Category("LevelStageChange"), Range(1, 10000)]
    public int Stage { get; set; }

    public event PropertyChangedEventHandler? PropertyChanged;

    public void OnPropertyChanged(string propertyName) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));

    [Category("LevelStageChange"), ConsoleButton("LevelStageGoButton")]
    public void Go()
    {
        // The fields count from 1; a value outside their range (the 0 they start at) is read as the nearest one.
        Level = Math.Clamp(Level, 1, 10000);
        Stage = Math.Clamp(Stage, 1, 10000);
        // A stage the level does not have cannot be built: the jump would pause play and never resume it.
        if (Levels is not null && JumpProblem(Levels, Level, Stage) is { } problem)
        {
            Message = problem;
            Log.Warning("Debug jump refused: " + problem);
            return;
        }
        Message = "";
        HudController? hud = null;
        if (World is not null)
            foreach (var scene in World.Scenes)
                if ((hud = scene.FindComponent<HudController>()) is not null) break;
        if (hud is null)
        {
            Log.Warning("Debug jump: no HUD is loaded.");
            return;
        }
        hud.SelectLevelAndStage(Level, Stage);
    }

    /// <summary>Why stage <paramref name="stage"/> of level <paramref name="level"/> (both from 1, levels over all leagues) cannot be played, or null.</summary>
    public static string? JumpProblem(GameLevels levels, int level, int stage)
    {
        var (league, index) = levels.LevelAt(level - 1);
        if (league >= 0)
        {
            var count = levels.StageCount(league, index);
            return stage <= count ? null : $"Level {level} has {count} stages: there is no stage {stage}.";
        }
        // Past the campaign free play picks the level at random, among those of four or more stages
        // where a league has any: only a stage every such level has is sure to exist.
        int? least = null;
        foreach (var l in levels.Leagues)
        {
            var counts = l.Levels.Select(v => v.Stages.Count).ToList();
            var picked = counts.Where(c => c > 3).DefaultIfEmpty().ToList();
            var fewest = counts.Any(c => c > 3) ? picked.Min() : counts.DefaultIfEmpty(0).Min();
            if (counts.Count > 0) least = least is null ? fewest : Math.Min(least.Value, fewest);
        }
        if (least is null) return "The level catalogue has no levels.";
        return stage <= least ? null
            : $"Level {level} is past the campaign and chosen at random; only stages 1 to {least} are sure to exist.";
    }

    [Category("Utilities"), ConsoleButton("ClearPreferencesButton")]
    public void ClearPreferences()
    {
        Log.Info("Debug: clearing the preferences, every stored key is deleted.");
        if (Preferences is null) return;
        Preferences.DeleteAll();
        Preferences.Save();
    }
}
