namespace Game.Settings;

public sealed class VisualSettings
{
    /// <summary>Seconds the camera takes to move to a new stage's position (0–10).</summary>
    public float CameraVelocity { get; set; } = 0.6f;

    /// <summary>Seconds of the scroll from one stage to the next (0–10).</summary>
    public float LevelScrollingSpeed { get; set; } = 0.8f;

    /// <summary>Seconds between a won stage and the request for the next one (0–30).</summary>
    public float StageTransitionDelay { get; set; } = 1.25f;
}
