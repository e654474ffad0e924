namespace Game.UI;

/// <summary>Opens the stage editor beside the game, where the platform has one (the desktop); the pause menu offers it then.</summary>
public interface IEditorLauncher
{
    /// <summary>False with the reason when it could not be opened.</summary>
    bool OpenEditor(out string error);
}
