namespace Game.Feedback;

/// <summary>Sound and haptic cues of the game's moments.</summary>
public interface IFeedbackController
{
    void ResetSfx();
    void Move();
    void Push();
    void Goal();
    void Catch();
    void Kill();
    void Ui();
    void LevelCompleted();
    void FailWindow();
}
