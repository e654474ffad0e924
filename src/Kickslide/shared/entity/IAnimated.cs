namespace Game.Enity;

/// <summary>Plays an animation when a stage or a level is won.</summary>
public interface IAnimated
{
    void OnStageCompleted();
    void OnLevelCompleted();
}
