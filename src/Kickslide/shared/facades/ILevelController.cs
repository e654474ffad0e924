namespace Game.Level;

/// <summary>Starts levels, moves from stage to stage, restarts and jumps.</summary>
public interface ILevelController
{
    void RestartStage();
    void RestartLevel();
    void LoadNextLevel();
    void NextStage();
    void SetNewStage();
}
