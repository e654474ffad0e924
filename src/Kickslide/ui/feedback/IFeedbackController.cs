namespace Game.Feedback;

/// <summary>Sound and haptic cues of the game's moments.</summary>
public interface IFeedbackController
{
    void Move();
    void Push();
    void Kill();
    void Goal();
    void Catch();
    void ResetSfx();
    void LevelCompleted();
    void Ui();
    void FailWindow();
}
