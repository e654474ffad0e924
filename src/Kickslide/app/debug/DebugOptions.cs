using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using Engine;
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

    [Category("LevelStageChange"), Range(1, 10000)]
    public int Level { get; set; }

    [Category("LevelStageChange"), Range(1, 10000)]
    public int Stage { get; set; }

    public event PropertyChangedEventHandler? PropertyChanged;

    public void OnPropertyChanged(string propertyName) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));

    [Category("LevelStageChange"), ConsoleButton("LevelStageGoButton")]
    public void Go()
    {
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

    [Category("Utilities"), ConsoleButton("ClearPreferencesButton")]
    public void ClearPreferences()
    {
        Log.Info("Debug: clearing the preferences, every stored key is deleted.");
        if (Preferences is null) return;
        Preferences.DeleteAll();
        Preferences.Save();
    }
}
