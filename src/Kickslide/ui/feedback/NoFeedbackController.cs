namespace Game.Feedback;

/// <summary>No sound, no haptics (tools, tests of play).</summary>
public sealed class NoFeedbackController : IFeedbackController, ISettingsController
{
    public bool IsSfxEnabled { get => false; set { } }
    public bool IsHapticEnabled { get => false; set { } }
    public void Move() { }
    public void Push() { }
    public void Kill() { }
    public void Goal() { }
    public void Catch() { }
    public void ResetSfx() { }
    public void LevelCompleted() { }
    public void Ui() { }
    public void FailWindow() { }
}
