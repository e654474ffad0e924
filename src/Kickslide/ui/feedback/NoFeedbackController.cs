namespace Game.Feedback;

/// <summary>No sound, no haptics (tools, tests of play). The switches read off whatever is written.</summary>
public sealed class NoFeedbackController : IFeedbackController, ISettingsController
{
    public bool IsHapticEnabled
    {
        get => false;
        set { }
    }

    public bool IsSfxEnabled
    {
        get => false;
        set { }
    }

    public void ResetSfx() { }
    public void Move() { }
    public void Push() { }
    public void Goal() { }
    public void Catch() { }
    public void Kill() { }
    public void Ui() { }
    public void LevelCompleted() { }
    public void FailWindow() { }
}
